using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Auth.Oidc;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Holds the hosted services of this run and says when they are ready. By default they are the
/// embedded ones: a database file and the account records in the service folder, the device's
/// anonymous account and its sign-in in the user data folder.
/// </summary>
public static class OnlineServices
{
    public const string DatabaseFileName = "cloud_database.json";
    public const string DeviceUserFileName = "device_user.txt";


    public static bool IsInitialised => ThisGame.isInitialised;
    public static IRealtimeDatabase? Database => ThisGame.Database;
    public static IAuthService? Auth => ThisGame.Auth;

    /// <summary>Called once the services are ready.</summary>
    public static event Action? OnServicesReady { add => ThisGame.OnServicesReady += value; remove => ThisGame.OnServicesReady -= value; }

    /// <summary>The sign-in settings; the shipped file unless a test or host sets others.</summary>
    public static SignInSettings SignInSettings
    {
        get => ThisGame.signInSettings ??= SignInSettings.Shipped;
        set => ThisGame.signInSettings = value;
    }

    /// <summary>Where the player signs in to Google: the system browser unless a test sets another.</summary>
    public static IBrowser Browser { get => ThisGame.Browser; set => ThisGame.Browser = value; }

    /// <summary>The HTTP client of the sign-in services.</summary>
    public static HttpClient Http => ThisGame.http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The clock ID tokens are checked against: the database layer's.</summary>
    public static IClock Clock => GameSession.CurrentOrNull?.Clock ?? SystemClock.Instance;

    /// <summary>Makes <paramref name="database"/> and <paramref name="auth"/> the services of this run and checks them (<see cref="Init()"/>).</summary>
    public static void Init(IRealtimeDatabase database, IAuthService auth)
    {
        ThisGame.Database = database;
        ThisGame.Auth = auth;
        // Against the game server the device keeps its own copy of the save and plays from it.
        if (database is Services.Server.ServerRealtimeDatabase server) GameSession.Current.SaveSync.Open(server, AppPaths.UserDataDir);
        Init();
    }

    /// <summary>
    /// Checks the services of this run; when they are there, reports them ready. A failed check is
    /// logged and not retried.
    /// </summary>
    public static void Init()
    {
        var check = Database != null && Auth != null
            ? Task.CompletedTask
            : Task.FromException(new InvalidOperationException("no database or account service was chosen for this run"));
        check.ContinueWith(OnChecked, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The hosted-services core module's start: its log switch, then the check of the services chosen for this run.</summary>
    public static void StartCore(bool logsEnabled)
    {
        ServicesStartModule.LogsEnabled = logsEnabled;
        Log.Info("[Online] Initialization started");
        Init();
        Log.Info("[Online] Initialization finished");
    }

    static void OnChecked(Task check)
    {
        if (check.IsCanceled)
        {
            if (ServicesStartModule.LogsEnabled) Log.Error("[Online]: the start of the services was cancelled");
            return;
        }
        if (check.IsFaulted)
        {
            if (ServicesStartModule.LogsEnabled) Log.Error(string.Format("[Online]: the services could not start: {0}", check.Exception!.GetBaseException().Message));
            return;
        }
        if (ServicesStartModule.LogsEnabled) Log.Info("[Online]: the services are ready to start");
        ThisGame.isInitialised = true;
        ThisGame.OnServicesReady?.Invoke();
    }

    /// <summary>
    /// Opens the embedded services: the database and the account records in the service folder
    /// (<c>--service-dir</c>, else <paramref name="userDataDir"/>), the device's account in <paramref name="userDataDir"/>.
    /// </summary>
    public static EmbeddedRealtimeDatabase InitEmbedded(string userDataDir, IClock clock)
    {
        var serviceDir = AppPaths.ServiceDataDirOverride ?? userDataDir;
        var db = new EmbeddedRealtimeDatabase(Path.Combine(serviceDir, DatabaseFileName), clock, m => Engine.Log.Warning("[Database]: " + m));
        var auth = new DeviceAnonymousAuth(Path.Combine(userDataDir, DeviceUserFileName), m => Engine.Log.Warning("[Accounts]: " + m), () => SavedUsers(db), ownStore: serviceDir == userDataDir);
        Init(db, EmbeddedAccounts(serviceDir, userDataDir, auth, clock));
        return db;
    }

    /// <summary>Real accounts over the device's anonymous one: records in <paramref name="serviceDir"/>, the device's sign-in in <paramref name="userDataDir"/>.</summary>
    public static EmbeddedAccountService EmbeddedAccounts(string serviceDir, string userDataDir, IAuthService deviceAnonymous, IClock clock)
    {
        var settings = SignInSettings;
        var trusted = settings.IsGoogleSetUp ? new IdTokenVerifier([settings.GoogleIssuer()], Http, clock) : null;
        return new EmbeddedAccountService(new AccountStore(serviceDir, clock), deviceAnonymous, new DeviceSession(userDataDir), trusted, m => Engine.Log.Warning("[Accounts]: " + m));
    }

    /// <summary>The players that have a save in <paramref name="database"/>: the keys under saves that hold a save object.</summary>
    public static async Task<IReadOnlyList<string>> SavedUsers(IRealtimeDatabase database)
    {
        var saves = await database.GetValueAsync(PlayerRecords.SavesKey);
        return saves.Children.Where(c => c.Value is IDictionary<string, object?>).Select(c => c.Key!).ToList();
    }

    /// <summary>Forgets the services, closing an embedded database (which writes what is pending).</summary>
    public static void Shutdown() => Shutdown(TimeSpan.FromSeconds(30));

    /// <summary>
    /// As <see cref="Shutdown()"/>, waiting at most <paramref name="timeout"/> for the database to
    /// write what is pending; false when it was still writing then.
    /// </summary>
    public static bool Shutdown(TimeSpan timeout)
    {
        bool finished = true;
        // Without a running game there are no services to close.
        if (GameSession.CurrentOrNull == null) return finished;
        if (Database is EmbeddedRealtimeDatabase embedded) finished = embedded.Close(timeout);
        else (Database as IDisposable)?.Dispose();
        ThisGame.Database = null;
        ThisGame.Auth = null;
        ThisGame.isInitialised = false;
        ThisGame.OnServicesReady = null;
        ThisGame.signInSettings = null;
        Browser = new SystemBrowser();
        return finished;
    }

    static OnlineServicesState ThisGame => GameSession.Current.Part<OnlineServicesState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    internal sealed class OnlineServicesState : IDisposable
    {
        /// <summary>How long the end of the game waits for the database to write what is pending.</summary>
        public TimeSpan CloseTimeout = TimeSpan.FromSeconds(30);
        /// <summary>False when the database was still writing when the game ended.</summary>
        public bool ClosedInTime = true;
        public bool isInitialised;
        public HttpClient? http;
        public SignInSettings? signInSettings;
        public IRealtimeDatabase? Database;
        public IAuthService? Auth;
        public Action? OnServicesReady;
        public IBrowser Browser = new SystemBrowser();

        // The game ends with its loop: the database writes what is pending and lets its file go.
        public void Dispose()
        {
            if (Database is EmbeddedRealtimeDatabase embedded) ClosedInTime = embedded.Close(CloseTimeout);
            else (Database as IDisposable)?.Dispose();
            ThisGame.Database = null;
            ThisGame.Auth = null;
            http?.Dispose();
            http = null;
        }
    }
}
