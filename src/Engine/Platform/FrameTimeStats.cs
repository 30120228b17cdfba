namespace Glintwhistle.Engine;

/// <summary>What a run of frames cost: mean and percentile frame times in milliseconds, and draw calls.</summary>
public sealed record FrameTimeStats(int Frames, double MeanMs, double P50Ms, double P99Ms, double MeanDrawCalls)
{
    public double FramesPerSecond => MeanMs > 0 ? 1000.0 / MeanMs : 0;

    /// <summary>Percentiles are nearest-rank: the smallest time that at least p% of frames do not exceed.</summary>
    public static FrameTimeStats From(IReadOnlyList<double> frameMs, IReadOnlyList<int> drawCalls)
    {
        if (frameMs.Count == 0) throw new ArgumentException("no frames were timed", nameof(frameMs));
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        return new FrameTimeStats(sorted.Length, sorted.Average(), Percentile(sorted, 50), Percentile(sorted, 99),
            drawCalls.Count == 0 ? 0 : drawCalls.Average());
    }

    static double Percentile(double[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public override string ToString()
        => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Frames} frames: mean {MeanMs:F2} ms, p50 {P50Ms:F2} ms, p99 {P99Ms:F2} ms, {FramesPerSecond:F1} frames/s, {MeanDrawCalls:F1} draw calls per frame");
}
