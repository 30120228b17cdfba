using BenchmarkDotNet.Attributes;
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;

namespace Glintwhistle.Bench;

/// <summary>Painting one sponsor-break picture, which the first break of each car and city pays for once.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SponsorPosterBenchmark
{
    [Benchmark]
    public Sprite PaintPoster() => SponsorPosters.Paint(new Color(0.2f, 0.45f, 0.8f), Color.white, 3);
}
