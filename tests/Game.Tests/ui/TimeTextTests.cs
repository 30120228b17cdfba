/*
 * Pins the texts UIController makes from durations: FloatToTime for a number of seconds, and three
 * styles for a remaining TimeSpan. Each row is one input with the exact text expected.
 */
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

public sealed class TimeTextTests
{
    /// <summary>
    /// Smaller units are cut off, not rounded: 3725 s is 1 h 2 m 5 s and reads "1h 2m". A zero is
    /// kept after minutes, as in "1m 0s", but 3 s has no "0ms".
    /// </summary>
    [Theory]
    [InlineData(3.5f, "3s 500ms")]
    [InlineData(0.25f, "250ms")]
    [InlineData(7.45f, "7s 450ms")]
    [InlineData(125f, "2m 5s")]
    [InlineData(3725f, "1h 2m")]
    [InlineData(90000f, "1d 1h")]
    [InlineData(0f, "0ms")]
    [InlineData(3f, "3s")]
    [InlineData(59f, "59s")]
    [InlineData(60f, "1m 0s")]
    public void Durations_show_their_two_largest_units(float seconds, string text)
    {
        Assert.Equal(text, UIController.FloatToTime(seconds));
    }

    /// <summary>
    /// The first row shows where the styles part: the countdown names the two days, while the other
    /// two drop them. A negative span counts as zero.
    /// </summary>
    public static TheoryData<TimeSpan, string, string, string> Spans => new()
    {
        { new TimeSpan(2, 3, 4, 0), "2d 03h 04m", "03:04:00", "3h 4m 0s" },
        { new TimeSpan(0, 3, 4, 5), "03:04:05", "03:04:05", "3h 4m 5s" },
        { new TimeSpan(0, 0, 4, 5), "00:04:05", "00:04:05", "4m 5s" },
        { new TimeSpan(0, 0, 0, 9), "00:00:09", "00:00:09", "9s" },
        { TimeSpan.FromSeconds(-30), "00:00:00", "00:00:00", "0s" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Remaining_times_read_in_the_three_interface_styles(TimeSpan span, string countdown, string clock, string shortCountdown)
    {
        Assert.Equal(countdown, UIController.CountdownText(span));
        Assert.Equal(clock, UIController.ClockText(span));
        Assert.Equal(shortCountdown, UIController.ShortCountdownText(span));
    }
}
