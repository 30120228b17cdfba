using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Collections;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// One game's door to advertising. Each kind of break is served by the module the settings name;
/// it keeps one interstitial and one rewarded break ready, asks again after a failed load with a
/// growing delay (2, 3, 4… real seconds, back to 2 after a success), shows a break on request and
/// hands the outcome to the caller's callback exactly once and to the <see cref="EventRaised"/>
/// listeners. A reward is only ever granted on the module's report that the break was watched
/// through. The game's own module is the sponsor break; no module of the game contacts a network.
/// The game's session holds one; its modules report to it.
/// </summary>
public sealed class Advertising
{
    readonly GameSession session;
    readonly Dictionary<string, Func<AdvertisingHandler>> factories = new()
    {
        [AdsManager.SponsorBreakModuleName] = () => new SponsorBreakModule(),
    };
    AdsData? settings;
    AdvertisingHandler? bannerModule;
    AdvertisingHandler? interstitialModule;
    AdvertisingHandler? rewardedModule;
    Action<bool>? rewardedCallback;
    Action<bool>? interstitialCallback;
    int interstitialRetryAttempt = AdsManager.RetryAttemptDefaultValue;
    int rewardedRetryAttempt = AdsManager.RetryAttemptDefaultValue;
    bool bannerWanted;
    Func<string>? bannerPlace;
    // Counts the shutdowns, so a retry asked before one is dropped.
    int generation;

    /// <summary>The loop of the game these breaks belong to: a module times its loads on it.</summary>
    internal GameLoop Loop => session.Loop;

    public Advertising(GameSession session) => this.session = session ?? throw new ArgumentNullException(nameof(session));

    /// <summary>Which dialog asked for the rewarded break now playing.</summary>
    public string? CurrentCall { get; set; }

    /// <summary>Raised for every load, display, reward and close the modules report.</summary>
    public event Action<AdEvent>? EventRaised;
    /// <summary>Raised when a module is up, with its name.</summary>
    public event Action<string>? ModuleInitialised;
    /// <summary>Raised when a caller asked to be told that no rewarded break is ready; the game shows it to the player.</summary>
    public event Action<string>? ErrorMessageShown;

    public string NotReadyMessage => session.Words.Get("sponsor_not_ready");

    /// <summary>The names settings may choose in this game: "Disable" and every registered module.</summary>
    public IReadOnlyCollection<string> KnownModules => [AdsManager.DisableModuleName, .. factories.Keys];

    /// <summary>Makes a module choosable by <paramref name="name"/> in the settings file.</summary>
    public void RegisterModule(string name, Func<AdvertisingHandler> create)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(create);
        if (name == AdsManager.DisableModuleName) throw new ArgumentException($"\"{AdsManager.DisableModuleName}\" means no module", nameof(name));
        factories[name] = create;
    }

    public bool IsInitialised => settings != null;
    public AdsData? Settings => settings;
    /// <summary>The module serving <paramref name="format"/>, or null when the format is switched off.</summary>
    public AdvertisingHandler? ModuleFor(AdFormat format)
    {
        EnsureInitialised();
        return format switch { AdFormat.Banner => bannerModule, AdFormat.Interstitial => interstitialModule, _ => rewardedModule };
    }

    /// <summary>Starts the modules the settings name. Runs by itself at the first use with the shipped settings.</summary>
    public void Init(AdsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Shutdown();
        settings = data;
        var made = new Dictionary<string, AdvertisingHandler>();
        bannerModule = data.bannersEnabled ? Make(data.bannerModule, made) : null;
        interstitialModule = Make(data.interstitialModule, made);
        rewardedModule = Make(data.rewardedVideoModule, made);
        foreach (var module in made.Values)
        {
            Write($"{module.ModuleType} is trying to initialize!");
            module.Init(data);
        }
    }

    AdvertisingHandler? Make(string name, Dictionary<string, AdvertisingHandler> made)
    {
        if (name == AdsManager.DisableModuleName) return null;
        if (made.TryGetValue(name, out var shared)) return shared;
        if (!factories.TryGetValue(name, out var create))
        {
            Log.Error($"{AdsManager.Tag}there is no module \"{name}\"; its breaks are switched off");
            return null;
        }
        var module = create();
        module.Advertising = this;
        return made[name] = module;
    }

    void EnsureInitialised()
    {
        if (IsInitialised) return;
        Init(AdsData.Shipped);
    }

    /// <summary>Forgets the modules and any waiting callback (each told "not rewarded"); the next use starts again.</summary>
    public void Shutdown()
    {
        bannerModule?.DestroyBanner();
        var waitingRewarded = rewardedCallback;
        var waitingInterstitial = interstitialCallback;
        rewardedCallback = interstitialCallback = null;
        bannerModule = interstitialModule = rewardedModule = null;
        settings = null;
        bannerWanted = false;
        generation++;
        interstitialRetryAttempt = rewardedRetryAttempt = AdsManager.RetryAttemptDefaultValue;
        waitingRewarded?.Invoke(false);
        waitingInterstitial?.Invoke(false);
    }

    // ---- what the game asks --------------------------------------------------------------

    /// <summary>Whether a rewarded break can be shown now; the dialogs enable their watch buttons by it.</summary>
    public bool IsRewardBasedVideoLoaded()
    {
        EnsureInitialised();
        return rewardedCallback == null && rewardedModule is { isInitialized: true } m && m.IsRewardedVideoLoaded();
    }

    /// <summary>Whether a rewarded break is on screen now.</summary>
    public bool IsShowingRewardedVideo => IsInitialised && rewardedCallback != null;

    /// <summary>Whether any break covers the window now; the back key then belongs to the break.</summary>
    public bool IsShowingBreak => IsInitialised && (rewardedCallback != null || interstitialCallback != null);

    /// <summary>
    /// Shows a rewarded break. <paramref name="callback"/> is called exactly once: true when the
    /// break was watched through, false when it was closed early, failed, or none was ready (then
    /// at once, with the player told so when <paramref name="showErrorMessage"/>).
    /// </summary>
    public void ShowRewardBasedVideo(Action<bool> callback, bool showErrorMessage)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsRewardBasedVideoLoaded())
        {
            if (showErrorMessage) ErrorMessageShown?.Invoke(NotReadyMessage);
            callback(false);
            return;
        }
        rewardedCallback = callback;
        rewardedModule!.ShowRewardedVideo();
    }

    public bool IsInterstitialLoaded()
    {
        EnsureInitialised();
        return interstitialCallback == null && interstitialModule is { isInitialized: true } m && m.IsInterstitialLoaded();
    }

    /// <summary>Shows an interstitial; <paramref name="callback"/> hears true when it closes, false at once when none is ready.</summary>
    public void ShowInterstitial(Action<bool>? callback = null)
    {
        if (!IsInterstitialLoaded())
        {
            callback?.Invoke(false);
            return;
        }
        interstitialCallback = callback ?? (_ => { });
        interstitialModule!.ShowInterstitial();
    }

    /// <summary>Shows the banner strip, unless the settings switch banners off; <paramref name="place"/> names the city it is shown in, when it is.</summary>
    public void ShowBanner(Func<string>? place = null)
    {
        EnsureInitialised();
        bannerWanted = true;
        bannerPlace = place;
        if (bannerModule is { isInitialized: true } m) m.ShowBanner(place);
    }

    public void HideBanner()
    {
        if (!IsInitialised) return;
        bannerWanted = false;
        bannerModule?.HideBanner();
    }

    public bool IsBannerShown => IsInitialised && bannerModule is { IsBannerShown: true };

    // ---- what the modules report ---------------------------------------------------------

    public void ReportInitialised(AdvertisingHandler module)
    {
        if (!IsCurrent(module)) return;
        module.isInitialized = true;
        if (ReferenceEquals(module, rewardedModule)) module.RequestRewardedVideo();
        if (ReferenceEquals(module, interstitialModule)) module.RequestInterstitial();
        if (ReferenceEquals(module, bannerModule) && bannerWanted) module.ShowBanner(bannerPlace);
        ModuleInitialised?.Invoke(module.ModuleType);
        Write($"{module.ModuleType} is initialized!");
    }

    public void ReportLoaded(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        switch (format)
        {
            case AdFormat.RewardedVideo: rewardedRetryAttempt = AdsManager.RetryAttemptDefaultValue; Raise(AdEvent.RewardedVideoLoaded); break;
            case AdFormat.Interstitial: interstitialRetryAttempt = AdsManager.RetryAttemptDefaultValue; Raise(AdEvent.InterstitialLoaded); break;
            default: Raise(AdEvent.BannerLoaded); break;
        }
    }

    /// <summary>A load failed: a caller waiting for that break hears false, and the load is asked again after a growing delay.</summary>
    public void ReportLoadFailed(AdvertisingHandler module, AdFormat format, string message)
    {
        if (!IsCurrent(module)) return;
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Raise(AdEvent.RewardedVideoLoadFailed);
                Write("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
                TakeRewardedCallback()?.Invoke(false);
                rewardedRetryAttempt++;
                RetryLater(rewardedRetryAttempt, () => rewardedModule?.RequestRewardedVideo());
                break;
            case AdFormat.Interstitial:
                Raise(AdEvent.InterstitialLoadFailed);
                Write("HandleInterstitialFailedToLoad event received with message: " + message);
                interstitialRetryAttempt++;
                RetryLater(interstitialRetryAttempt, () => interstitialModule?.RequestInterstitial());
                break;
            default:
                Raise(AdEvent.BannerLoadFailed);
                Write("HandleBannerFailedToLoad event received with message: " + message);
                break;
        }
    }

    public void ReportDisplayed(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        Write($"{module.ModuleType} is showing a {(format == AdFormat.RewardedVideo ? "rewarded" : format == AdFormat.Interstitial ? "interstitial" : "banner")} break");
        Raise(format == AdFormat.RewardedVideo ? AdEvent.RewardedVideoDisplayed : format == AdFormat.Interstitial ? AdEvent.InterstitialDisplayed : AdEvent.BannerLoaded);
    }

    /// <summary>The rewarded break was watched through; its caller hears true (once).</summary>
    public void ReportRewarded(AdvertisingHandler module, string rewardType = "break", double amount = 1)
    {
        if (!IsCurrent(module)) return;
        var callback = TakeRewardedCallback();
        if (callback == null) return;
        callback(true);
        Write($"HandleRewardBasedVideoRewarded event received for {amount} {rewardType}");
        Raise(AdEvent.RewardedVideoReceivedReward);
    }

    /// <summary>A break closed: a rewarded caller not yet paid hears false; the next break of that kind is asked for.</summary>
    public void ReportClosed(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        if (format == AdFormat.RewardedVideo)
        {
            TakeRewardedCallback()?.Invoke(false);
            Write("HandleRewardBasedVideoClosed event received");
            Raise(AdEvent.RewardedVideoHidden);
            rewardedModule?.RequestRewardedVideo();
            return;
        }
        if (format != AdFormat.Interstitial) return;
        Raise(AdEvent.InterstitialHidden);
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke(true);
        interstitialModule?.RequestInterstitial();
    }

    public void ReportClicked(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        Raise(format == AdFormat.RewardedVideo ? AdEvent.RewardedVideoClicked : AdEvent.BannerClicked);
    }

    /// <summary>The delay before the next load of a format after a failure: the number of failures in a row plus one, in seconds.</summary>
    public int RewardedRetryDelay => rewardedRetryAttempt;
    public int InterstitialRetryDelay => interstitialRetryAttempt;

    Action<bool>? TakeRewardedCallback()
    {
        var callback = rewardedCallback;
        rewardedCallback = null;
        return callback;
    }

    bool IsCurrent(AdvertisingHandler module)
        => IsInitialised && (ReferenceEquals(module, bannerModule) || ReferenceEquals(module, interstitialModule) || ReferenceEquals(module, rewardedModule));

    void RetryLater(int seconds, Action request)
    {
        // A retry asked before a shutdown is not run after it: the modules it was for are gone.
        int asked = generation;
        session.Loop.Routines.Start(After(seconds, () => { if (asked == generation) request(); }));
    }

    IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    void Raise(AdEvent e) => EventRaised?.Invoke(e);

    internal void Write(string line)
    {
        if (settings is { systemLogs: true }) Log.Info(AdsManager.Tag + line);
    }
}
