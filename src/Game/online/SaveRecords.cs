using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The player's stored save: read field by field with its stored text kept, written (to the
/// database, or to the device's copy when playing against the game server) with the outcome told
/// to the save's health, the database's earlier copies that hold it, and the kept saves: stored
/// saves the game could not use as they were, kept as files beside the database. Belongs to the
/// player's records (<see cref="PlayerRecords.Saves"/>), whose database and signed-in player it uses.
/// </summary>
public sealed class SaveRecords
{
    /// <summary>A kept save longer than this (a save of the game is a few kilobytes) is kept cut to this length.</summary>
    public const int MaxKeptSaveBytes = 8 << 20;

    readonly PlayerRecords records;

    public SaveRecords(PlayerRecords records) => this.records = records ?? throw new ArgumentNullException(nameof(records));

    SaveSync Sync => records.Session.SaveSync;

    /// <summary>Forgets the device's copy of <paramref name="uid"/>'s save, as the player's data is removed.</summary>
    internal void Forget(string uid) => Sync.Forget(uid);

    public async Task<GameSave?> LoadGameSave() => (await ReadGameSave()).Save;

    /// <summary>Reads the save field by field and keeps the stored text, so a save that cannot be used is never lost.</summary>
    internal async Task<StoredSave> ReadGameSave()
    {
        // Against the game server the save is played from the device's copy, synced first when the server answers.
        if (Sync.IsActive) return await Sync.ReadAsync() is { } copy ? ParseSave(copy, null) : StoredSave.None;
        var uid = records.UserId;
        if (uid == null) return StoredSave.None;
        var snap = await records.Root.Child(PlayerRecords.SavesKey).Child(uid).GetValueAsync();
        if (snap == null || !snap.Exists) return StoredSave.None;
        return ParseSave(snap.GetRawJsonValue()!, null);
    }

    /// <summary>The save another player of this device keeps in the database, read field by field; no save when there is none.</summary>
    internal async Task<StoredSave> ReadGameSaveOf(string uid)
    {
        if (!DatabasePath.IsValidKey(uid)) return StoredSave.None;
        var snap = await records.Root.Child(PlayerRecords.SavesKey).Child(uid).GetValueAsync();
        if (snap == null || !snap.Exists) return StoredSave.None;
        return ParseSave(snap.GetRawJsonValue()!, "saves/" + uid);
    }

    /// <summary>
    /// The newest earlier copy of the database that holds a usable save of this player, or null:
    /// when the database keeps no copies, or none of them holds one.
    /// </summary>
    internal async Task<StoredSave?> ReadBackedUpSave()
    {
        var uid = records.UserId;
        if (uid == null || records.Session.Online.Database is not IBackedUpDatabase backups) return null;
        foreach (var copy in await backups.ReadBackupsAsync(DatabasePath.Join([PlayerRecords.SavesKey, uid])))
        {
            if (!copy.Value.Exists) continue;
            var stored = ParseSave(copy.Value.GetRawJsonValue()!, copy.FilePath);
            if (stored.Save != null) return stored;
        }
        return null;
    }

    /// <summary>True when the database keeps earlier copies of itself on this machine.</summary>
    public bool KeepsBackups => records.Session.Online.Database is IBackedUpDatabase;

    /// <summary>Every earlier copy of the database that holds a usable save of this player, newest first.</summary>
    internal async Task<IReadOnlyList<StoredSave>> ReadBackedUpSaves()
    {
        var uid = records.UserId;
        if (uid == null || records.Session.Online.Database is not IBackedUpDatabase backups) return [];
        var found = new List<StoredSave>();
        foreach (var copy in await backups.ReadBackupsAsync(DatabasePath.Join([PlayerRecords.SavesKey, uid])))
        {
            if (!copy.Value.Exists) continue;
            var stored = ParseSave(copy.Value.GetRawJsonValue()!, copy.FilePath);
            if (stored.Save != null) found.Add(stored);
        }
        return found;
    }

    /// <summary>Holds (or releases) the database's earlier copies through the writes that follow; nothing when it keeps no copies.</summary>
    internal Task HoldCopies(bool hold) => records.Session.Online.Database is IBackedUpDatabase backups ? backups.HoldCopiesAsync(hold) : Task.CompletedTask;

    /// <summary>Keeps the database as it is once the writes issued before are on disk, through the writes that follow; nothing when it keeps no copies.</summary>
    internal Task KeepGeneration() => records.Session.Online.Database is IBackedUpDatabase backups ? backups.KeepGenerationAsync() : Task.CompletedTask;

    /// <summary>Writes the save like <see cref="SetGameSave"/> and gives the write to wait for.</summary>
    internal Task WriteGameSave(GameSave save)
    {
        if (Sync.IsActive) return WriteDeviceCopy(save);
        var uid = records.UserId ?? throw new InvalidOperationException("nobody is signed in; the save has nowhere to go");
        var (bytes, length) = saveWriter.Write(save);
        var write = records.Db.SetRawJsonValueAsync(SavePathOf(uid), bytes, length, SaveWriter.Return);
        TrackSave(write);
        return write;
    }

    /// <summary>Keeps the database file as it is now next to it; null when the database keeps no files.</summary>
    internal async Task<string?> KeepDatabaseFileAside(string reason)
    {
        if (records.Session.Online.Database is not IBackedUpDatabase backups) return null;
        var kept = await backups.KeepFileAsideAsync(reason);
        if (kept != null) Log.Warning($"[Database]: kept the database file as {kept}: {reason}");
        return kept;
    }

    StoredSave ParseSave(string raw, string? from)
    {
        var catalogue = records.Session.Saves.Catalogue;
        var fixes = new List<string>();
        var save = GameSaveReader.Read(raw, catalogue.cities.Count, catalogue.eventCities.Count, fixes);
        if (save != null) return new StoredSave(save, raw, null, fixes, from);
        const string notASave = "the stored value is not a save object";
        if (from == null) Log.Error($"[Database]: the stored save could not be read: {notASave}");
        return new StoredSave(null, raw, notASave, fixes, from);
    }

    public void SetGameSave(GameSave save)
    {
        if (Sync.IsActive) { WriteDeviceCopy(save); return; }
        var uid = records.UserId;
        if (uid == null) { Log.Warning("[Database]: nobody is signed in; the save was not written"); return; }
        var (bytes, length) = saveWriter.Write(save);
        LastSaveWrite = records.Db.SetRawJsonValueAsync(SavePathOf(uid), bytes, length, SaveWriter.Return);
        TrackSave(LastSaveWrite);
    }

    /// <summary>The save into the device's copy, which sends it on to the game server when it answers.</summary>
    Task WriteDeviceCopy(GameSave save)
    {
        var (bytes, length) = saveWriter.Write(save);
        LastSaveWrite = Sync.Write(bytes, length);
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
        savePath = DatabasePath.Join([PlayerRecords.SavesKey, uid]);
        savePathUid = uid;
        return savePath;
    }

    /// <summary>The folder beside the database where stored saves the game could not use as they were are kept.</summary>
    public const string KeptSavesFolder = "saves_unreadable";
    /// <summary>How many kept saves the folder holds; the oldest go first.</summary>
    public const int KeptSavesLimit = 5;

    /// <summary>The folder of kept saves: beside the embedded database, in the services' folder or else the data folder.</summary>
    public string KeptSavesDir => Path.Combine(Storage.ServiceDataDirOverride ?? Storage.UserDataDir, KeptSavesFolder);

    DeviceStorage Storage => records.Session.Loop.Storage;

    /// <summary>
    /// Keeps a stored save the game cannot use as it is (or repaired) as a file in
    /// <see cref="KeptSavesDir"/> before anything replaces it: never inside the database, where it
    /// would be written out again with every save and copied into every backup. The newest
    /// <see cref="KeptSavesLimit"/> are kept, each cut to <see cref="MaxKeptSaveBytes"/> bytes
    /// (so the folder never holds more than a few tens of megabytes). Null when it could not be written.
    /// </summary>
    internal string? KeepUnreadableSave(string rawJson, string reason)
    {
        var uid = records.UserId;
        if (uid == null) return null;
        var stamp = ((long)(TimeUtils.GetUnixTimestampFromDateTime(records.Now) * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return KeepSaveFile(uid, stamp, rawJson, reason);
    }

    string? KeepSaveFile(string uid, string stamp, string rawJson, string reason)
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
        var uid = records.UserId;
        if (uid == null) return;
        var kept = records.Root.Child(PlayerRecords.UnreadableSavesKey).Child(uid);
        var snap = await kept.GetValueAsync();
        if (snap == null || !snap.Exists) return;
        foreach (var child in snap.Children)
            if (KeepSaveFile(uid, child.Key ?? "0", child.Value as string ?? child.GetRawJsonValue() ?? "", "kept inside the database by an earlier build") == null) return;
        PlayerRecords.Forget(kept.RemoveValueAsync(), "removing the saves kept inside the database");
    }

    /// <summary>
    /// A save write is not waited for either, but its outcome is the game's save health: a failure
    /// tells the player progress is not being saved, the next success that it is again. Reported
    /// on the main thread that wrote.
    /// </summary>
    void TrackSave(Task write)
    {
        SynchronizationContext? mainThread = records.Session.Loop.MainThread;
        // The outcome belongs to the game that wrote, whichever thread finishes the write.
        var health = records.Session.SaveHealth;
        write.ContinueWith(t =>
        {
            Action report = t.IsCompletedSuccessfully ? health.ReportSaved : () => PlayerRecords.ReportWriteFailure(health, t.Exception!.GetBaseException());
            if (!t.IsCompletedSuccessfully) Log.Error($"[Database]: writing the save failed: {t.Exception?.GetBaseException().Message}");
            if (mainThread != null) mainThread.Post(static a => ((Action)a!)(), report);
            else report();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
