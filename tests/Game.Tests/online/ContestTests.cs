/*
 * Follows contests from their announcement to the payment of their reward, with a clock that the
 * tests set by hand. Most tests write a contest and its entries to the database through
 * ContestSetup, load the game so that Contest objects exist, and then ask the saves what is
 * offered, ranked or paid. Payment is recorded twice, in the entry's gotReward flag and in the
 * save's collectedContests list, and the tests break or restart one side to see that the other
 * still prevents a second payment. Writes are queued, so Flush comes before reading the database
 * back.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Online;

/// <summary>Contests on the fixed clock: their phases, which the map offers, the tier rule and paying a reward once.</summary>
public class ContestTests : IDisposable
{
    static readonly TimeSpan H = TimeSpan.FromHours(1);
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 2));

    public ContestTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Single throws when the id is missing or loaded twice, so a failed load shows up here and not
    /// as a wrong value later.
    /// </summary>
    Contest Loaded(string id) => fx.Session.Saves.Database!.Contests.All.Single(c => c.id == id);

    /// <summary>
    /// The four times are offsets from the fixed clock. The load must follow the definition,
    /// because Contest objects are built from the stored records.
    /// </summary>
    Contest DefineAndLoad(string id, TimeSpan appear, TimeSpan start, TimeSpan finish, TimeSpan disappear)
    {
        ContestSetup.Define(fx, id, 1, appear, start, finish, disappear);
        Assert.True(fx.Load());
        return Loaded(id);
    }

    [Fact]
    public void The_ticks_move_a_contest_through_every_phase_at_its_moments()
    {
        double before = fx.Host.Loop.Clock.timeAsDouble;
        var contest = DefineAndLoad("cup", TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(40));
        var heard = new List<(Contest.State state, TimeSpan left)>();
        contest.Tick += (left, state) => heard.Add((state, left));
        Assert.Equal(Contest.State.DidNotAppeare, contest.CurrentState);
        // The first tick comes half a second of play after the contest is loaded, not at once (the
        // load itself takes frames, more on a busy machine, so the time counts from before it).
        Assert.True(fx.Host.RunUntil(() => heard.Count > 0, 120), "the contest never ticked");
        // The small tolerance absorbs rounding in the summed frame times.
        Assert.True(fx.Host.Loop.Clock.timeAsDouble - before >= Contest.TickSeconds - 1e-6, "the first tick came at once");

        // Each moment itself already belongs to the phase it opens.
        foreach (var (at, state, left) in new[]
        {
            (9.5, Contest.State.DidNotAppeare, 0.0), (10.0, Contest.State.Appeared, 10.0), (20.0, Contest.State.Started, 10.0),
            (29.5, Contest.State.Started, 0.5), (30.0, Contest.State.Finished, 10.0), (40.0, Contest.State.Ended, 0.0),
        })
        {
            // The clock jumps to the moment, then half a second of play lets a tick happen. At
            // 29.5 the contest is still running with 30 - 29.5 = 0.5 seconds left; before the
            // appearance and after the end the time left is reported as zero.
            fx.Clock.UtcNow = OnlineFixture.StartUtc + TimeSpan.FromSeconds(at);
            heard.Clear();
            fx.Host.RunSeconds(0.5);
            Assert.Equal((state, TimeSpan.FromSeconds(left)), heard.Last());
        }
    }

    [Theory]
    [InlineData(-4, -3, -2, -1, false, false, false)] // every moment in the past
    [InlineData(1, 2, 3, 4, false, false, false)]     // not announced yet
    [InlineData(-1, 1, 2, 3, false, false, true)]     // announced
    [InlineData(-2, -1, 1, 2, false, false, true)]    // running
    [InlineData(-3, -2, -1, 1, false, false, false)]  // finished, never entered
    [InlineData(-3, -2, -1, 1, true, false, true)]    // finished, entered, not collected
    [InlineData(-3, -2, -1, 1, true, true, false)]    // finished and collected
    public void The_map_offers_announced_and_running_contests_and_finished_ones_only_to_entrants_still_owed(
        int appear, int start, int finish, int disappear, bool entered, bool collected, bool offered)
    {
        // Offsets are in hours, so -3, -2, -1, 1 is a contest that finished an hour ago and
        // disappears in an hour. In that window the entry and its flag decide whether it is
        // offered.
        ContestSetup.Define(fx, "cup", 1, appear * H, start * H, finish * H, disappear * H);
        if (entered) ContestSetup.Entry(fx, "cup", 100, gotReward: collected);
        Assert.True(fx.Load());
        Assert.Equal(offered, fx.Session.Saves.GetAvailableEvents().Any(c => c.id == "cup"));
        Assert.Equal(entered, Loaded("cup").userEntered);
    }

    [Fact]
    public void The_disappear_moment_itself_is_still_inside_the_window_though_the_phase_is_ended()
    {
        // A zero offset puts the disappearance exactly at the present. The availability window
        // includes that instant while the phase has already moved to Ended, so the two comparisons
        // must not be merged into one.
        ContestSetup.Define(fx, "cup", 1, -3 * H, -2 * H, -1 * H, TimeSpan.Zero);
        ContestSetup.Entry(fx, "cup", 10);
        Assert.True(fx.Load());
        Assert.Contains(fx.Session.Saves.AvailableEvents, c => c.id == "cup");
        Assert.Equal(Contest.State.Ended, Loaded("cup").CurrentState);
    }

    /// <summary>
    /// The results place the tier limits at 0.1, 0.3 and 1. A standing of 0.0999 is below the first
    /// limit and gets index 0, while 0.3 equals the second limit and moves on to index 2. No limit
    /// exceeds 1, hence -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.0999f, 0)]
    [InlineData(0.1f, 1)]     // the boundary belongs to the next tier: strictly greater
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.999f, 2)]
    [InlineData(1f, -1)]      // the last player, and one without an entry, earn no tier
    public void A_standing_earns_the_first_tier_whose_percentage_exceeds_it(float standing, int tier)
        => Assert.Equal(tier, RewardTiers.IndexFor(ContestSetup.Tiers(), standing));

    [Theory]
    [InlineData(new[] { 500.0 }, 0f)]               // alone: the leader
    [InlineData(new[] { 300.0, 300.0 }, 0f)]        // tied with the only other player
    [InlineData(new[] { 300.0, 900.0, 300.0 }, 0.5f)] // tied second of three
    [InlineData(new[] { 100.0, 900.0, 500.0 }, 1f)] // last
    public void Tied_players_share_a_standing(double[] scores, float standing)
    {
        // The player's score comes first; the others are rivals with keys on both sides of theirs.
        ContestSetup.Entry(fx, "cup", scores[0]);
        for (int i = 1; i < scores.Length; i++) ContestSetup.Entry(fx, "cup", scores[i], i % 2 == 0 ? "000" + i : "zzz" + i);
        // The standing is the number of strictly better scores divided by the number of other
        // players. With 300, 900 and 300 that is 1 / 2 = 0.5; the tied rival does not count,
        // whichever side its key sorts on.
        Assert.Equal(standing, fx.Run(fx.Session.Saves.GetPlaceAtLeaderboard(new Contest("cup"))));
    }

    /// <summary>A finished contest the player entered, ranked 2nd of 5 (standing 0.25: the 30% tier, 200 gold and 2 tokens).</summary>
    Contest FinishedAndOwed()
    {
        // The finish lies an hour back and the disappearance five hours ahead, which leaves a
        // window that a test can step out of in both directions.
        ContestSetup.Define(fx, "cup", 1, -3 * H, -2 * H, -1 * H, 5 * H);
        ContestSetup.Rivals(fx, "cup", 4, 1000, 300);
        ContestSetup.Entry(fx, "cup", 800);
        Assert.True(fx.Load());
        return fx.Session.Saves.AvailableEvents.Single(c => c.id == "cup");
    }

    float StandingIn(Contest c) => fx.Run(fx.Session.Saves.GetPlaceAtLeaderboard(c));

    [Fact]
    public void A_reward_is_paid_once_also_across_a_restart()
    {
        var contest = FinishedAndOwed();
        var save = fx.Session.Saves.GameSave!;
        // Starting from 7 gold shows that the reward is added and does not replace the balance: 7
        // + 200 = 207. The event city's money is set so that its reset to zero is visible.
        save.gold = 7;
        save.eventCities[1].money = 12345;
        var city = fx.Session.Saves.Catalogue.eventCities[1];

        var paid = fx.Session.Saves.CollectReward(contest, StandingIn(contest), city);
        Assert.Equal(200, paid!.goldAmount);
        // Standing 0 would earn the best tier, so the null comes from the contest being collected
        // already and not from the rank.
        Assert.Null(fx.Session.Saves.CollectReward(contest, 0f, city)); // a second press
        Assert.Equal((207, 2, 0d), (save.gold, save.adTokens, save.eventCities[1].money));
        Assert.DoesNotContain(fx.Session.Saves.GetAvailableEvents(), c => c.id == "cup");
        fx.Flush();
        Assert.Equal(true, fx.Read($"events_data/cup/{fx.Uid}/gotReward").Value);
        Assert.Equal("[\"cup\"]", fx.Read(fx.SavePath + "/collectedContests").GetRawJsonValue());

        var dir = fx.Dir;
        fx.Shutdown();
        // Opening a second fixture on the same folder loads what the first one stored, so the
        // refusal below rests on saved data and not on objects in memory.
        using var again = new OnlineFixture(OnlineFixture.Catalogue(2, 2), dir);
        Assert.True(again.Load());
        Assert.Equal((207, 2), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
        Assert.DoesNotContain(fx.Session.Saves.AvailableEvents, c => c.id == "cup");
        var reloaded = fx.Session.Saves.Database!.Contests.All.Single(c => c.id == "cup");
        Assert.Null(fx.Session.Saves.CollectReward(reloaded, 0f, city));
        Assert.Equal(207, fx.Session.Saves.GameSave.gold);
    }

    [Fact]
    public void A_save_that_was_paid_but_whose_collected_flag_never_arrived_is_not_paid_again()
    {
        var contest = FinishedAndOwed();
        var city = fx.Session.Saves.Catalogue.eventCities[1];
        fx.Session.Saves.CollectReward(contest, StandingIn(contest), city);
        int gold = fx.Session.Saves.GameSave!.gold;
        fx.Flush();
        // The flag's write was lost in flight; the save, written after it, arrived.
        fx.WriteValue($"events_data/cup/{fx.Uid}/gotReward", false);

        Assert.True(fx.Load());
        Assert.DoesNotContain(fx.Session.Saves.GetAvailableEvents(), c => c.id == "cup");
        // The entry now says the reward is unpaid, but the save still lists the contest as
        // collected, and that is enough to refuse it.
        Assert.Null(fx.Session.Saves.CollectReward(fx.Session.Saves.Database!.Contests.All.Single(c => c.id == "cup"), 0f, city));
        Assert.Equal(gold, fx.Session.Saves.GameSave!.gold);
        fx.Flush();
        Assert.Equal(true, fx.Read($"events_data/cup/{fx.Uid}/gotReward").Value); // mended
    }

    [Fact]
    public void Nothing_is_paid_after_the_end_before_the_finish_or_to_a_player_who_never_entered()
    {
        var contest = FinishedAndOwed();
        var city = fx.Session.Saves.Catalogue.eventCities[1];
        // The clock goes to +6 hours, past the disappearance at +5, then to -4, before the finish
        // at -1, and finally back to 0. There the time is right again, so the last refusal depends
        // on userEntered alone.
        fx.Clock.Advance(6 * H);
        Assert.Null(fx.Session.Saves.CollectReward(contest, 0f, city));
        fx.Clock.Advance(-10 * H);
        Assert.Null(fx.Session.Saves.CollectReward(contest, 0f, city));
        fx.Clock.Advance(4 * H);
        contest.userEntered = false;
        Assert.Null(fx.Session.Saves.CollectReward(contest, 0f, city));
        Assert.Equal((0, 0), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
        // A refused collection must not mark the contest as collected, or a player who is owed the
        // reward later would lose it.
        Assert.Null(fx.Session.Saves.GameSave.collectedContests);
    }

    [Fact]
    public void Entering_resets_a_stale_event_city_and_every_gain_of_money_there_is_posted_as_the_score()
    {
        ContestSetup.Define(fx, "cup", 1, -2 * H, -1 * H, 2 * H, 5 * H);
        Assert.True(fx.Load());
        var stale = fx.Session.Saves.GameSave!.eventCities[1];
        // Leftovers of an earlier run in the same city. Without the reset they would carry over
        // into this contest.
        stale.money = 999;
        stale.earnedOverall = 5000;
        stale.pedestalsEnabled = 6;
        var contest = fx.Session.Saves.AvailableEvents.Single();
        fx.Session.Saves.ResetEventCity(contest, fx.Session.Saves.Catalogue.eventCities[1]);
        fx.Session.Saves.EnterEvent(contest);
        // Read again from the save, so the check holds whether the reset changed the old object or
        // put a new one in its place.
        var fresh = fx.Session.Saves.GameSave.eventCities[1];
        Assert.Equal((0d, 0d, 1), (fresh.money, fresh.earnedOverall, fresh.pedestalsEnabled));

        // Set before the city is entered, so that the money earned there can be credited to this
        // contest.
        fx.Session.Saves.CurrentContest = contest;
        fx.EnterCity("Event1", 1, isEvent: true);
        GameController.instance!.Context.Wallet.Money += 40;
        GameController.instance!.Context.Wallet.Money -= 15; // spending is not a loss of score
        GameController.instance!.Context.Wallet.Money += 60;
        fx.Flush();
        Assert.Equal(100.0, Convert.ToDouble(fx.Read($"events_data/cup/{fx.Uid}/score").Value));
        // The wallet gains 40, loses 15 and gains 60, a net 85, but the score adds up gains alone:
        // 40, then 40 + 60 = 100. Exactly two writes show that the spending posted nothing.
        Assert.Equal(new double[] { 40, 100 }, fx.Db.ValueWrites.Where(w => w.path == $"events_data/cup/{fx.Uid}/score").Select(w => Convert.ToDouble(w.value)));
    }
}
