using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The running city: which city this scene is, the rules every change of money, gold and ad
/// tokens follows, the autosave, the back key and the end of an event city's contest. Scene
/// builders set the fields on a new instance and add it with <c>AddComponent(instance)</c>, after
/// the level and the HUD it refers to.
/// </summary>
public class GameController : Behaviour
{
    public const int AutosavePeriodFrames = 120;
    public const int AutosaveFrame = 10;

    public static GameController? instance;
    /// <summary>Which dialog asked for the rewarded video now playing.</summary>
    public static string? CurrentAdCall;
    /// <summary>Raised after every change of the city's total earnings.</summary>
    public static event Action? EarningsIncreased;

    public CitiesDatabase? citiesDatabase;
    public LevelController? levelController;
    public GameUIController? gameUIController;
    public QuitUIController? quitUI;
    public string city = "";
    public int cityId;
    public bool isEvent;
    public bool uIDebugMode;

    bool cityStarted;
    Contest? watchedContest;

    static GameController Current => instance ?? throw new InvalidOperationException("no city is running: GameController.instance is not set");
    static GameSave Save => FirebaseController.GameSave ?? throw new InvalidOperationException("no save is loaded: run FirebaseController.Load first");

    public static CitySave CitySave => Current.isEvent ? Save.eventCities[Current.cityId] : Save.cities[Current.cityId];

    public static CityData CityData
    {
        get
        {
            var catalogue = Current.citiesDatabase ?? FirebaseController.Catalogue;
            return Current.isEvent ? catalogue.eventCities[Current.cityId] : catalogue.cities[Current.cityId];
        }
    }

    public static string City => Current.city;
    public static int CityId => Current.cityId;
    public static bool IsEvent => Current.isEvent;
    public static bool UIDebugMode => Current.uIDebugMode;

    /// <summary>The city's money. A rise adds to the earnings; the value is kept at 0 or more.</summary>
    public static double Money
    {
        get => CitySave.money;
        set
        {
            var record = CitySave;
            double gain = value - record.money;
            if (gain > 0) EarnedOverall += gain;
            record.money = value >= 0 ? value : 0; // NaN also lands on 0
            Current.gameUIController?.UpdateMoney(record.money);
            OfferManagerTutorial(record.money);
        }
    }

    /// <summary>Total earnings since the last reset; in an event city also the contest score.</summary>
    public static double EarnedOverall
    {
        get => CitySave.earnedOverall;
        set
        {
            CitySave.earnedOverall = value;
            if (Current.isEvent) FirebaseController.SetUserScore(value);
            EarningsIncreased?.Invoke();
        }
    }

    public static int PrestigeMultiplier => CitySave.prestigeMultiplier;

    /// <summary>Game-wide gold; kept at 0 or more, shown in the HUD and written at once.</summary>
    public static int Gold
    {
        get => Save.gold;
        set
        {
            Save.gold = Math.Max(0, value);
            instance?.gameUIController?.UpdateGold(Save.gold);
            FirebaseController.SaveGame();
        }
    }

    /// <summary>Game-wide ad tokens; the same rule as gold.</summary>
    public static int AdTockens
    {
        get => Save.adTokens;
        set
        {
            Save.adTokens = Math.Max(0, value);
            instance?.gameUIController?.UpdateAdTokens(Save.adTokens);
            FirebaseController.SaveGame();
        }
    }

    static void OfferManagerTutorial(double money)
    {
        var c = Current;
        var level = c.levelController ?? LevelController.instance;
        if (c.isEvent || level == null || !level.isShopOpen) return;
        var steps = TutorialSteps.Shipped;
        if (!TutorialController.TutorialFinished(steps.promotion.step) || money <= steps.managerMoney) return;
        TutorialController.InitTutorialStep(steps.manager.step, steps.manager.Spot, steps.manager.radius, steps.manager.text, ManagersShopUIBehavior.ShowPanel);
    }

    protected override void Awake()
    {
        instance = this;
        if (!isEvent || FirebaseController.CurrentContest == null) return;
        watchedContest = FirebaseController.CurrentContest;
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
        var save = FirebaseController.GameSave;
        if (save == null)
        {
            Log.Error($"[GameController] {city} started without a loaded save; the city shows nothing until one is loaded");
            cityStarted = false;
            return;
        }
        var settings = save.settings ?? new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        QualitySettings.vSyncCount = settings.batterySaveEnabled ? 2 : 1;
        GameAudioController.SetMusicVolume(settings.musicVolume);
        GameAudioController.SetAmbientVolume(settings.ambientVolume);
        GameAudioController.SetSoundVolume(settings.effectsVolume);
        var record = CitySave;
        gameUIController?.UpdateGold(save.gold);
        gameUIController?.UpdateMoney(record.money);
        gameUIController?.UpdateAdTokens(save.adTokens);
        levelController?.Init(record.pedestalsEnabled, record.repairPointsEnabled);
    }

    public override void Update()
    {
        // Escape that a focused text field used to cancel its edit does not also open the quit dialog.
        if (EventSystem.BackPressedThisFrame) quitUI?.Show();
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
        if (FirebaseController.GameSave == null) return;
        RecordOf(this).LastExitedTime = FirebaseDatabaseController.GetCurrentTime();
        FirebaseController.SaveGame();
    }

    /// <summary>This controller's own record, even while <see cref="instance"/> already points to the next city.</summary>
    static CitySave RecordOf(GameController c) => c.isEvent ? Save.eventCities[c.cityId] : Save.cities[c.cityId];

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
        var record = CitySave;
        record.pedestalsEnabled = 1;
        record.repairPointsEnabled = 1;
        for (int i = 0; i < CityShape.PointsPerKind; i++)
        {
            if (i < record.pedestals.Length && record.pedestals[i] != null) ResetPoint(record.pedestals[i], i);
            if (i < record.repair.Length && record.repair[i] != null) ResetPoint(record.repair[i], i);
        }
        Money = 0;
        EarnedOverall = 0;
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
        Money = 1e39;
        Gold = 100;
    }
}
