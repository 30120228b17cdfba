using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Database;
using Xunit;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A headless game with the embedded services in a folder of its own: a fixed clock two hours
/// ahead of UTC, an anonymous player signed in and the database connected.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public static readonly DateTime StartUtc = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public string Dir { get; }
    public HeadlessHost Host { get; private set; } = null!;
    /// <summary>The game the fixture runs.</summary>
    public GameSession Session => GameSession.Of(Host.Loop);
    public ManualClock Clock { get; } = new(StartUtc, TimeSpan.FromHours(2));
    public EmbeddedRealtimeDatabase Store { get; private set; } = null!;
    public RecordingDatabase Db { get; private set; } = null!;
    public MemoryLogSink Logs { get; } = new();
    readonly bool ownsDir;
    readonly AccountsSetUp? accounts;

    /// <summary>
    /// Real accounts: the database and the account records in <see cref="ServiceDir"/>, which
    /// several fixtures (devices, reinstalls) share, with Google from <see cref="Settings"/>.
    /// </summary>
    public sealed record AccountsSetUp(string ServiceDir, SignInSettings? Settings = null, Glintwhistle.Services.Auth.Oidc.IBrowser? Browser = null);

    public OnlineFixture(CitiesDatabase? catalogue = null, string? dir = null, AccountsSetUp? accounts = null)
    {
        ownsDir = dir == null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "gw-game-" + Guid.NewGuid().ToString("N"));
        this.accounts = accounts;
        Start(catalogue);
    }

    /// <summary>Where the database lives: the service folder with real accounts, else the data folder.</summary>
    public string ServiceDir => accounts?.ServiceDir ?? Dir;

    public string Uid => Session.Accounts.User!.UserId;
    public string SavePath => "saves/" + Uid;
    IRealtimeDatabase Api => Store;

    void Start(CitiesDatabase? catalogue)
    {
        Host = new HeadlessHost(dataDir: Dir);
        var online = Session.Online;
        Session.Clock = Clock;
        Store = new EmbeddedRealtimeDatabase(Path.Combine(ServiceDir, OnlineServices.DatabaseFileName), Clock, m => Log.Warning("[Database]: " + m));
        Db = new RecordingDatabase(Store);
        var store = Store;
        IAuthService auth = new DeviceAnonymousAuth(Path.Combine(Dir, OnlineServices.DeviceUserFileName), savedUsers: () => HostedServices.SavedUsers(store));
        if (accounts != null)
        {
            if (accounts.Settings != null) online.SignInSettings = accounts.Settings;
            if (accounts.Browser != null) online.Browser = accounts.Browser;
            auth = online.EmbeddedAccounts(accounts.ServiceDir, Dir, auth, Clock);
        }
        online.Init(Db, auth);
        Session.Accounts.Init("", authAnonymously: true);
        try
        {
            Assert.True(WaitFor(() => Session.Accounts.User != null && Session.Saves.HasConnection()), "sign-in and connection");
        }
        catch
        {
            Shutdown();
            throw;
        }
        if (catalogue != null) UseCatalogue(catalogue);
    }

    /// <summary>Publishes <paramref name="catalogue"/> the way the planet map does.</summary>
    public void UseCatalogue(CitiesDatabase catalogue)
    {
        var map = new GameObject("Planet");
        EngineObject.DontDestroyOnLoad(map);
        map.AddComponent(new PlanetUIController { citiesDatabase = catalogue });
    }

    /// <summary>Steps frames, giving the service threads time, until the condition holds or half a minute passes (tests run side by side, so the machine may be busy).</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    public T Run<T>(Task<T> task)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            Thread.Yield();
        }
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task) => Run(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default));

    public bool Load() => Run(Session.Saves.Load());

    public DataSnapshot Read(string path) => Run(Api.GetValueAsync(path));

    public void Write(string path, string rawJson) => Run(Api.SetRawJsonValueAsync(path, rawJson));

    public void WriteValue(string path, object? value) => Run(Api.SetValueAsync(path, value));

    /// <summary>Waits until the store has applied and written everything issued so far.</summary>
    public void Flush() => Run(Store.FlushAsync());

    /// <summary>The stored saves kept aside as files for the signed-in player, oldest first.</summary>
    public List<string> KeptSaves()
    {
        var dir = Path.Combine(ServiceDir, SaveRecords.KeptSavesFolder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, Uid + "-*.json").OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText).ToList();
    }

    /// <summary>Removes every kept save file.</summary>
    public void ForgetKeptSaves()
    {
        var dir = Path.Combine(ServiceDir, SaveRecords.KeptSavesFolder);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Builds a minimal city scene: level, HUD, quit dialog and the keyboard, then the controller that refers to them.</summary>
    public static GameController BuildCity(string sceneName, int cityId, bool isEvent = false)
    {
        var level = new GameObject("Level").AddComponent<LevelController>();
        var hud = new GameObject("HUD").AddComponent<GameUIController>();
        var quit = new GameObject("Quit").AddComponent<QuitUIController>();
        new GameObject("EventEnded").AddComponent<EventEndedCanvas>();
        new GameObject("Managers").AddComponent<ManagersShopUIBehavior>();
        new GameObject("Keyboard").AddComponent<DesktopKeys>();
        return new GameObject("GameController").AddComponent(new GameController
        {
            city = sceneName,
            cityId = cityId,
            isEvent = isEvent,
            levelController = level,
            gameUIController = hud,
            quitUI = quit,
        });
    }

    public GameController EnterCity(string sceneName, int cityId, bool isEvent = false)
    {
        Host.Scenes.Register(sceneName, _ => BuildCity(sceneName, cityId, isEvent));
        Host.Scenes.LoadScene(sceneName);
        return GameController.instance!;
    }

    /// <summary>A catalogue made in code, numbered like the shipped one.</summary>
    public static CitiesDatabase Catalogue(int cities, int eventCities, int pedestals = 10, int repairs = 10)
    {
        var db = new CitiesDatabase();
        for (int i = 0; i < cities; i++) db.cities.Add(new CityData { name = "City " + i, sceneName = "City" + i, pedestalsAmount = pedestals, repairsAmount = repairs });
        for (int i = 0; i < eventCities; i++) db.eventCities.Add(new CityData { name = "Event " + i, sceneName = "Event" + i, pedestalsAmount = pedestals, repairsAmount = repairs });
        db.Init();
        return db;
    }

    /// <summary>Ends the run as a closed process would: the store writes what it holds, every static is forgotten.</summary>
    public void Shutdown()
    {
        Host.Dispose();
        Store.Dispose(); // the services hold the recording wrapper, which does not own the store
    }

    public void Dispose()
    {
        if (GameLoop.HasCurrent) Shutdown();
        Logs.Dispose();
        if (ownsDir) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
