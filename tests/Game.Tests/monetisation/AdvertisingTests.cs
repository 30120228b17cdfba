/*
 * Checks the Advertising object that belongs to a game session, stepping a headless host so that
 * loads, countdowns and retries happen in simulated time. Ads finds that object through the host's
 * loop, and AdsManager supplies only constants here: module names and the default retry value.
 * Each test initialises Ads with Settings, runs the host until an advertisement is ready, shows it
 * and compares the collected callbacks. FlakyNetwork replaces the sponsor break where failed loads
 * are needed. As the object is reached through the host, disposing the host is the only clean-up.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;

namespace Glintwhistle.Game.Tests.Monetisation;

/// <summary>A game's advertising over our own sponsor break and over a network module that fails on demand.</summary>
public sealed class AdvertisingTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Looked up on each use through this test's own host, so no advertising object is kept in a
    /// field.
    /// </summary>
    Advertising Ads => GameSession.Of(host.Loop).Advertising;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One module name serves all three formats, so a test switches the whole setup with a single
    /// argument.
    /// </summary>
    static AdsData Settings(string module = AdsManager.SponsorBreakModuleName, bool banners = true) => new()
    {
        bannerModule = module,
        interstitialModule = module,
        rewardedVideoModule = module,
        bannersEnabled = banners,
        systemLogs = false,
    };

    /// <summary>
    /// Null both when no break is on screen and when the modules are of another type, because the
    /// casts then yield null; the rewarded screen is preferred over the interstitial.
    /// </summary>
    SponsorBreakScreen? Showing => (Ads.ModuleFor(AdFormat.RewardedVideo) as SponsorBreakModule)?.Showing
        ?? (Ads.ModuleFor(AdFormat.Interstitial) as SponsorBreakModule)?.Showing;

    [Fact]
    public void A_rewarded_break_closed_early_reports_not_rewarded_once_and_one_watched_through_rewarded_once()
    {
        Ads.Init(Settings());
        Assert.False(Ads.IsRewardBasedVideoLoaded());
        host.RunSeconds(1.1);
        Assert.True(Ads.IsRewardBasedVideoLoaded());

        // Keeps each answer in order, so a repeated callback would lengthen the list and fail the
        // comparison.
        var outcomes = new List<bool>();
        Ads.ShowRewardBasedVideo(outcomes.Add, false);
        Assert.NotNull(Showing);
        Assert.False(Ads.IsRewardBasedVideoLoaded()); // one break at a time
        // The break lasts fifteen seconds, so after ten the countdown reads 5.
        host.RunSeconds(10);
        Assert.Equal("Reward in 5 s", Showing!.CountdownText);
        Showing.Close();
        // The outcome of an early close is looked for after two frames, not straight after the
        // call.
        host.RunFrames(2);
        Assert.Equal(new[] { false }, outcomes);
        Assert.Null(Showing);

        host.RunSeconds(1.1); // the next one is got ready
        Assert.True(Ads.IsRewardBasedVideoLoaded());
        Ads.ShowRewardBasedVideo(outcomes.Add, false);
        // At 14.5 s the list must be unchanged; at 15.5 s the reward is due.
        host.RunSeconds(14.5);
        Assert.Equal(new[] { false }, outcomes);
        host.RunSeconds(1);
        // Another twenty seconds prove that the finished break does not report again.
        host.RunSeconds(20);
        Assert.Equal(new[] { false, true }, outcomes);
    }

    [Fact]
    public void Asking_while_no_break_is_ready_answers_false_at_once_and_tells_the_player_when_asked_to()
    {
        Ads.Init(Settings());
        var messages = new List<string>();
        Action<string> listen = messages.Add;
        Ads.ErrorMessageShown += listen;
        try
        {
            var outcomes = new List<bool>();
            // Asked straight after Init, before the host has run. The second argument decides
            // whether the player is told, so two refusals leave a single message.
            Ads.ShowRewardBasedVideo(outcomes.Add, false);
            Ads.ShowRewardBasedVideo(outcomes.Add, true);
            Assert.Equal(new[] { false, false }, outcomes);
            Assert.Equal(new[] { Ads.NotReadyMessage }, messages);
            Assert.Null(Showing);
        }
        finally { Ads.ErrorMessageShown -= listen; }

        // Calling Init again replaces the sponsor break with the disabled module, which must still
        // have nothing loaded after two seconds.
        Ads.Init(Settings(AdsManager.DisableModuleName));
        host.RunSeconds(2);
        Assert.False(Ads.IsRewardBasedVideoLoaded());
        // Null means the callback never ran, and Assert.False rejects null, so this also proves
        // that an answer came before the call returned.
        bool? heard = null;
        Ads.ShowRewardBasedVideo(r => heard = r, false);
        Assert.False(heard);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_three_seconds_and_ends_by_itself_after_five()
    {
        Ads.Init(Settings());
        host.RunSeconds(1.1);
        var outcomes = new List<bool>();
        Ads.ShowInterstitial(outcomes.Add);
        host.RunSeconds(2);
        Assert.False(Showing!.CanClose);
        // Has no effect while CanClose is false, which the next assertion confirms.
        Showing.Close();
        host.RunFrames(1);
        Assert.NotNull(Showing);
        host.RunSeconds(1.1);
        Assert.True(Showing!.CanClose);
        // About 5.2 s in all: nobody has closed the break, yet it is gone and has answered true
        // exactly once.
        host.RunSeconds(2.1);
        Assert.Null(Showing);
        Assert.Equal(new[] { true }, outcomes);
    }

    [Fact]
    public void The_banner_strip_shows_and_hides_and_the_settings_can_turn_it_off()
    {
        Ads.Init(Settings());
        Ads.ShowBanner();
        Assert.True(Ads.IsBannerShown);
        Ads.HideBanner();
        Assert.False(Ads.IsBannerShown);

        // The second Init turns banners off in the settings, after which ShowBanner must leave the
        // strip hidden.
        Ads.Init(Settings(banners: false));
        Ads.ShowBanner();
        host.RunFrames(2);
        Assert.False(Ads.IsBannerShown);
    }

    /// <summary>A network module whose loads fail while told to, so the facade's retries can be watched.</summary>
    sealed class FlakyNetwork : AdvertisingHandler
    {
        /// <summary>
        /// Each request lowers it, even below zero, so it has to be set again before a later
        /// failure is wanted.
        /// </summary>
        public int failuresLeft;
        public readonly List<double> requestedAt = new();
        bool ready;
        public override string ModuleType => "Flaky";
        public override void Init(AdsData settings) => Advertising.ReportInitialised(this);
        public override void RequestInterstitial() { }
        public override void RequestRewardedVideo()
        {
            requestedAt.Add(Time.unscaledTimeAsDouble);
            // The comparison uses the value before the decrement, so a count of 3 fails exactly
            // three requests and lets the fourth load.
            if (failuresLeft-- > 0) Advertising.ReportLoadFailed(this, AdFormat.RewardedVideo, "no fill");
            else { ready = true; Advertising.ReportLoaded(this, AdFormat.RewardedVideo); }
        }
        public override bool IsInterstitialLoaded() => false;
        public override bool IsRewardedVideoLoaded() => ready;
        public override void ShowInterstitial() { }
        /// <summary>
        /// Ends the show immediately with no reward. Clearing the flag has to come first: a new
        /// load may be requested during the report, and its success must not be overwritten.
        /// </summary>
        public override void ShowRewardedVideo() { ready = false; Advertising.ReportClosed(this, AdFormat.RewardedVideo); }
        public override void ShowBanner(Func<string>? place) { }
        public override void HideBanner() { }
        public override void DestroyBanner() { }
        public override bool IsBannerShown => false;
    }

    [Fact]
    public void Failed_loads_are_asked_again_after_2_3_and_4_seconds_and_a_success_resets_the_delay()
    {
        var network = new FlakyNetwork { failuresLeft = 3 };
        Ads.RegisterModule("Flaky", () => network);
        Ads.Init(Settings("Flaky"));
        // Waits of 2, 3 and 4 seconds put the last request at about 9 s, inside the twelve.
        host.RunSeconds(12);
        // Turns request times into gaps between neighbours, rounded because a request falls on a
        // frame and not on the exact second.
        var gaps = network.requestedAt.Zip(network.requestedAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 3, 4 }, gaps);
        Assert.True(Ads.IsRewardBasedVideoLoaded());

        // A break closed unwatched is not a failure: the next load is asked at once; a failure after a success waits 2 s again.
        network.failuresLeft = 1;
        Ads.ShowRewardBasedVideo(_ => { }, false);
        // Shows that the earlier success reset the delay: without that, this failure would wait
        // longer than the last gap of 4.
        Assert.Equal(2, Ads.RewardedRetryDelay);
        host.RunSeconds(2.1);
        Assert.True(Ads.IsRewardBasedVideoLoaded());
        // A successful load restores the default, so the next failure starts the series over.
        Assert.Equal(AdsManager.RetryAttemptDefaultValue, Ads.RewardedRetryDelay);
    }
}
