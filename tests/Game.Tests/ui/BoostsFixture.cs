using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>The first city on a fixed clock, with our own sponsor breaks serving the rewarded breaks.</summary>
public sealed class BoostsFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    public ManualClock Clock { get; }
    public CityFixture City { get; }

    public BoostsFixture(int pedestals = 1, string scene = "NewYork")
    {
        Clock = new ManualClock(Start);
        City = new CityFixture(pedestals: pedestals, scene: scene, clock: Clock);
    }

    public SponsorBreakScreen? Break => (GameSession.Of(City.Host.Loop).Advertising.ModuleFor(AdFormat.RewardedVideo) as SponsorBreakModule)?.Showing;

    /// <summary>Lets the break on screen run to its end.</summary>
    public void WatchBreak() => City.RunUntil(() => Break == null, 20);

    public void Dispose() => City.Dispose();
}
