using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The game's own advertising module: a "sponsor break" is a full-window card of one of our cars
/// and cities, drawn by the game, with a countdown. A rewarded break pays once it has run its
/// time; closing it earlier pays nothing. An interstitial ends by itself and can be closed after
/// a few seconds. The banner is a thin strip along one edge. Nothing here leaves the machine, so
/// a break is always ready again a moment after the last one.
/// </summary>
public sealed class SponsorBreakModule : AdvertisingHandler
{
    bool rewardedReady, interstitialReady;
    Routine? rewardedLoad, interstitialLoad;
    SponsorBanner? banner;
    CarCatalogue? cars;

    public override string ModuleType => AdsManager.SponsorBreakModuleName;

    /// <summary>
    /// Read afresh at each use; without settings the defaults apply, such as 1 second to load and
    /// 15 for a rewarded break.
    /// </summary>
    SponsorBreakSettings Timing => adsSettings?.sponsorBreak ?? new SponsorBreakSettings();

    /// <summary>The break on screen now, if any.</summary>
    public SponsorBreakScreen? Showing { get; private set; }

    public override void Init(AdsData settings)
    {
        adsSettings = settings;
        Advertising.ReportInitialised(this);
    }

    public override void RequestRewardedVideo()
    {
        if (!isInitialized || rewardedReady || rewardedLoad is { IsRunning: true }) return;
        rewardedLoad = GetReady(() => { rewardedReady = true; Advertising.ReportLoaded(this, AdFormat.RewardedVideo); });
    }

    public override void RequestInterstitial()
    {
        if (!isInitialized || interstitialReady || interstitialLoad is { IsRunning: true }) return;
        interstitialLoad = GetReady(() => { interstitialReady = true; Advertising.ReportLoaded(this, AdFormat.Interstitial); });
    }

    Routine GetReady(Action ready) => Advertising.Loop.Routines.Start(After(Timing.loadSeconds, ready));

    static IEnumerator After(float seconds, Action action)
    {
        // Real time, so a paused game still gets its break ready; 0 seconds skips the wait.
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    /// <summary>
    /// A break made ready while another is on screen keeps its flag but counts as loaded only once
    /// that one closes.
    /// </summary>
    public override bool IsRewardedVideoLoaded() => rewardedReady && Showing == null;
    public override bool IsInterstitialLoaded() => interstitialReady && Showing == null;

    public override void ShowRewardedVideo()
    {
        if (!isInitialized || !IsRewardedVideoLoaded())
        {
            Advertising.ReportClosed(this, AdFormat.RewardedVideo);
            return;
        }
        rewardedReady = false;
        Show(AdFormat.RewardedVideo, Timing.rewardedSeconds, 0f);
    }

    public override void ShowInterstitial()
    {
        if (!isInitialized || !IsInterstitialLoaded())
        {
            Advertising.ReportClosed(this, AdFormat.Interstitial);
            return;
        }
        interstitialReady = false;
        Show(AdFormat.Interstitial, Timing.interstitialSeconds, Timing.interstitialClosableAfter);
    }

    void Show(AdFormat format, float seconds, float closableAfter)
    {
        var (car, city) = PickSponsor();
        var go = new GameObject("Sponsor Break");
        EngineObject.DontDestroyOnLoad(go);
        Showing = go.AddComponent(new SponsorBreakScreen
        {
            format = format,
            duration = seconds,
            closableAfter = closableAfter,
            carName = car?.carName ?? "Glintwhistle",
            carColour = car?.mainColor ?? new Color(0.85f, 0.2f, 0.2f),
            stripeColour = car?.accentColor ?? Color.white,
            cityName = city?.DisplayName(go.Session.Words) ?? "Glintwhistle",
            cityNumber = city?.id ?? 0,
            watched = () => { if (format == AdFormat.RewardedVideo) Advertising.ReportRewarded(this); },
            closed = () => { Showing = null; Advertising.ReportClosed(this, format); },
        });
        Advertising.ReportDisplayed(this, format);
    }

    (CarInfo? car, CityData? city) PickSponsor()
    {
        // Loaded once and kept; after a failure the field stays null, so the next pick tries again
        // and this one goes without a car.
        try { cars ??= CarCatalogue.LoadShipped(); }
        catch (DataFileException e) { Log.Warning($"{AdsManager.Tag}the sponsor break shows no car: {e.Message}"); }
        var cities = CitiesDatabase.Shipped.cities;
        var car = cars is { Count: > 0 } c ? c[Random.Shared.Next(c.Count)] : null;
        var city = cities.Count > 0 ? cities[Random.Shared.Next(cities.Count)] : null;
        return (car, city);
    }

    public override void ShowBanner(Func<string>? place)
    {
        if (!isInitialized || adsSettings is { bannersEnabled: false }) return;
        var (car, city) = PickSponsor();
        // The city the player is in, when there is one: the strip never sends them to another showroom.
        // The name is read when the strip shows it, in the words of the strip's own game.
        Words? words = banner is { IsDestroyed: false } shown ? shown.gameObject.Session.Words : null;
        Func<string>? cityName = place ?? (city == null ? null : () => city.DisplayName(words!));
        if (banner == null || banner.IsDestroyed)
        {
            var go = new GameObject("Sponsor Banner");
            EngineObject.DontDestroyOnLoad(go);
            words = go.Session.Words;
            banner = go.AddComponent(new SponsorBanner
            {
                atTop = adsSettings?.bannerPosition == "Top",
                carName = car?.carName ?? "Glintwhistle",
                cityName = cityName,
                clicked = () => Advertising.ReportClicked(this, AdFormat.Banner),
            });
            Advertising.ReportLoaded(this, AdFormat.Banner);
        }
        else if (!banner.gameObject.activeSelf) banner.Advertise(car?.carName ?? "Glintwhistle", cityName);
        banner.gameObject.SetActive(true);
    }

    public override void HideBanner()
    {
        if (banner is { IsDestroyed: false }) banner.gameObject.SetActive(false);
    }

    public override void DestroyBanner()
    {
        if (banner is { IsDestroyed: false }) EngineObject.Destroy(banner.gameObject);
        // Dropping the reference makes the next ShowBanner build a new strip.
        banner = null;
    }

    public override bool IsBannerShown => banner is { IsDestroyed: false } b && b.gameObject.activeInHierarchy;
}
