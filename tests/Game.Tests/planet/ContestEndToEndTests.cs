/*
 * A contest is driven by two sides that share only one data directory: the operator's command, run
 * in process, and the game, started three times over that directory. Each side gets its time as an
 * offset from the same start, so the steps have to stay in time order. The path runs from add and
 * import, through play and the leaderboard, to ending the contest and paying the reward. The last
 * start shows that what was paid is stored and isn't paid again.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;
using Glintwhistle.Tools;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>
/// A whole contest, headless, through the real scenes: the operator adds it, the player enters the
/// event city from the map, earns and sees the leaderboard, the operator ends it, and the player
/// collects the reward on the map after a restart, once.
/// </summary>
public sealed class ContestEndToEndTests : IDisposable
{
    /// <summary>
    /// The random name keeps runs apart, and every operator call and game start in one test reads
    /// and writes here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Exit code 0 is demanded at once, with the command's error text as the failure message, so a
    /// bad argument isn't mistaken for a fault in the game.
    /// </summary>
    void Operator(TimeSpan after, params string[] args)
    {
        var clock = new ManualClock(OnlineFixture.StartUtc + after);
        var error = new StringWriter();
        Assert.True(ContestCommand.Run([.. args, "--data-dir", dir], TextWriter.Null, error, clock) == 0, error.ToString());
    }

    /// <summary>
    /// A new fixture over the same directory stands for a restart: nothing in memory carries over.
    /// The save is loaded before the map scene, and MapsMade = 1 makes this a later map, which
    /// builds without waiting behind the loading screen.
    /// </summary>
    OnlineFixture StartGame(TimeSpan after)
    {
        var fx = new OnlineFixture(dir: dir);
        fx.Clock.Advance(after);
        Assert.True(fx.Load());
        fx.Session.Launch.MapsMade = 1;
        GameScenes.Register(fx.Host.Scenes);
        fx.Host.Scenes.LoadScene(GameScenes.WorldMap);
        fx.Host.RunFrames(2);
        return fx;
    }

    static CityPlateUI EventPlate() => PlanetUIController.instance!.citiesUI.Single(p => p.IsEvent);

    [Fact]
    public void Added_by_the_operator_played_ended_and_collected_once()
    {
        var csv = Path.Combine(dir, "rivals.csv");
        Directory.CreateDirectory(dir);
        File.WriteAllLines(csv, ["uid,score,name", "rival1,5000,Rival One", "rival2,100,Rival Two"]);
        Operator(TimeSpan.Zero, "add", "spring", "--name", "Spring Rally", "--city", "Monaco", "--appear", "now-1h", "--start", "now", "--finish", "+3h", "--disappear", "+1d", "--tier", "10:500:5", "--tier", "30:200:2", "--tier", "100:50");
        Operator(TimeSpan.Zero, "import-scores", "spring", csv);

        using (var fx = StartGame(TimeSpan.FromMinutes(5)))
        {
            var plate = EventPlate();
            Assert.Equal(("Spring Rally", "Event will end in"), (plate.cityNameText!.text, plate.eventText!.text));
            fx.Host.Tap(MapFixture.Centre(plate.button!));
            fx.Host.FlushInput();
            Assert.True(fx.WaitFor(() => EventDialogBehavior.instance!.IsOpen && EventDialogBehavior.instance.StandingArrived));
            EventDialogBehavior.instance!.EnterButton();
            Assert.True(fx.WaitFor(() => fx.Host.Scenes.ActiveScene.name == "EventMonaco" && GameController.instance != null));
            fx.Host.RunFrames(5);
            // The contest started at offset 0 and lasts 3 hours; this game began 5 minutes in,
            // leaving 02:55:00.
            Assert.Equal("02:55:00", GameUIController.instance!.counterText!.text[..8]);

            // 6000 passes the best rival's 5000, so the player's own panel must be the first row.
            GameController.instance!.Context.Wallet.Money += 6000;
            GameUIController.instance.ShowAchievements();
            var board = LeaderboardUIController.instance!;
            Assert.True(fx.WaitFor(() => board.Rows.Count == 3));
            Assert.Same(board.userLeaderboardPanel, board.Rows[0]);
            Assert.Equal(["Rival One", "Rival Two"], board.Rows.Skip(1).Select(r => r.playerName!.text));
            // The next game sees only what has reached the directory, so pending writes go out
            // before this one is disposed.
            fx.Flush();
        }

        Operator(TimeSpan.FromHours(1), "end", "spring");

        using (var fx = StartGame(TimeSpan.FromHours(1.5)))
        {
            var plate = EventPlate();
            Assert.Equal("Reward expires in", plate.eventText!.text);
            fx.Host.Tap(MapFixture.Centre(plate.button!));
            fx.Host.FlushInput();
            var dialog = EventDialogBehavior.instance!;
            Assert.True(fx.WaitFor(() => dialog.IsOpen && dialog.StandingArrived));
            Assert.Equal(dialog.RewardCaption, dialog.enterButtonText!.text);
            // First place earns the top tier, 500 gold and 5 tokens; the second press must add
            // nothing.
            dialog.EnterButton();
            dialog.EnterButton();
            Assert.Equal((500, 5), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
            Assert.DoesNotContain(PlanetUIController.instance!.citiesUI, p => p.IsEvent);
            fx.Flush();
        }

        using (var fx = StartGame(TimeSpan.FromHours(2)))
        {
            Assert.Equal((500, 5), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
            Assert.DoesNotContain(PlanetUIController.instance!.citiesUI, p => p.IsEvent);
        }
    }
}
