namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The advertising settings (data/ads.json): which module serves each kind of break, whether
/// banners show, how long our own sponsor breaks run and whether the facade writes its log
/// lines. A module named in the shipped file must be one the game ships
/// (<see cref="AdsManager.ShippedModules"/>); a game that registers a module of its own
/// (<see cref="Advertising.RegisterModule"/>) hands its settings to <see cref="Advertising.Init"/>.
/// </summary>
public sealed class AdsData : IDataFile
{
    public const string FileName = "ads.json";

    [DataOptional] public string _about = "";
    /// <summary>The module of each format: a registered module's name, or "Disable".</summary>
    public string bannerModule = AdsManager.SponsorBreakModuleName;
    public string interstitialModule = AdsManager.SponsorBreakModuleName;
    public string rewardedVideoModule = AdsManager.SponsorBreakModuleName;
    /// <summary>Whether the thin banner strip may show at all.</summary>
    public bool bannersEnabled = true;
    /// <summary>"Bottom" or "Top".</summary>
    public string bannerPosition = "Bottom";
    /// <summary>Requests are marked as coming from a test device (for a network that knows the idea).</summary>
    public bool testMode;
    /// <summary>The facade and the modules write their "[AdsManager]: " lines.</summary>
    public bool systemLogs = true;
    public SponsorBreakSettings sponsorBreak = new();

    public void Validate(string path)
    {
        CheckModule(path, nameof(bannerModule), bannerModule);
        CheckModule(path, nameof(interstitialModule), interstitialModule);
        CheckModule(path, nameof(rewardedVideoModule), rewardedVideoModule);
        if (bannerPosition is not ("Bottom" or "Top"))
            throw new DataFileException(path, nameof(bannerPosition), $"is \"{bannerPosition}\"; a banner sits at the \"Bottom\" or the \"Top\"");
        sponsorBreak.Validate(path, nameof(sponsorBreak));
    }

    static void CheckModule(string path, string field, string name)
    {
        if (AdsManager.ShippedModules.Contains(name)) return;
        throw new DataFileException(path, field, $"is \"{name}\"; the modules are {string.Join(", ", AdsManager.ShippedModules.Select(m => $"\"{m}\""))}");
    }

    // Read once from the shipped data and never changed after, so games side by side share it.
    static AdsData? shipped;

    /// <summary>The game's own settings from the data folder, read once.</summary>
    public static AdsData Shipped => shipped ??= DataFile.Shipped<AdsData>(FileName);
}
