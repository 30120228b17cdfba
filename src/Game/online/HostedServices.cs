using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Auth.Oidc;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The hosted services of one game, held by its session (<c>session.Online</c>): the database and
/// the account service, whether they are ready, the sign-in settings, the browser and HTTP client
/// of the sign-in, the hosted-services layer's log switch and why the save could not be opened at
/// start-up. By default they are the embedded ones: a database file and the account records in the
/// service folder, the device's anonymous account and its sign-in in the user data folder. They
/// close with the game.
/// </summary>
public sealed class HostedServices : IDisposable
{
    readonly GameSession session;
    HttpClient? http;
    SignInSettings? signInSettings;
    string? startFailure;

    /// <summary>The services of <paramref name="session"/>'s game.</summary>
    public HostedServices(GameSession session) => this.session = session ?? throw new ArgumentNullException(nameof(session));

    /// <summary>How long the end of the game waits for the database to write what is pending.</summary>
    internal TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>False when the database was still writing when the game ended.</summary>
    internal bool ClosedInTime { get; private set; } = true;

    public bool IsInitialised { get; private set; }
    public IRealtimeDatabase? Database { get; private set; }
    public IAuthService? Auth { get; private set; }

    /// <summary>Called once the services are ready.</summary>
    public event Action? OnServicesReady;

    /// <summary>Whether the hosted-services layer writes its diagnostic lines.</summary>
    public bool LogsEnabled { get; set; } = true;

    /// <summary>Why the save could not be opened at start-up (another running copy holds it, or the folder is unusable); none when it opened.</summary>
    public string? StartFailure
    {
        // Only while the services are still down: a later start (or a test's own services) that opened them has nothing to report.
        get => IsInitialised ? null : startFailure;
        internal set => startFailure = value;
    }

    /// <summary>The sign-in settings; the shipped file unless a test or host sets others.</summary>
    public SignInSettings SignInSettings
    {
        get => signInSettings ??= SignInSettings.Shipped;
        set => signInSettings = value;
    }

    /// <summary>Where the player signs in to Google: the system browser unless a test sets another.</summary>
    public IBrowser Browser { get; set; } = new SystemBrowser();

    /// <summary>The HTTP client of the sign-in services.</summary>
    public HttpClient Http => http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Makes <paramref name="database"/> and <paramref name="auth"/> the services of this game and checks them (<see cref="Init()"/>).</summary>
    public void Init(IRealtimeDatabase database, IAuthService auth)
    {
        Database = database;
        Auth = auth;
        // Against the game server the device keeps its own copy of the save and plays from it.
        if (database is Services.Server.ServerRealtimeDatabase server) session.SaveSync.Open(server, AppPaths.UserDataDir);
        Init();
    }

    /// <summary>
    /// Checks the services of this game; when they are there, reports them ready. A failed check is
    /// logged and not retried.
    /// </summary>
    public void Init()
    {
        var check = Database != null && Auth != null
            ? Task.CompletedTask
            : Task.FromException(new InvalidOperationException("no database or account service was chosen for this run"));
        check.ContinueWith(OnChecked, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The hosted-services core module's start: its log switch, then the check of the services chosen for this game.</summary>
    public void StartCore(bool logsEnabled)
    {
        LogsEnabled = logsEnabled;
        Log.Info("[Online] Initialization started");
        Init();
        Log.Info("[Online] Initialization finished");
    }

    void OnChecked(Task check)
    {
        if (check.IsCanceled)
        {
            if (LogsEnabled) Log.Error("[Online]: the start of the services was cancelled");
            return;
        }
        if (check.IsFaulted)
        {
            if (LogsEnabled) Log.Error(string.Format("[Online]: the services could not start: {0}", check.Exception!.GetBaseException().Message));
            return;
        }
        if (LogsEnabled) Log.Info("[Online]: the services are ready to start");
        IsInitialised = true;
        OnServicesReady?.Invoke();
    }

    /// <summary>
    /// Opens the embedded services: the database and the account records in the service folder
    /// (<c>--service-dir</c>, else <paramref name="userDataDir"/>), the device's account in <paramref name="userDataDir"/>.
    /// </summary>
    public EmbeddedRealtimeDatabase InitEmbedded(string userDataDir, IClock clock)
    {
        var serviceDir = AppPaths.ServiceDataDirOverride ?? userDataDir;
        var db = new EmbeddedRealtimeDatabase(Path.Combine(serviceDir, OnlineServices.DatabaseFileName), clock, m => Log.Warning("[Database]: " + m));
        var auth = new DeviceAnonymousAuth(Path.Combine(userDataDir, OnlineServices.DeviceUserFileName), m => Log.Warning("[Accounts]: " + m), () => SavedUsers(db), ownStore: serviceDir == userDataDir);
        Init(db, EmbeddedAccounts(serviceDir, userDataDir, auth, clock));
        return db;
    }

    /// <summary>Real accounts over the device's anonymous one: records in <paramref name="serviceDir"/>, the device's sign-in in <paramref name="userDataDir"/>.</summary>
    public EmbeddedAccountService EmbeddedAccounts(string serviceDir, string userDataDir, IAuthService deviceAnonymous, IClock clock)
    {
        var settings = SignInSettings;
        var trusted = settings.IsGoogleSetUp ? new IdTokenVerifier([settings.GoogleIssuer()], Http, clock) : null;
        return new EmbeddedAccountService(new AccountStore(serviceDir, clock), deviceAnonymous, new DeviceSession(userDataDir), trusted, m => Log.Warning("[Accounts]: " + m));
    }

    /// <summary>The players that have a save in <paramref name="database"/>: the keys under saves that hold a save object.</summary>
    public static async Task<IReadOnlyList<string>> SavedUsers(IRealtimeDatabase database)
    {
        var saves = await database.GetValueAsync(PlayerRecords.SavesKey);
        return saves.Children.Where(c => c.Value is IDictionary<string, object?>).Select(c => c.Key!).ToList();
    }

    // Closes an embedded database, which writes what is pending, waiting at most timeout; false when it was still writing then.
    bool Close(TimeSpan timeout)
    {
        bool finished = true;
        if (Database is EmbeddedRealtimeDatabase embedded) finished = embedded.Close(timeout);
        else (Database as IDisposable)?.Dispose();
        Database = null;
        Auth = null;
        return finished;
    }

    // The game ends with its loop: the database writes what is pending and lets its file go.
    public void Dispose()
    {
        ClosedInTime = Close(CloseTimeout);
        http?.Dispose();
        http = null;
    }
}
