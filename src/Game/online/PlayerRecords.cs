using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The game's only gateway to the cloud database: every path and key, every read and write, the
/// connection flag and the offset between the device clock and the server clock.
/// </summary>
public class PlayerRecords
{
    public const string SavesKey = "saves";
    public const string UnreadableSavesKey = "saves_unreadable";
    public const string UsersKey = "users";
    public const string EventsKey = "events";
    public const string EventsDataKey = "events_data";
    public const int LeaderboardTopRows = 4;
    /// <summary>A kept save longer than this (a save of the game is a few kilobytes) is kept cut to this length.</summary>
    public const int MaxKeptSaveBytes = 8 << 20;

    public static TimeSpan clientServerTimeOffset => GameSession.CurrentOrNull?.Existing<PlayerRecordsState>()?.clientServerTimeOffset ?? TimeSpan.Zero;
    /// <summary>The device clock; tests put a fixed one here.</summary>
    public static IClock Clock => GameSession.CurrentOrNull?.Clock ?? SystemClock.Instance;

    /// <summary>The contests and their entries, standings and leaderboards.</summary>
    public ContestRecords Contests { get; } = new();
    public bool Connected { get; private set; }

    readonly List<IDisposable> subscriptions = new();

    public static PlayerRecords Instance => ThisGame.instance ??= new PlayerRecords();

    static IRealtimeDatabase Db => GameSession.Current.Online.Database ?? throw new InvalidOperationException("[Database]: no database service is running");
    internal static string? UserId => GameSession.Current.Accounts.User?.UserId;
    internal static DatabaseReference Root => Db.RootReference;

    // ---- connection -------------------------------------------------------------------------

    public void Init()
    {
        Connected = false;
        if (GameSession.Current.Online.IsInitialised) { InitialLoad(); return; }
        GameSession.Current.Online.OnServicesReady += InitialLoad;
    }

    public void InitialLoad()
    {
        GameSession.Current.Online.OnServicesReady -= InitialLoad;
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
    public static DateTime GetCurrentTime() => Clock.Now + clientServerTimeOffset;

    public static DateTime ToServerTime(DateTime localTime) => localTime + clientServerTimeOffset;

    public async Task<bool> CalculateTimeOffset()
    {
        var uid = UserId;
        if (uid == null) return false;
        var health = GameSession.Current.SaveHealth;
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
        ThisGame.clientServerTimeOffset = new TimeSpan(serverTime.Ticks - Clock.Now.Ticks);
        if (GameSession.Current.Online.LogsEnabled) Log.Info(string.Format("[Online] Client Server Time Offset = {0}", clientServerTimeOffset));
        return true;
    }

    // ---- save -------------------------------------------------------------------------------

    public async Task<GameSave?> LoadGameSave() => (await ReadGameSave()).Save;

    /// <summary>Reads the save field by field and keeps the stored text, so a save that cannot be used is never lost.</summary>
    internal async Task<StoredSave> ReadGameSave()
    {
        // Against the game server the save is played from the device's copy, synced first when the server answers.
        if (SaveSync.IsActive) return await SaveSync.ReadAsync() is { } copy ? ParseSave(copy, null) : StoredSave.None;
        var uid = UserId;
        if (uid == null) return StoredSave.None;
        var snap = await Root.Child(SavesKey).Child(uid).GetValueAsync();
        if (snap == null || !snap.Exists) return StoredSave.None;
        return ParseSave(snap.GetRawJsonValue()!, null);
    }

    /// <summary>The save another player of this device keeps in the database, read field by field; no save when there is none.</summary>
    internal async Task<StoredSave> ReadGameSaveOf(string uid)
    {
        if (!DatabasePath.IsValidKey(uid)) return StoredSave.None;
        var snap = await Root.Child(SavesKey).Child(uid).GetValueAsync();
        if (snap == null || !snap.Exists) return StoredSave.None;
        return ParseSave(snap.GetRawJsonValue()!, "saves/" + uid);
    }

    /// <summary>
    /// The newest earlier copy of the database that holds a usable save of this player, or null:
    /// when the database keeps no copies, or none of them holds one.
    /// </summary>
    internal async Task<StoredSave?> ReadBackedUpSave()
    {
        var uid = UserId;
        if (uid == null || GameSession.Current.Online.Database is not IBackedUpDatabase backups) return null;
        foreach (var copy in await backups.ReadBackupsAsync(DatabasePath.Join([SavesKey, uid])))
        {
            if (!copy.Value.Exists) continue;
            var stored = ParseSave(copy.Value.GetRawJsonValue()!, copy.FilePath);
            if (stored.Save != null) return stored;
        }
        return null;
    }

    /// <summary>True when the database keeps earlier copies of itself on this machine.</summary>
    public bool KeepsBackups => GameSession.Current.Online.Database is IBackedUpDatabase;

    /// <summary>Every earlier copy of the database that holds a usable save of this player, newest first.</summary>
    internal async Task<IReadOnlyList<StoredSave>> ReadBackedUpSaves()
    {
        var uid = UserId;
        if (uid == null || GameSession.Current.Online.Database is not IBackedUpDatabase backups) return [];
        var found = new List<StoredSave>();
        foreach (var copy in await backups.ReadBackupsAsync(DatabasePath.Join([SavesKey, uid])))
        {
            if (!copy.Value.Exists) continue;
            var stored = ParseSave(copy.Value.GetRawJsonValue()!, copy.FilePath);
            if (stored.Save != null) found.Add(stored);
        }
        return found;
    }

    /// <summary>Holds (or releases) the database's earlier copies through the writes that follow; nothing when it keeps no copies.</summary>
    internal Task HoldCopies(bool hold) => GameSession.Current.Online.Database is IBackedUpDatabase backups ? backups.HoldCopiesAsync(hold) : Task.CompletedTask;

    /// <summary>Keeps the database as it is once the writes issued before are on disk, through the writes that follow; nothing when it keeps no copies.</summary>
    internal Task KeepGeneration() => GameSession.Current.Online.Database is IBackedUpDatabase backups ? backups.KeepGenerationAsync() : Task.CompletedTask;

    /// <summary>Writes the save like <see cref="SetGameSave"/> and gives the write to wait for.</summary>
    internal Task WriteGameSave(GameSave save)
    {
        if (SaveSync.IsActive) return WriteDeviceCopy(save);
        var uid = UserId ?? throw new InvalidOperationException("nobody is signed in; the save has nowhere to go");
        var (bytes, length) = saveWriter.Write(save);
        var write = Db.SetRawJsonValueAsync(SavePathOf(uid), bytes, length, SaveWriter.Return);
        TrackSave(write);
        return write;
    }

    /// <summary>Keeps the database file as it is now next to it; null when the database keeps no files.</summary>
    internal async Task<string?> KeepDatabaseFileAside(string reason)
    {
        if (GameSession.Current.Online.Database is not IBackedUpDatabase backups) return null;
        var kept = await backups.KeepFileAsideAsync(reason);
        if (kept != null) Log.Warning($"[Database]: kept the database file as {kept}: {reason}");
        return kept;
    }

    static StoredSave ParseSave(string raw, string? from)
    {
        var catalogue = SaveBook.Catalogue;
        var fixes = new List<string>();
        var save = GameSaveReader.Read(raw, catalogue.cities.Count, catalogue.eventCities.Count, fixes);
        if (save != null) return new StoredSave(save, raw, null, fixes, from);
        const string notASave = "the stored value is not a save object";
        if (from == null) Log.Error($"[Database]: the stored save could not be read: {notASave}");
        return new StoredSave(null, raw, notASave, fixes, from);
    }

    public void SetGameSave(GameSave save)
    {
        if (SaveSync.IsActive) { WriteDeviceCopy(save); return; }
        var uid = UserId;
        if (uid == null) { Log.Warning("[Database]: nobody is signed in; the save was not written"); return; }
        var (bytes, length) = saveWriter.Write(save);
        LastSaveWrite = Db.SetRawJsonValueAsync(SavePathOf(uid), bytes, length, SaveWriter.Return);
        TrackSave(LastSaveWrite);
    }

    /// <summary>The save into the device's copy, which sends it on to the game server when it answers.</summary>
    Task WriteDeviceCopy(GameSave save)
    {
        var (bytes, length) = saveWriter.Write(save);
        LastSaveWrite = SaveSync.Write(bytes, length);
        TrackSave(LastSaveWrite);
        return LastSaveWrite;
    }

    /// <summary>The write of the latest save; a purchase is confirmed to its store only once the save that granted it is stored.</summary>
    internal Task? LastSaveWrite { get; private set; }

    readonly SaveWriter saveWriter = new();
    string? savePathUid, savePath;

    /// <summary>saves/uid, checked and joined once per signed-in user rather than once per autosave.</summary>
    string SavePathOf(string uid)
    {
        if (uid == savePathUid) return savePath!;
        DatabasePath.Check(uid);
        savePath = DatabasePath.Join([SavesKey, uid]);
        savePathUid = uid;
        return savePath;
    }

    /// <summary>The folder beside the database where stored saves the game could not use as they were are kept.</summary>
    public const string KeptSavesFolder = "saves_unreadable";
    /// <summary>How many kept saves the folder holds; the oldest go first.</summary>
    public const int KeptSavesLimit = 5;

    /// <summary>The folder of kept saves: beside the embedded database, in the services' folder or else the data folder.</summary>
    public static string KeptSavesDir => Path.Combine(AppPaths.ServiceDataDirOverride ?? AppPaths.UserDataDir, KeptSavesFolder);

    /// <summary>
    /// Keeps a stored save the game cannot use as it is (or repaired) as a file in
    /// <see cref="KeptSavesDir"/> before anything replaces it: never inside the database, where it
    /// would be written out again with every save and copied into every backup. The newest
    /// <see cref="KeptSavesLimit"/> are kept, each cut to <see cref="MaxKeptSaveBytes"/> bytes
    /// (so the folder never holds more than a few tens of megabytes). Null when it could not be written.
    /// </summary>
    internal string? KeepUnreadableSave(string rawJson, string reason)
    {
        var uid = UserId;
        if (uid == null) return null;
        var stamp = ((long)(TimeUtils.GetUnixTimestampFromDateTime(GetCurrentTime()) * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return KeepSaveFile(uid, stamp, rawJson, reason);
    }

    static string? KeepSaveFile(string uid, string stamp, string rawJson, string reason)
    {
        try
        {
            var dir = KeptSavesDir;
            Directory.CreateDirectory(dir);
            var name = SafeName(uid) + "-" + stamp;
            var path = Path.Combine(dir, name + ".json");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{name}-{n}.json");
            var bytes = System.Text.Encoding.UTF8.GetBytes(rawJson);
            bool cut = bytes.Length > MaxKeptSaveBytes;
            AtomicFile.WriteAllBytes(path, cut ? bytes.AsSpan(0, MaxKeptSaveBytes) : bytes);
            foreach (var old in Directory.GetFiles(dir, "*.json").OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).Skip(KeptSavesLimit))
                File.Delete(old);
            Log.Warning($"[Database]: the stored save could not be used as it was ({reason}); kept the stored text as {path}" + (cut ? $" (its first {MaxKeptSaveBytes} of {bytes.Length} bytes)" : ""));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Database]: the stored save could not be used as it was ({reason}) and could not be kept: {e.Message}");
            return null;
        }
    }

    static string SafeName(string uid) => new(uid.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray());

    /// <summary>Saves an earlier build kept inside the database move out to files; the database no longer carries them.</summary>
    internal async Task MoveKeptSavesOut()
    {
        var uid = UserId;
        if (uid == null) return;
        var kept = Root.Child(UnreadableSavesKey).Child(uid);
        var snap = await kept.GetValueAsync();
        if (snap == null || !snap.Exists) return;
        foreach (var child in snap.Children)
            if (KeepSaveFile(uid, child.Key ?? "0", child.Value as string ?? child.GetRawJsonValue() ?? "", "kept inside the database by an earlier build") == null) return;
        Forget(kept.RemoveValueAsync(), "removing the saves kept inside the database");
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
        SaveSync.Forget(uid);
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

    /// <summary>
    /// A save write is not waited for either, but its outcome is the game's save health: a failure
    /// tells the player progress is not being saved, the next success that it is again. Reported
    /// on the main thread that wrote.
    /// </summary>
    static void TrackSave(Task write)
    {
        SynchronizationContext? mainThread = GameLoop.HasCurrent ? GameLoop.Current.MainThread : null;
        // The outcome belongs to the game that wrote, whichever thread finishes the write.
        var health = GameSession.Current.SaveHealth;
        write.ContinueWith(t =>
        {
            Action report = t.IsCompletedSuccessfully ? health.ReportSaved : () => ReportWriteFailure(health, t.Exception!.GetBaseException());
            if (!t.IsCompletedSuccessfully) Log.Error($"[Database]: writing the save failed: {t.Exception?.GetBaseException().Message}");
            if (mainThread != null) mainThread.Post(static a => ((Action)a!)(), report);
            else report();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or OutOfMemoryException;

    static void ReportWriteFailure(SaveHealth health, Exception e) => health.ReportFailure(e switch
    {
        Services.Server.SaveRefusedException => "the game server did not accept it",
        DirectoryNotFoundException => "the save folder is gone",
        UnauthorizedAccessException => "the save folder cannot be written",
        IOException io when io.HResult == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => "the save file cannot be written",
    });

    static PlayerRecordsState ThisGame => GameSession.Current.Part<PlayerRecordsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class PlayerRecordsState : IDisposable
    {
        public PlayerRecords? instance;
        public TimeSpan clientServerTimeOffset;

        // The game's live subscriptions end with it.
        public void Dispose()
        {
            if (instance == null) return;
            foreach (var s in instance.subscriptions) s.Dispose();
            instance.subscriptions.Clear();
        }
    }
}

