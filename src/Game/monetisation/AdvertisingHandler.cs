namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// A module that serves breaks for one game's <see cref="Monetisation.Advertising"/>: it gets breaks
/// ready, shows them and reports back through the advertising's <c>Report…</c> calls (ready, failed to get ready, shown,
/// rewarded, closed). The facade keeps the callers' callbacks, the retries and the events, so a
/// module only has to say what happened, once per thing that happened.
/// </summary>
public abstract class AdvertisingHandler
{
    /// <summary>The name the settings file chooses this module by.</summary>
    public abstract string ModuleType { get; }
    /// <summary>The advertising that made this module, which it reports to.</summary>
    public Advertising Advertising { get; internal set; } = null!;
    public AdsData? adsSettings;
    public bool isInitialized;

    /// <summary>Takes the settings and gets going; reports <see cref="Advertising.ReportInitialised"/> once it can serve.</summary>
    public abstract void Init(AdsData settings);

    public abstract void RequestInterstitial();
    public abstract void RequestRewardedVideo();
    public abstract bool IsInterstitialLoaded();
    public abstract bool IsRewardedVideoLoaded();
    /// <summary>Shows the ready interstitial; reports it closed when it ends.</summary>
    public abstract void ShowInterstitial();
    /// <summary>Shows the ready rewarded break; reports the reward when it was watched through, and its closing in every case.</summary>
    public abstract void ShowRewardedVideo();
    /// <summary>Shows the banner; <paramref name="place"/> names the city on screen, when there is one.</summary>
    public abstract void ShowBanner(Func<string>? place);
    public abstract void HideBanner();
    public abstract void DestroyBanner();
    /// <summary>Whether a banner is on screen now.</summary>
    public abstract bool IsBannerShown { get; }
}
