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
        var auth = new DeviceAnonymousAuth(Path.Combine(userDataDir, DeviceUserFileName), m => Engine.Log.Warning("[Firebase Auth]: " + m), () => SavedUsers(db));
        Init(db, auth);
        return db;
    }

    /// <summary>The players that have a save in <paramref name="database"/>: the keys under saves that hold a save object.</summary>
    public static async Task<IReadOnlyList<string>> SavedUsers(IRealtimeDatabase database)
    {
        var saves = await database.GetValueAsync(FirebaseDatabaseController.SavesKey);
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
        if (Database is EmbeddedRealtimeDatabase embedded) finished = embedded.Close(timeout);
        else (Database as IDisposable)?.Dispose();
        Database = null;
        Auth = null;
        isInitialised = false;
        OnFirebaseInitialised = null;
        return finished;
    }
}
