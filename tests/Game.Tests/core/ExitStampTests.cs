/*
 * Checks that a city's record carries the clock's time at the moment of leaving, once through the
 * quit dialog and once by disposing the host. Both tests drive a ManualClock by hand: run half a
 * second so that the city is up, take the record, advance seven minutes, leave, then compare the
 * record with the clock.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>The city's last-exit time is the moment the player left, whichever way they left.</summary>
public sealed class ExitStampTests
{
    static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Leaving_through_the_quit_dialog_stamps_the_time_the_city_was_left()
    {
        var clock = new ManualClock(Start);
        using var fx = new CityFixture(clock: clock);
        fx.Host.Scenes.Register(Glintwhistle.Game.Scenes.GameScenes.WorldMap, _ => new Glintwhistle.Engine.GameObject("Map"));
        fx.Run(0.5);
        // Taken before leaving, because the controller instance is null by the time the stamp is
        // checked.
        var record = fx.City.Record;
        clock.Advance(TimeSpan.FromMinutes(7)); // between two autosaves
        var quit = GameController.instance!.quitUI!;
        quit.Show();
        quit.ProceedQuit();
        Assert.True(fx.RunUntil(() => GameController.instance == null, 5));
        Assert.Equal(clock.Now, record.LastExitedTime);
    }

    [Fact]
    public void Closing_the_window_stamps_the_time_the_city_was_left()
    {
        var clock = new ManualClock(Start);
        CitySave record;
        using (var fx = new CityFixture(clock: clock))
        {
            fx.Run(0.5);
            record = fx.City.Record;
            clock.Advance(TimeSpan.FromMinutes(7));
            fx.Host.Dispose(); // the window closing ends the loop, which takes the scene down
            // Checked inside the using block, so the stamp must come from the host's disposal and
            // not from the fixture's own.
            Assert.Equal(clock.Now, record.LastExitedTime);
        }
    }
}
