/*
 * Checks how the command line becomes LaunchOptions and how measured frame times become a
 * FrameTimeStats report. Both are called as plain functions on in-memory input, so no window or
 * host is needed. Bad input must raise an ArgumentException, and for arguments its message has to
 * say what was wrong.
 */
namespace Glintwhistle.Engine.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_argument_in_both_spellings()
    {
        var o = LaunchOptions.Parse(new[] { "--screenshot", "out/a.png", "--frames=12", "--data-dir", "/tmp/x", "--scene", "Showcase", "--size", "1920x1080" });
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal(12, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.False(o.IsBenchmark);

        // Without --size the dimensions fall back to 1280x720.
        var d = LaunchOptions.Parse(new[] { "--bench-frames", "600" });
        Assert.Equal(600, d.BenchFrames);
        Assert.Equal((1280, 720), (d.Width, d.Height));
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--bench-frames ten", "not 'ten'")]
    [InlineData("--size 1920", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "at least 320x240")]
    [InlineData("--fullscreen", "unknown argument '--fullscreen'")]
    [InlineData("--screenshot a.png --bench-frames 5", "cannot be used together")]
    public void Bad_arguments_are_named(string line, string expected)
    {
        // Splitting on single spaces means a case can't hold an argument with a space in it. Just
        // a fragment of the message is compared, so the wording around it may change.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Frame_time_report_uses_nearest_rank_percentiles()
    {
        // Reversed, so the slowest frame comes first and a percentile read without sorting would
        // be wrong.
        var times = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToList();
        var stats = FrameTimeStats.From(times, new[] { 4, 6 });
        Assert.Equal(50.5, stats.MeanMs, 6);
        // Nearest rank picks a measured value: rank 50 of 100 is 50, where interpolating would
        // give 50.5.
        Assert.Equal(50, stats.P50Ms);
        Assert.Equal(99, stats.P99Ms);
        Assert.Equal(5, stats.MeanDrawCalls);
        Assert.Equal(1000 / 50.5, stats.FramesPerSecond, 6);
        // With a single sample the rank rounds up to 1, so P99 is that sample. An empty draw-call
        // list is accepted, while empty frame times are refused.
        Assert.Equal(7, FrameTimeStats.From(new[] { 7.0 }, Array.Empty<int>()).P99Ms);
        Assert.Throws<ArgumentException>(() => FrameTimeStats.From(Array.Empty<double>(), Array.Empty<int>()));
    }
}
