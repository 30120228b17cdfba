/*
 * Runs city scenes through OnlineFixture and checks what the controller and its wallet do to the
 * save: which changes are written at once, which wait for the autosave, and when the exit time is
 * stamped. The constructor loads the save first and each test then enters a city, so edits made to
 * the save before EnterCity shape how the scene starts. Counting raw writes to the save path tells
 * a write to the database from a change in memory, and Flush comes before a value is read back.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Core;

public class GameControllerTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 1));

    public GameControllerTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    GameController EnterFirstCity() => fx.EnterCity("City0", 0);

    /// <summary>
    /// Rising from 100 to 250 earns 150, so the overall earnings go from 1000 to 1150. Falling from
    /// 250 to 40 earns nothing. Both -5 and NaN are stored as 0, and neither counts as a gain.
    /// </summary>
    [Theory]
    [InlineData(100, 250, 250, 150)]
    [InlineData(250, 40, 40, 0)]
    [InlineData(100, -5, 0, 0)]
    [InlineData(100, double.NaN, 0, 0)]
    public void Money_rises_add_to_the_earnings_and_money_never_goes_below_zero(double from, double to, double stored, double earned)
    {
        var wallet = EnterFirstCity().Context.Wallet;
        // Set on the record and not through the wallet, so the starting amount itself raises no
        // event and adds nothing to the earnings.
        fx.Session.Saves.GameSave!.cities[0].money = from;
        fx.Session.Saves.GameSave!.cities[0].earnedOverall = 1000;
        int writes = fx.Db.RawWritesTo(fx.SavePath);
        int raised = 0;
        void OnEarnings() => raised++;
        wallet.EarningsIncreased += OnEarnings;
        try { wallet.Money = to; }
        finally { wallet.EarningsIncreased -= OnEarnings; }

        Assert.Equal(stored, wallet.Money);
        Assert.Equal(stored, GameUIController.instance!.ShownMoney);
        Assert.Equal(1000 + earned, wallet.EarnedOverall);
        Assert.Equal(earned > 0 ? 1 : 0, raised);
        Assert.Equal(writes, fx.Db.RawWritesTo(fx.SavePath)); // money waits for the autosave
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(42, 42)]
    public void Gold_and_ad_tokens_are_clamped_shown_and_written_at_once(int value, int stored)
    {
        var wallet = EnterFirstCity().Context.Wallet;
        int before = fx.Db.RawWritesTo(fx.SavePath);
        wallet.Gold = value;
        wallet.AdTokens = value;
        Assert.Equal((stored, stored), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
        Assert.Equal((stored, stored), (GameUIController.instance!.ShownGold, GameUIController.instance.ShownAdTokens));
        // Two assignments, two writes: gold and ad tokens each save by themselves, without waiting
        // for an autosave frame.
        Assert.Equal(before + 2, fx.Db.RawWritesTo(fx.SavePath));
        fx.Flush();
        Assert.Equal((long)stored, fx.Read(fx.SavePath + "/gold").Value);
    }

    [Fact]
    public void In_an_event_city_every_gain_is_posted_as_the_contest_score()
    {
        var contest = new Contest("spring") { cityId = 0 };
        fx.Session.Saves.CurrentContest = contest;
        var wallet = fx.EnterCity("Event0", 0, isEvent: true).Context.Wallet;
        // The gains are 120 and then 50.5, from 20 up to 70.5. The drop to 20 in between takes
        // nothing back, so the score is 170.5 and not the 70.5 left in the wallet.
        wallet.Money = 120;
        wallet.Money = 20;
        wallet.Money = 70.5;
        fx.Flush();
        Assert.Equal(170.5, wallet.EarnedOverall);
        Assert.Equal(170.5, fx.Read($"events_data/spring/{fx.Uid}/score").Value);
    }

    [Fact]
    public void The_city_autosaves_on_frames_10_130_250_and_stamps_the_exit_time_each_time()
    {
        var stamps = new List<DateTime>();
        EnterFirstCity();
        fx.Db.RawWrites.Clear();
        // With first = 51 the loop runs frames 51 to 411, and the saves fall on frames 130, 250
        // and 370, where the remainder by 120 is 10.
        int first = Time.frameCount + 1, last = first + 360;
        while (Time.frameCount < last)
        {
            // One second of clock for each frame lets the checks below turn frame distances into
            // seconds, and gives every autosave a different time to stamp.
            fx.Clock.Advance(TimeSpan.FromSeconds(1));
            fx.Host.RunFrames(1);
            // The stamp is read in the same frame as the write, before a later autosave can
            // replace it.
            if (fx.Db.RawWrites.Count > stamps.Count) stamps.Add(GameController.instance!.Context.Record.LastExitedTime);
        }
        // The frame counter runs from the start of the process, so the save load already used some frames.
        var expected = Enumerable.Range(first, last - first + 1).Where(f => f % 120 == 10).ToList();
        Assert.Equal(3, expected.Count);
        Assert.Equal(expected, fx.Db.RawWrites.Where(w => w.path == fx.SavePath).Select(w => w.frame));
        Assert.Equal(3, stamps.Distinct().Count());
        // The difference is negative: the number of frames, and so of seconds, since the last
        // autosave. With a save on frame 370 and the loop ending on 411, the stamp must lie 41
        // seconds before now.
        Assert.Equal(fx.Session.Records.Now.AddSeconds(expected[^1] - last), stamps[^1]);
        Assert.Equal(stamps[^1], fx.Session.Saves.GameSave!.SaveTime);
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_on_the_frame_it_goes_down()
    {
        var controller = EnterFirstCity();
        fx.Host.PressKey(KeyCode.Escape);
        fx.Host.RunFrames(1);
        Assert.True(controller.quitUI!.IsShown);
    }

    [Fact]
    public void The_city_starts_from_its_record_and_the_saved_settings()
    {
        var save = fx.Session.Saves.GameSave!;
        save.settings.batterySaveEnabled = true;
        save.settings.musicVolume = 0.25f;
        save.cities[1].pedestalsEnabled = 4;
        save.cities[1].repairPointsEnabled = 2;
        save.cities[1].money = 321;
        save.gold = 9;
        var controller = fx.EnterCity("City1", 1);
        Assert.Equal((4, 2), (controller.levelController!.OpenPedestals, controller.levelController.OpenRepairPoints));
        Assert.Equal((321d, 9), (controller.gameUIController!.ShownMoney, controller.gameUIController.ShownGold));
        // The battery saver switched on above arrives here as a vSyncCount of 2.
        Assert.Equal(2, QualitySettings.vSyncCount);
        Assert.Equal(0.25f, fx.Session.Sound.MusicVolume);
        // The context holds the save's own record and not a copy, so what changes during play
        // lands in the object that gets saved.
        Assert.Same(save.cities[1], controller.Context.Record);
        Assert.Equal("City1", controller.Data.sceneName);
    }

    [Fact]
    public void Leaving_the_city_stamps_its_record_and_writes_the_save()
    {
        EnterFirstCity();
        // Cleared once the city is up, so that the count below holds just the writes caused by
        // leaving it.
        fx.Db.RawWrites.Clear();
        fx.Clock.Advance(TimeSpan.FromMinutes(5));
        fx.EnterCity("City1", 1);
        Assert.Equal(2, fx.Db.RawWritesTo(fx.SavePath)); // disabled, then destroyed
        // After the load measured the server offset, the game clock is UTC although the device runs two hours ahead.
        Assert.Equal(fx.Clock.UtcNow, fx.Session.Saves.GameSave!.cities[0].LastExitedTime);
        fx.Flush();
        Assert.Equal(fx.Session.Saves.GameSave.cities[0].lastExitedTime, Convert.ToDouble(fx.Read(fx.SavePath + "/cities/0/lastExitedTime").Value));
    }

    [Fact]
    public void Resetting_progress_keeps_one_of_each_sales_point_at_level_one_and_the_prestige()
    {
        var record = fx.Session.Saves.GameSave!.cities[0];
        record.pedestalsEnabled = 4;
        record.repairPointsEnabled = 3;
        record.prestigeMultiplier = 3;
        record.money = 5000;
        record.earnedOverall = 90000;
        // Every point starts at a level other than 1, pedestals from 80 down to 71 and repair
        // points at 20, so one that the reset skipped would fail the level check.
        for (int i = 0; i < 10; i++)
        {
            record.pedestals[i] = new SalesPointSave { isEnabled = i < 4, level = 80 - i, isManagerEnabled = i < 2 };
            record.repair[i] = new SalesPointSave { isEnabled = true, level = 20, isManagerEnabled = true };
        }
        var controller = EnterFirstCity();
        controller.ResetProgress();

        Assert.Equal((1, 1, 3), (record.pedestalsEnabled, record.repairPointsEnabled, record.prestigeMultiplier));
        Assert.Equal((0d, 0d), (record.money, record.earnedOverall));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], record.pedestals.Select(p => p.isEnabled));
        Assert.All(record.pedestals.Concat(record.repair), p => Assert.Equal((1, false), (p.level, p.isManagerEnabled)));
        // The city reloads behind the fade.
        Assert.True(fx.Host.RunUntil(() => !SceneLoader.IsLoading, 200));
        // The scene name is the same before and after, so a different controller instance is what
        // proves that the city was loaded again.
        Assert.NotSame(controller, GameController.instance);
        Assert.Equal("City0", fx.Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_event_ended_panel_shows_once_when_the_contest_finishes()
    {
        var now = fx.Session.Records.Now;
        // The contest is already running and ends in two seconds. The first second leaves it open,
        // and the three seconds added to the clock later carry it past the finish but not past the
        // disappear time an hour on.
        var contest = new Contest("c") { appearTime = now.AddHours(-2), startTime = now.AddHours(-1), finishTime = now.AddSeconds(2), disappearTime = now.AddHours(1) };
        fx.Session.Saves.CurrentContest = contest;
        contest.Init(fx.Host.Loop);
        fx.EnterCity("Event0", 0, isEvent: true);
        Assert.True(contest.HasTickListeners);
        fx.Host.RunSeconds(1);
        Assert.False(EventEndedCanvas.instance!.IsShown);
        fx.Clock.Advance(TimeSpan.FromSeconds(3));
        fx.Host.RunSeconds(1);
        Assert.Equal(Contest.State.Finished, contest.CurrentState);
        Assert.True(EventEndedCanvas.instance.IsShown);
        // Only the HUD's countdown listens on; it goes with the city.
        fx.Host.Scenes.Register("Elsewhere", _ => new GameObject("Nothing"));
        fx.Host.Scenes.LoadScene("Elsewhere");
        Assert.False(contest.HasTickListeners);
    }
}
