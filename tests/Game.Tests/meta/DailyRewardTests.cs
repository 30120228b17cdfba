/*
 * Runs the daily reward cycle against a clock the tests move by hand, so cooldowns and lapses are
 * checked to the second without waiting. The constructor makes a host on a device folder and gives
 * its session the clock; StartUp then creates the cycle through its init module. The cycle's date
 * and state are kept in PlayerPrefs, which is how a second StartUp finds the claims made after the
 * first.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Meta;

public sealed class DailyRewardTests : IDisposable
{
    sealed class FixedClock : IClock
    {
        public DateTime Now { get; set; } = new(2026, 3, 1, 9, 0, 0);
        public DateTime UtcNow => Now;
    }

    readonly DeviceFolder device = new("gw-daily-");
    readonly FixedClock clock = new();
    readonly HeadlessHost host;
    readonly DailyRewardSettings settings = DailyRewardSettings.Shipped;

    public DailyRewardTests()
    {
        host = device.NewHost();
        // Set before any StartUp, because the start-up itself measures the time since the last
        // claim.
        GameSession.Of(host.Loop).Clock = clock;
    }

    public void Dispose()
    {
        // The host was made from the device folder, so it ends first.
        host.Dispose();
        device.Dispose();
    }

    /// <summary>A start-up: the module puts the cycle on a lasting object.</summary>
    DailyReward StartUp() => new DailyRewardInitModule { settings = settings }.CreateOn(new GameObject("Framework"));

    [Fact]
    public void The_first_start_up_finds_a_reward_due_and_a_fresh_cycle()
    {
        StartUp();
        Assert.True(DailyReward.HasReward());
        Assert.Equal(-1, DailyReward.GetCurrentState());
        // The fallbacks "missing" and 99 differ from the expected values, so passing shows that
        // the start-up really wrote both keys.
        Assert.Equal("0", PlayerPrefs.GetString(DailyReward.PREFS_LAST_DATE, "missing"));
        Assert.Equal(-1, PlayerPrefs.GetInt(DailyReward.PREFS_LAST_STATE, 99));
    }

    [Fact]
    public void Claims_step_through_the_cases_and_wrap_and_the_next_is_due_exactly_a_cooldown_later()
    {
        StartUp();
        int cases = settings.rewardCases.Count;
        var states = new List<int>();
        // Makes one claim more than there are cases, so the last shows the wrap: three cases would
        // give 0, 1, 2, 0.
        for (int i = 0; i <= cases; i++)
        {
            Assert.True(DailyReward.HasReward());
            DailyReward.GetReward();
            states.Add(DailyReward.GetCurrentState());
            // Stops one second short of the cooldown; the second added at the end of the round
            // makes the next reward due.
            clock.Now = clock.Now.AddSeconds(settings.rewardCooldown - 1);
            Assert.False(DailyReward.HasReward());
            Assert.Equal(1, DailyReward.GetTimeToReward(settings.rewardCooldown));
            clock.Now = clock.Now.AddSeconds(1);
        }
        Assert.Equal(Enumerable.Range(0, cases).Append(0), states);
    }

    [Theory]
    [InlineData(0, false)]   // exactly two days and the grace time: the cycle holds
    [InlineData(1, true)]    // a second more: it lapses
    public void A_start_up_after_a_long_absence_starts_the_cycle_again(int extraSeconds, bool resets)
    {
        StartUp();
        // Two claims bring the state from -1 to 1, which a reset to -1 can be told from.
        DailyReward.GetReward();
        DailyReward.GetReward();
        Assert.Equal(1, DailyReward.GetCurrentState());
        // With a cooldown of 100 s and an offset of 10 s, 210 s would keep the cycle and 211 s
        // would reset it.
        clock.Now = clock.Now.AddSeconds(2 * settings.rewardCooldown + settings.rewardOffset + extraSeconds);
        PlayerPrefs.Reopen();   // a new run reads the stored keys
        StartUp();
        Assert.Equal(resets ? -1 : 1, DailyReward.GetCurrentState());
        Assert.True(DailyReward.HasReward());
    }

    [Fact]
    public void A_stored_date_that_is_not_a_number_counts_as_no_claim_rather_than_stopping_the_start_up()
    {
        PlayerPrefs.SetString(DailyReward.PREFS_LAST_DATE, "yesterday");
        // A state of 3 goes in so that the expected -1 proves the unreadable date discards the
        // state as well.
        PlayerPrefs.SetInt(DailyReward.PREFS_LAST_STATE, 3);
        StartUp();
        Assert.True(DailyReward.HasReward());
        Assert.Equal(-1, DailyReward.GetCurrentState());
    }
}
