using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The game's one door to advertising. Each kind of break is served by the module the settings
/// file names; the facade keeps one interstitial and one rewarded break ready, asks again after a
/// failed load with a growing delay (2, 3, 4… real seconds, back to 2 after a success), shows a
/// break on request and hands the outcome to the caller's callback exactly once and to the
/// <see cref="EventRaised"/> listeners. A reward is only ever granted on the module's report that
/// the break was watched through. The game's own module is the sponsor break; no module of the
/// game contacts a network.
/// </summary>
public static class AdsManager
{
    public const string Tag = "[AdsManager]: ";
    public const string DisableModuleName = "Disable";
    public const string SponsorBreakModuleName = "SponsorBreak";
    public const int RetryAttemptDefaultValue = 1;

    static readonly Dictionary<string, Func<AdvertisingHandler>> factories = new()
    {
        [SponsorBreakModuleName] = () => new SponsorBreakModule(),
    };


    /// <summary>Raised for every load, display, reward and close the modules report.</summary>
    public static event Action<AdEvent>? EventRaised { add => ThisGame.EventRaised += value; remove => ThisGame.EventRaised -= value; }
    /// <summary>Raised when a module is up, with its name.</summary>
    public static event Action<string>? ModuleInitialised { add => ThisGame.ModuleInitialised += value; remove => ThisGame.ModuleInitialised -= value; }
    /// <summary>Raised when a caller asked to be told that no rewarded break is ready; the game shows it to the player.</summary>
    public static event Action<string>? ErrorMessageShown { add => ThisGame.ErrorMessageShown += value; remove => ThisGame.ErrorMessageShown -= value; }

    public static string NotReadyMessage => Multilanguage.GetWord("sponsor_not_ready");

    /// <summary>The names a settings file may choose: "Disable" and every registered module.</summary>
    public static IReadOnlyCollection<string> KnownModules => [DisableModuleName, .. factories.Keys];

    /// <summary>Makes a module choosable by <paramref name="name"/> in the settings file.</summary>
    public static void RegisterModule(string name, Func<AdvertisingHandler> create)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(create);
        if (name == DisableModuleName) throw new ArgumentException($"\"{DisableModuleName}\" means no module", nameof(name));
        factories[name] = create;
    }

    public static bool IsInitialised => ThisGame.loop != null && ReferenceEquals(ThisGame.loop, GameLoop.HasCurrent ? GameLoop.Current : null);
    public static AdsData? Settings => IsInitialised ? ThisGame.settings : null;
    /// <summary>The module serving <paramref name="format"/>, or null when the format is switched off.</summary>
    public static AdvertisingHandler? ModuleFor(AdFormat format)
    {
        EnsureInitialised();
        return format switch { AdFormat.Banner => ThisGame.bannerModule, AdFormat.Interstitial => ThisGame.interstitialModule, _ => ThisGame.rewardedModule };
    }

    /// <summary>Starts the modules the settings name. Runs by itself at the first use with the shipped settings.</summary>
    public static void Init(AdsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Shutdown();
        ThisGame.loop = GameLoop.Current;
        ThisGame.settings = data;
        var made = new Dictionary<string, AdvertisingHandler>();
        ThisGame.bannerModule = data.bannersEnabled ? Make(data.bannerModule, made) : null;
        ThisGame.interstitialModule = Make(data.interstitialModule, made);
        ThisGame.rewardedModule = Make(data.rewardedVideoModule, made);
        foreach (var module in made.Values)
        {
            Write($"{module.ModuleType} is trying to initialize!");
            module.Init(data);
        }
    }

    static AdvertisingHandler? Make(string name, Dictionary<string, AdvertisingHandler> made)
    {
        if (name == DisableModuleName) return null;
        if (made.TryGetValue(name, out var shared)) return shared;
        if (!factories.TryGetValue(name, out var create))
        {
            Log.Error($"{Tag}there is no module \"{name}\"; its breaks are switched off");
            return null;
        }
        return made[name] = create();
    }

    static void EnsureInitialised()
    {
        if (IsInitialised) return;
        Init(AdsData.Shipped);
    }

    /// <summary>Forgets the modules and any waiting callback (each told "not rewarded"); the next use starts again.</summary>
    public static void Shutdown()
    {
        // Without a running game there are no ads to take down.
        if (GameSession.CurrentOrNull == null) return;
        // A banner of a loop that has ended went with that loop's objects.
        if (IsInitialised) ThisGame.bannerModule?.DestroyBanner();
        var waitingRewarded = ThisGame.rewardedCallback;
        var waitingInterstitial = ThisGame.interstitialCallback;
        ThisGame.rewardedCallback = ThisGame.interstitialCallback = null;
        ThisGame.bannerModule = ThisGame.interstitialModule = ThisGame.rewardedModule = null;
        ThisGame.settings = null;
        ThisGame.loop = null;
        ThisGame.bannerWanted = false;
        ThisGame.interstitialRetryAttempt = ThisGame.rewardedRetryAttempt = RetryAttemptDefaultValue;
        waitingRewarded?.Invoke(false);
        waitingInterstitial?.Invoke(false);
    }

    // ---- what the game asks --------------------------------------------------------------

    /// <summary>Whether a rewarded break can be shown now; the dialogs enable their watch buttons by it.</summary>
    public static bool IsRewardBasedVideoLoaded()
    {
        EnsureInitialised();
        return ThisGame.rewardedCallback == null && ThisGame.rewardedModule is { isInitialized: true } m && m.IsRewardedVideoLoaded();
    }

    /// <summary>Whether a rewarded break is on screen now.</summary>
    public static bool IsShowingRewardedVideo => IsInitialised && ThisGame.rewardedCallback != null;

    /// <summary>Whether any break covers the window now; the back key then belongs to the break.</summary>
    public static bool IsShowingBreak => IsInitialised && (ThisGame.rewardedCallback != null || ThisGame.interstitialCallback != null);

    /// <summary>
    /// Shows a rewarded break. <paramref name="callback"/> is called exactly once: true when the
    /// break was watched through, false when it was closed early, failed, or none was ready (then
    /// at once, with the player told so when <paramref name="showErrorMessage"/>).
    /// </summary>
    public static void ShowRewardBasedVideo(Action<bool> callback, bool showErrorMessage)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsRewardBasedVideoLoaded())
        {
            if (showErrorMessage) ThisGame.ErrorMessageShown?.Invoke(NotReadyMessage);
            callback(false);
            return;
        }
        ThisGame.rewardedCallback = callback;
        ThisGame.rewardedModule!.ShowRewardedVideo();
    }

    public static bool IsInterstitialLoaded()
    {
        EnsureInitialised();
        return ThisGame.interstitialCallback == null && ThisGame.interstitialModule is { isInitialized: true } m && m.IsInterstitialLoaded();
    }

    /// <summary>Shows an interstitial; <paramref name="callback"/> hears true when it closes, false at once when none is ready.</summary>
    public static void ShowInterstitial(Action<bool>? callback = null)
    {
        if (!IsInterstitialLoaded())
        {
            callback?.Invoke(false);
            return;
        }
        ThisGame.interstitialCallback = callback ?? (_ => { });
        ThisGame.interstitialModule!.ShowInterstitial();
    }

    /// <summary>Shows the banner strip, unless the settings switch banners off.</summary>
    public static void ShowBanner()
    {
        EnsureInitialised();
        ThisGame.bannerWanted = true;
        if (ThisGame.bannerModule is { isInitialized: true } m) m.ShowBanner();
    }

    public static void HideBanner()
    {
        if (!IsInitialised) return;
        ThisGame.bannerWanted = false;
        ThisGame.bannerModule?.HideBanner();
    }

    public static bool IsBannerShown => IsInitialised && ThisGame.bannerModule is { IsBannerShown: true };

    // ---- what the modules report ---------------------------------------------------------

    public static void ReportInitialised(AdvertisingHandler module)
    {
        if (!IsCurrent(module)) return;
        module.isInitialized = true;
        if (ReferenceEquals(module, ThisGame.rewardedModule)) module.RequestRewardedVideo();
        if (ReferenceEquals(module, ThisGame.interstitialModule)) module.RequestInterstitial();
        if (ReferenceEquals(module, ThisGame.bannerModule) && ThisGame.bannerWanted) module.ShowBanner();
        ThisGame.ModuleInitialised?.Invoke(module.ModuleType);
        Write($"{module.ModuleType} is initialized!");
    }

    public static void ReportLoaded(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        switch (format)
        {
            case AdFormat.RewardedVideo: ThisGame.rewardedRetryAttempt = RetryAttemptDefaultValue; Raise(AdEvent.RewardedVideoLoaded); break;
            case AdFormat.Interstitial: ThisGame.interstitialRetryAttempt = RetryAttemptDefaultValue; Raise(AdEvent.InterstitialLoaded); break;
            default: Raise(AdEvent.BannerLoaded); break;
        }
    }

    /// <summary>A load failed: a caller waiting for that break hears false, and the load is asked again after a growing delay.</summary>
    public static void ReportLoadFailed(AdvertisingHandler module, AdFormat format, string message)
    {
        if (!IsCurrent(module)) return;
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Raise(AdEvent.RewardedVideoLoadFailed);
                Write("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
                TakeRewardedCallback()?.Invoke(false);
                ThisGame.rewardedRetryAttempt++;
                RetryLater(ThisGame.rewardedRetryAttempt, () => ThisGame.rewardedModule?.RequestRewardedVideo());
                break;
            case AdFormat.Interstitial:
                Raise(AdEvent.InterstitialLoadFailed);
                Write("HandleInterstitialFailedToLoad event received with message: " + message);
                ThisGame.interstitialRetryAttempt++;
                RetryLater(ThisGame.interstitialRetryAttempt, () => ThisGame.interstitialModule?.RequestInterstitial());
                break;
            default:
                Raise(AdEvent.BannerLoadFailed);
                Write("HandleBannerFailedToLoad event received with message: " + message);
                break;
        }
    }

    public static void ReportDisplayed(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        Write($"{module.ModuleType} is showing a {(format == AdFormat.RewardedVideo ? "rewarded" : format == AdFormat.Interstitial ? "interstitial" : "banner")} break");
        Raise(format == AdFormat.RewardedVideo ? AdEvent.RewardedVideoDisplayed : format == AdFormat.Interstitial ? AdEvent.InterstitialDisplayed : AdEvent.BannerLoaded);
    }

    /// <summary>The rewarded break was watched through; its caller hears true (once).</summary>
    public static void ReportRewarded(AdvertisingHandler module, string rewardType = "break", double amount = 1)
    {
        if (!IsCurrent(module)) return;
        var callback = TakeRewardedCallback();
        if (callback == null) return;
        callback(true);
        Write($"HandleRewardBasedVideoRewarded event received for {amount} {rewardType}");
        Raise(AdEvent.RewardedVideoReceivedReward);
    }

    /// <summary>A break closed: a rewarded caller not yet paid hears false; the next break of that kind is asked for.</summary>
    public static void ReportClosed(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        if (format == AdFormat.RewardedVideo)
        {
            TakeRewardedCallback()?.Invoke(false);
            Write("HandleRewardBasedVideoClosed event received");
            Raise(AdEvent.RewardedVideoHidden);
            ThisGame.rewardedModule?.RequestRewardedVideo();
            return;
        }
        if (format != AdFormat.Interstitial) return;
        Raise(AdEvent.InterstitialHidden);
        var callback = ThisGame.interstitialCallback;
        ThisGame.interstitialCallback = null;
        callback?.Invoke(true);
        ThisGame.interstitialModule?.RequestInterstitial();
    }

    public static void ReportClicked(AdvertisingHandler module, AdFormat format)
    {
        if (!IsCurrent(module)) return;
        Raise(format == AdFormat.RewardedVideo ? AdEvent.RewardedVideoClicked : AdEvent.BannerClicked);
    }

    /// <summary>The delay before the next load of a format after a failure: the number of failures in a row plus one, in seconds.</summary>
    public static int RewardedRetryDelay => ThisGame.rewardedRetryAttempt;
    public static int InterstitialRetryDelay => ThisGame.interstitialRetryAttempt;

    static Action<bool>? TakeRewardedCallback()
    {
        var callback = ThisGame.rewardedCallback;
        ThisGame.rewardedCallback = null;
        return callback;
    }

    static bool IsCurrent(AdvertisingHandler module)
        => IsInitialised && (ReferenceEquals(module, ThisGame.bannerModule) || ReferenceEquals(module, ThisGame.interstitialModule) || ReferenceEquals(module, ThisGame.rewardedModule));

    static void RetryLater(int seconds, Action request)
    {
        var owner = ThisGame.loop;
        if (owner == null) return;
        owner.Routines.Start(After(seconds, () => { if (ReferenceEquals(ThisGame.loop, owner)) request(); }));
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    static void Raise(AdEvent e) => ThisGame.EventRaised?.Invoke(e);

    internal static void Write(string line)
    {
        if (ThisGame.settings is { systemLogs: true }) Log.Info(Tag + line);
    }

    static AdsManagerState ThisGame => GameSession.Current.Part<AdsManagerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class AdsManagerState
    {
        public GameLoop? loop;
        public AdsData? settings;
        public AdvertisingHandler? bannerModule;
        public AdvertisingHandler? interstitialModule;
        public AdvertisingHandler? rewardedModule;
        public Action<bool>? rewardedCallback;
        public Action<bool>? interstitialCallback;
        public int interstitialRetryAttempt = RetryAttemptDefaultValue;
        public int rewardedRetryAttempt = RetryAttemptDefaultValue;
        public bool bannerWanted;
        public Action<AdEvent>? EventRaised;
        public Action<string>? ModuleInitialised;
        public Action<string>? ErrorMessageShown;
    }
}
