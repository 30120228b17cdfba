using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The running city: which city this scene is, the autosave, the back key and the end of an event
/// city's contest. The money, gold and ad tokens with their rules are the city's wallet in its
/// <see cref="CityContext"/>; the static members are the usual names for the running city's. Scene
/// builders set the fields (or hand over the context) on a new instance and add it with
/// <c>AddComponent(instance)</c>, after the level and the HUD it refers to.
/// </summary>
public class GameController : SceneSingleton<GameController>
{
    public const int AutosavePeriodFrames = 120;
    public const int AutosaveFrame = 10;

    /// <summary>Which dialog asked for the rewarded video now playing.</summary>
    public static string? CurrentAdCall
    {
        get => instance?.currentAdCall;
        set { if (instance != null) instance.currentAdCall = value; }
    }

    /// <summary>Raised after every change of the running city's total earnings.</summary>
    public static event Action? EarningsIncreased
    {
        add { if (instance != null) instance.Context.Wallet.EarningsIncreased += value; }
        remove { if (instance != null) instance.Context.Wallet.EarningsIncreased -= value; }
    }

    public CitiesDatabase? citiesDatabase;
    public LevelController? levelController;
    public GameUIController? gameUIController;
    public QuitUIController? quitUI;
    public string city = "";
    public int cityId;
    public bool isEvent;
    public bool uIDebugMode;
    /// <summary>The scene's shared state; made from the fields above when the builder hands none over.</summary>
    public CityContext? context;

    bool cityStarted;
    string? currentAdCall;
    Contest? watchedContest;

    public CityContext Context => context ??= new CityContext(city, cityId, isEvent);

    static GameController Current => instance ?? throw new InvalidOperationException("no city is running: GameController.instance is not set");

    public static CitySave CitySave => Current.Context.Record;

    public static CityData CityData
    {
        get
        {
            var catalogue = Current.citiesDatabase ?? SaveBook.Catalogue;
            return Current.isEvent ? catalogue.eventCities[Current.cityId] : catalogue.cities[Current.cityId];
        }
    }

    public static string City => Current.city;
    public static int CityId => Current.cityId;
    public static bool IsEvent => Current.isEvent;
    public static bool UIDebugMode => Current.uIDebugMode;

    /// <summary>The running city's money (see <see cref="CityWallet.Money"/>).</summary>
    public static double Money
    {
        get => Current.Context.Wallet.Money;
        set => Current.Context.Wallet.Money = value;
    }

    /// <summary>Total earnings since the last reset; in an event city also the contest score.</summary>
    public static double EarnedOverall
    {
        get => Current.Context.Wallet.EarnedOverall;
        set => Current.Context.Wallet.EarnedOverall = value;
    }

    public static int PrestigeMultiplier => CitySave.prestigeMultiplier;

    /// <summary>Game-wide gold; kept at 0 or more, shown in the HUD and written at once.</summary>
    public static int Gold
    {
        get => Current.Context.Wallet.Gold;
        set => Current.Context.Wallet.Gold = value;
    }

    /// <summary>Game-wide ad tokens; the same rule as gold.</summary>
    public static int AdTokens
    {
        get => Current.Context.Wallet.AdTokens;
        set => Current.Context.Wallet.AdTokens = value;
    }

    void OfferManagerTutorial(double money)
    {
        var level = levelController ?? Context.Level;
        if (isEvent || level == null || !level.isShopOpen) return;
        var steps = TutorialSteps.Shipped;
        if (!CityTutorial.TutorialFinished(steps.promotion.step)) return;
        // Offered the moment the first manager is affordable; never once one is hired.
        if (level.AnyManagerHired())
        {
            Context.Tutorial.Retire(steps.manager.step);
            return;
        }
        if (!level.CanHireManager()) return;
        Context.Tutorial.InitTutorialStep(steps.manager.step, steps.manager.Spot, steps.manager.radius, steps.manager.Text, ManagersShopUIBehavior.ShowPanel);
    }

    protected override void Awake()
    {
        var c = Context;
        if (levelController != null) levelController.context ??= c;
        c.Level ??= levelController;
        gameUIController?.Attach(c);
        c.Wallet.MoneyValue.Bind((_, money) => OfferManagerTutorial(money), this);
        if (isEvent) c.Wallet.EarnedValue.Bind((_, earned) => SaveBook.SetUserScore(earned), this);
        if (!isEvent || SaveBook.CurrentContest == null) return;
        watchedContest = SaveBook.CurrentContest;
        watchedContest.Tick += OnContestTick;
    }

    protected override void OnEnable()
    {
        if (cityStarted) return;
        cityStarted = true;
        StartCity();
    }

    void StartCity()
    {
        var save = SaveBook.GameSave;
        if (save == null)
        {
            Log.Error($"[GameController] {city} started without a loaded save; the city shows nothing until one is loaded");
            cityStarted = false;
            return;
        }
        var settings = save.settings ?? new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        QualitySettings.vSyncCount = settings.batterySaveEnabled ? 2 : 1;
        this.Session.Sound.SetMusicVolume(settings.musicVolume);
        this.Session.Sound.SetAmbientVolume(settings.ambientVolume);
        this.Session.Sound.SetSoundVolume(settings.effectsVolume);
        var record = Context.Record;
        Context.Wallet.Load();
        Context.Promotion.Load();
        levelController?.Init(record.pedestalsEnabled, record.repairPointsEnabled);
    }

    public override void Update()
    {
        // The back key belongs to the city's keyboard (DesktopKeys): it closes the dialog on top first.
        if (cityStarted && SaveBook.GameSave != null) Context.Statistics.Advance(Time.unscaledDeltaTime);
        if (Time.frameCount % AutosavePeriodFrames == AutosaveFrame) StampAndSave();
    }

    protected override void OnDisable() => StampAndSave();

    protected override void OnDestroy()
    {
        StampAndSave();
        StopWatchingContest();
    }

    void StampAndSave()
    {
        if (SaveBook.GameSave == null) return;
        RecordOf(this).LastExitedTime = PlayerRecords.GetCurrentTime();
        SaveBook.SaveGame();
    }

    /// <summary>This controller's own record, even while <see cref="SceneSingleton{T}.instance"/> already points to the next city.</summary>
    static CitySave RecordOf(GameController c) => c.Context.Record;

    void OnContestTick(TimeSpan timeLeft, Contest.State state)
    {
        if (state != Contest.State.Finished) return;
        StopWatchingContest();
        EventEndedCanvas.ShowPanel();
    }

    void StopWatchingContest()
    {
        if (watchedContest == null) return;
        watchedContest.Tick -= OnContestTick;
        watchedContest = null;
    }

    /// <summary>Back to one pedestal and one repair point at level 1 with no managers and no money; reloads the city.</summary>
    public void ResetProgress()
    {
        var record = Context.Record;
        Context.Statistics.RunEnded(Context.Wallet.EarnedOverall);
        record.pedestalsEnabled = 1;
        record.repairPointsEnabled = 1;
        for (int i = 0; i < CityShape.PointsPerKind; i++)
        {
            if (i < record.pedestals.Length && record.pedestals[i] != null) ResetPoint(record.pedestals[i], i);
            if (i < record.repair.Length && record.repair[i] != null) ResetPoint(record.repair[i], i);
        }
        Context.Wallet.Money = 0;
        Context.Wallet.EarnedOverall = 0;
        SceneLoader.Load(city);
    }

    static void ResetPoint(SalesPointSave point, int index)
    {
        point.isEnabled = index == 0;
        point.level = 1;
        point.isManagerEnabled = false;
    }

    /// <summary>Debug grant bound to the settings panel.</summary>
    public void GetLotsOfMoney()
    {
        Context.Wallet.Money = 1e39;
        Context.Wallet.Gold = 100;
    }
}
