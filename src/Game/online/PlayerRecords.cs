using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The game's only gateway to the cloud database: every path and key, the connection flag, the
/// offset between the device clock and the server clock and the player's name; the save's reads,
/// writes and kept copies are <see cref="Saves"/>', the contests' <see cref="Contests"/>'. The
/// game's session holds one.
/// </summary>
public sealed class PlayerRecords : IDisposable
{
    public const string SavesKey = "saves";
    public const string UnreadableSavesKey = "saves_unreadable";
    public const string UsersKey = "users";
    public const string EventsKey = "events";
    public const string EventsDataKey = "events_data";
    public const int LeaderboardTopRows = 4;

    readonly List<IDisposable> subscriptions = new();

    public PlayerRecords(GameSession session)
    {
        Session = session ?? throw new ArgumentNullException(nameof(session));
        Contests = new ContestRecords(this);
        Saves = new SaveRecords(this);
    }

    /// <summary>The game these records belong to.</summary>
    internal GameSession Session { get; }

    /// <summary>How far the server's clock is ahead of the device's, as last measured.</summary>
    public TimeSpan ClientServerTimeOffset { get; private set; }

    /// <summary>The device clock: the game's, which tests set.</summary>
    public IClock Clock => Session.Clock;

    /// <summary>The contests and their entries, standings and leaderboards.</summary>
    public ContestRecords Contests { get; }

    /// <summary>The player's stored save: its reads and writes, the database's earlier copies and the kept saves.</summary>
    public SaveRecords Saves { get; }

    public bool Connected { get; private set; }

    /// <summary>The running game's records.</summary>
    public static PlayerRecords Instance => GameSession.Current.Records;

    /// <summary>The running game's clock, corrected to the server's time.</summary>
    public static DateTime GetCurrentTime() => GameSession.Current.Records.Now;

    /// <summary>Writes the running game's save.</summary>
    public static void SetGameSave(GameSave save) => GameSession.Current.Records.Saves.SetGameSave(save);

    /// <summary>The rows of the running game's leaderboard of <paramref name="contest"/>.</summary>
    public static Task<List<LeaderboardData>?> GetLeaderboard(Contest contest) => GameSession.Current.Records.Contests.GetLeaderboard(contest);

    internal IRealtimeDatabase Db => Session.Online.Database ?? throw new InvalidOperationException("[Database]: no database service is running");
    internal string? UserId => Session.Accounts.User?.UserId;
    internal DatabaseReference Root => Db.RootReference;

    // ---- connection -------------------------------------------------------------------------

    public void Init()
    {
        Connected = false;
        if (Session.Online.IsInitialised) { InitialLoad(); return; }
        Session.Online.OnServicesReady += InitialLoad;
    }

    public void InitialLoad()
    {
        Session.Online.OnServicesReady -= InitialLoad;
        foreach (var s in subscriptions) s.Dispose();
        subscriptions.Clear();
        var connected = Db.GetReference(EmbeddedRealtimeDatabase.ConnectedPath);
        Log.Info(string.Format("Database connected at {0}", connected));
        subscriptions.Add(connected.SubscribeValueChanged(snap =>
        {
            Connected = snap.Value is true;
            Log.Info(string.Format("[Online] Connected: {0}", Connected));
        }));
        var offset = Db.GetReference(EmbeddedRealtimeDatabase.ServerTimeOffsetPath);
        Log.Info(string.Format("Database connected at {0}", offset));
        subscriptions.Add(offset.SubscribeValueChanged(snap => Log.Info(string.Format("[Online] Offset: {0}", snap.Value))));
    }

    // ---- clock ------------------------------------------------------------------------------

    /// <summary>The game's clock: device local time corrected to the server's UTC time.</summary>
    public DateTime Now => Clock.Now + ClientServerTimeOffset;

    public DateTime ToServerTime(DateTime localTime) => localTime + ClientServerTimeOffset;

    public async Task<bool> CalculateTimeOffset()
    {
        var uid = UserId;
        if (uid == null) return false;
        var health = Session.SaveHealth;
        var signInTime = Root.Child(UsersKey).Child(uid).Child("signInTime");
        try { await signInTime.SetValueAsync(ServerValue.Timestamp); }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // The database holds the stamp even when its file cannot be written; a full disk must not keep the player out.
            Log.Error($"[Database]: writing the sign-in time failed: {e.Message}");
            ReportWriteFailure(health, e);
        }
        var snap = await signInTime.GetValueAsync();
        if (snap.Value is not long millis) throw new InvalidDataException($"[Online] {signInTime} holds {snap.GetRawJsonValue() ?? "nothing"}, not whole milliseconds");
        var serverTime = DateTime.UnixEpoch.AddMilliseconds(millis);
        ClientServerTimeOffset = new TimeSpan(serverTime.Ticks - Clock.Now.Ticks);
        if (Session.Online.LogsEnabled) Log.Info(string.Format("[Online] Client Server Time Offset = {0}", ClientServerTimeOffset));
        return true;
    }
    // ---- user -------------------------------------------------------------------------------

    public async Task<string?> GetUsername()
    {
        var uid = UserId;
        if (uid == null) return null;
        var snap = await Root.Child(UsersKey).Child(uid).Child("name").GetValueAsync();
        return snap.Exists && snap.Value is string name ? BoundedName(name) : null;
    }

    public void SetUsername(string username)
    {
        var uid = UserId;
        if (uid == null) return;
        Forget(Root.Child(UsersKey).Child(uid).Child("name").SetValueAsync(username), "writing the user name");
    }

    /// <summary>Removes the player's user record and save; contest entries stay.</summary>
    public void DeleteUserData()
    {
        var uid = UserId;
        if (uid == null) return;
        Forget(Root.Child(UsersKey).Child(uid).RemoveValueAsync(), "removing the user");
        Forget(Root.Child(SavesKey).Child(uid).RemoveValueAsync(), "removing the save");
        Saves.Forget(uid);
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>The longest player name the game shows; a longer stored one is shown cut (the stored text stays as it is).</summary>
    public const int MaxNameLength = 64;

    internal static string BoundedName(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        int cut = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..cut];
    }

    /// <summary>Writes are not waited for; a failure is logged and the next write tries again.</summary>
    internal static void Forget(Task write, string what)
    {
        if (write.IsCompletedSuccessfully) return;
        write.ContinueWith(t => Log.Error($"[Database]: {what} failed: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or OutOfMemoryException;

    internal static void ReportWriteFailure(SaveHealth health, Exception e) => health.ReportFailure(e switch
    {
        Services.Server.SaveRefusedException => "the game server did not accept it",
        DirectoryNotFoundException => "the save folder is gone",
        UnauthorizedAccessException => "the save folder cannot be written",
        IOException io when io.HResult == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => "the save file cannot be written",
    });

    // The game's live subscriptions end with it.
    public void Dispose()
    {
        foreach (var s in subscriptions) s.Dispose();
        subscriptions.Clear();
    }
}
