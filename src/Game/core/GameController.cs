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
/// <see cref="CityContext"/>; code of the city reads them there. Scene
/// builders set the fields (or hand over the context) on a new instance and add it with
/// <c>AddComponent(instance)</c>, after the level and the HUD it refers to.
/// </summary>
public class GameController : SceneSingleton<GameController>
{
    public const int AutosavePeriodFrames = 120;
    public const int AutosaveFrame = 10;

    /// <summary>Which dialog asked for the rewarded video now playing (the running game's <see cref="Monetisation.Advertising.CurrentCall"/>).</summary>
    public static string? CurrentAdCall { get => GameSession.Current.Advertising.CurrentCall; set => GameSession.Current.Advertising.CurrentCall = value; }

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
    Contest? watchedContest;

    public CityContext Context => context ??= new CityContext(this.Session, city, cityId, isEvent);

    /// <summary>The running city's scene name.</summary>
    public static string City => instance?.city ?? throw new InvalidOperationException("no city is running: GameController.In(Loop) is not set");

    /// <summary>The designer data of this city: its catalogue entry.</summary>
    public CityData Data
    {
        get
        {
            var catalogue = citiesDatabase ?? Context.Session.Saves.Catalogue;
            return isEvent ? catalogue.eventCities[cityId] : catalogue.cities[cityId];
        }
    }

    void OfferManagerTutorial(double money)
    {
        var level = levelController ?? Context.Level;
        if (isEvent || level == null || !level.isShopOpen) return;
        var steps = TutorialSteps.Shipped;
        if (!Context.Tutorial.TutorialFinished(steps.promotion.step)) return;
        // Offered the moment the first manager is affordable; never once one is hired.
        if (level.AnyManagerHired())
        {
            Context.Tutorial.Retire(steps.manager.step);
            return;
        }
        if (!level.CanHireManager()) return;
        Context.Tutorial.InitTutorialStep(steps.manager.step, steps.manager.Spot, steps.manager.radius, steps.manager.Text(this.Session.Words), ManagersShopUIBehavior.ShowPanel);
    }

    protected override void Awake()
    {
        var c = Context;
        if (levelController != null) levelController.context ??= c;
        c.Level ??= levelController;
        gameUIController?.Attach(c);
        c.Wallet.MoneyValue.Bind((_, money) => OfferManagerTutorial(money), this);
        if (isEvent) c.Wallet.EarnedValue.Bind((_, earned) => this.Session.Saves.SetUserScore(earned), this);
        if (!isEvent || this.Session.Saves.CurrentContest is not { } contest) return;
        watchedContest = contest;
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
        var save = this.Session.Saves.GameSave;
        if (save == null)
        {
            Log.Error($"[GameController] {city} started without a loaded save; the city shows nothing until one is loaded");
            cityStarted = false;
            return;
        }
        var settings = save.settings ?? new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        Loop.VSyncCount = settings.batterySaveEnabled ? 2 : 1;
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
        if (cityStarted && this.Session.Saves.GameSave != null) Context.Statistics.Advance(Time.unscaledDeltaTime);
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
        if (this.Session.Saves.GameSave == null) return;
        RecordOf(this).LastExitedTime = this.Session.Records.Now;
        this.Session.Saves.SaveGame();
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
