/*
 * Drives the static AdsManager by stepping a headless host through time, so loads, countdowns and
 * retries run without real waiting. Each test calls Init with Settings, which names one module for
 * all three formats, lets the host run until an advertisement is ready, shows it and collects the
 * outcomes from the callback. Showing reaches into the sponsor break modules for the screen on
 * display, while FlakyNetwork stands in where loads have to fail. Dispose shuts the manager down,
 * as its state would otherwise outlast the test.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Tests.Monetisation;

/// <summary>The advertising facade over our own sponsor break and over a network module that fails on demand.</summary>
public sealed class AdsManagerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Comes before the host is disposed, so the manager lets go while the loop it ran on still
        // exists.
        AdsManager.Shutdown();
        host.Dispose();
    }

    static AdsData Settings(string module = AdsManager.SponsorBreakModuleName, bool banners = true) => new()
    {
        bannerModule = module,
        interstitialModule = module,
        rewardedVideoModule = module,
        bannersEnabled = banners,
        systemLogs = false,
    };

    /// <summary>
    /// Looks at the rewarded module first, then the interstitial one. It is null when neither shows
    /// a screen, and also when the modules are not sponsor breaks, since the casts then give null.
    /// </summary>
    static SponsorBreakScreen? Showing => (AdsManager.ModuleFor(AdFormat.RewardedVideo) as SponsorBreakModule)?.Showing
        ?? (AdsManager.ModuleFor(AdFormat.Interstitial) as SponsorBreakModule)?.Showing;

    [Fact]
    public void A_rewarded_break_closed_early_reports_not_rewarded_once_and_one_watched_through_rewarded_once()
    {
        AdsManager.Init(Settings());
        Assert.False(AdsManager.IsRewardBasedVideoLoaded());
        host.RunSeconds(1.1);
        Assert.True(AdsManager.IsRewardBasedVideoLoaded());

        // A list rather than a flag, so a callback that fires twice shows up as an extra entry.
        var outcomes = new List<bool>();
        AdsManager.ShowRewardBasedVideo(outcomes.Add, false);
        Assert.NotNull(Showing);
        Assert.False(AdsManager.IsRewardBasedVideoLoaded()); // one break at a time
        host.RunSeconds(10);
        // Ten seconds into a break of fifteen leave five.
        Assert.Equal("Reward in 5 s", Showing!.CountdownText);
        Showing.Close();
        host.RunFrames(2);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Null(Showing);

        host.RunSeconds(1.1); // the next one is got ready
        Assert.True(AdsManager.IsRewardBasedVideoLoaded());
        AdsManager.ShowRewardBasedVideo(outcomes.Add, false);
        // Half a second short of the full break, so nothing new may be reported yet; the next
        // second passes the end.
        host.RunSeconds(14.5);
        Assert.Equal(new[] { false }, outcomes);
        host.RunSeconds(1);
        // Runs well past the end so that a second report, if one came, would be caught.
        host.RunSeconds(20);
        Assert.Equal(new[] { false, true }, outcomes);
    }

    [Fact]
    public void Asking_while_no_break_is_ready_answers_false_at_once_and_tells_the_player_when_asked_to()
    {
        AdsManager.Init(Settings());
        var messages = new List<string>();
        Action<string> listen = messages.Add;
        // The event is static, so the handler is taken off in the finally block even when an
        // assertion fails; otherwise later tests would still call it.
        AdsManager.ErrorMessageShown += listen;
        try
        {
            var outcomes = new List<bool>();
            // No host time has passed since Init, so nothing is loaded. Both calls answer false,
            // but only the one passing true raises the message, hence two outcomes and one
            // message.
            AdsManager.ShowRewardBasedVideo(outcomes.Add, false);
            AdsManager.ShowRewardBasedVideo(outcomes.Add, true);
            Assert.Equal(new[] { false, false }, outcomes);
            Assert.Equal(new[] { AdsManager.NotReadyMessage }, messages);
            Assert.Null(Showing);
        }
        finally { AdsManager.ErrorMessageShown -= listen; }

        AdsManager.Init(Settings(AdsManager.DisableModuleName));
        // Longer than the 1.1 s after which a sponsor break is ready, so the disabled module is
        // not merely slow.
        host.RunSeconds(2);
        Assert.False(AdsManager.IsRewardBasedVideoLoaded());
        // Starts as null to tell "no answer" from "answered false"; Assert.False fails on null.
        bool? heard = null;
        AdsManager.ShowRewardBasedVideo(r => heard = r, false);
        Assert.False(heard);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_three_seconds_and_ends_by_itself_after_five()
    {
        AdsManager.Init(Settings());
        host.RunSeconds(1.1);
        var outcomes = new List<bool>();
        AdsManager.ShowInterstitial(outcomes.Add);
        host.RunSeconds(2);
        Assert.False(Showing!.CanClose);
        // Before three seconds Close has no effect, so the screen must still be there a frame
        // later.
        Showing.Close();
        host.RunFrames(1);
        Assert.NotNull(Showing);
        host.RunSeconds(1.1);
        Assert.True(Showing!.CanClose);
        // Brings the total to a little over five seconds without a successful Close, so the break
        // ends by itself and reports true once.
        host.RunSeconds(2.1);
        Assert.Null(Showing);
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void The_banner_strip_shows_and_hides_and_the_settings_can_turn_it_off()
    {
        AdsManager.Init(Settings());
        AdsManager.ShowBanner();
        Assert.True(AdsManager.IsBannerShown);
        AdsManager.HideBanner();
        Assert.False(AdsManager.IsBannerShown);

        AdsManager.Init(Settings(banners: false));
        AdsManager.ShowBanner();
        // Gives a banner that appears late the chance to show before the check.
        host.RunFrames(2);
        Assert.False(AdsManager.IsBannerShown);
    }

    /// <summary>A network module whose loads fail while told to, so the facade's retries can be watched.</summary>
    sealed class FlakyNetwork : AdvertisingHandler
    {
        /// <summary>
        /// Counts down on each request, past zero as well, so a test sets it afresh before asking
        /// for more failures.
        /// </summary>
        public int failuresLeft;
        public readonly List<double> requestedAt = new();
        bool ready;
        public override string ModuleType => "Flaky";
        public override void Init(AdsData settings) => AdsManager.ReportInitialised(this);
        public override void RequestInterstitial() { }
        public override void RequestRewardedVideo()
        {
            requestedAt.Add(Time.unscaledTimeAsDouble);
            // The value is tested before it is lowered: starting at 3, requests one to three see
            // 3, 2 and 1 and fail, and the fourth sees 0 and loads.
            if (failuresLeft-- > 0) AdsManager.ReportLoadFailed(this, AdFormat.RewardedVideo, "no fill");
            else { ready = true; AdsManager.ReportLoaded(this, AdFormat.RewardedVideo); }
        }
        public override bool IsInterstitialLoaded() => false;
        public override bool IsRewardedVideoLoaded() => ready;
        public override void ShowInterstitial() { }
        /// <summary>
        /// Closes at once without reporting a reward. The flag is cleared before the report because
        /// the facade may ask for the next load inside that call, and clearing it afterwards would
        /// wipe out a load that succeeded there.
        /// </summary>
        public override void ShowRewardedVideo() { ready = false; AdsManager.ReportClosed(this, AdFormat.RewardedVideo); }
        public override void ShowBanner() { }
        public override void HideBanner() { }
        public override void DestroyBanner() { }
        public override bool IsBannerShown => false;
    }

    [Fact]
    public void Failed_loads_are_asked_again_after_2_3_and_4_seconds_and_a_success_resets_the_delay()
    {
        var network = new FlakyNetwork { failuresLeft = 3 };
        AdsManager.RegisterModule("Flaky", () => network);
        AdsManager.Init(Settings("Flaky"));
        // The requests fall at about 0, 2, 5 and 9 seconds, so twelve cover all four.
        host.RunSeconds(12);
        // Pairs each request time with the one after it; rounding absorbs the length of a frame.
        var gaps = network.requestedAt.Zip(network.requestedAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 3, 4 }, gaps);
        Assert.True(AdsManager.IsRewardBasedVideoLoaded());

        // A break closed unwatched is not a failure: the next load is asked at once; a failure after a success waits 2 s again.
        network.failuresLeft = 1;
        AdsManager.ShowRewardBasedVideo(_ => { }, false);
        // The load asked for on closing fails, and the delay is 2 again instead of going on from
        // the earlier 4.
        Assert.Equal(2, AdsManager.RewardedRetryDelay);
        host.RunSeconds(2.1);
        Assert.True(AdsManager.IsRewardBasedVideoLoaded());
        // The retry after two seconds loads, which puts the delay back to its default.
        Assert.Equal(AdsManager.RetryAttemptDefaultValue, AdsManager.RewardedRetryDelay);
    }
}
