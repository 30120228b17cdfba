using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Holds the hosted services of this run and says when they are ready. By default they are the
/// embedded ones: a database file and an anonymous device account in the user data folder.
/// </summary>
public static class FirebaseManager
{
    public const string DatabaseFileName = "cloud_database.json";
    public const string DeviceUserFileName = "device_user.txt";

    static bool isInitialised;

    public static bool IsInitialised => isInitialised;
    public static IRealtimeDatabase? Database { get; private set; }
    public static IAuthService? Auth { get; private set; }

    /// <summary>Called once the services are ready.</summary>
    public static event Action? OnFirebaseInitialised;

    /// <summary>Makes <paramref name="database"/> and <paramref name="auth"/> the services of this run and reports them ready.</summary>
    public static void Init(IRealtimeDatabase database, IAuthService auth)
    {
        Database = database;
        Auth = auth;
        isInitialised = true;
        OnFirebaseInitialised?.Invoke();
    }

    /// <summary>Opens the embedded database and the device account in <paramref name="userDataDir"/>.</summary>
    public static EmbeddedRealtimeDatabase InitEmbedded(string userDataDir, IClock clock)
    {
        var db = new EmbeddedRealtimeDatabase(Path.Combine(userDataDir, DatabaseFileName), clock, m => Engine.Log.Warning("[Firebase Database]: " + m));
        var auth = new DeviceAnonymousAuth(Path.Combine(userDataDir, DeviceUserFileName), m => Engine.Log.Warning("[Firebase Auth]: " + m));
        Init(db, auth);
        return db;
    }

    /// <summary>Forgets the services, closing an embedded database (which writes what is pending).</summary>
    public static void Shutdown()
    {
        (Database as IDisposable)?.Dispose();
        Database = null;
        Auth = null;
        isInitialised = false;
        OnFirebaseInitialised = null;
    }
}
