using Glintwhistle.Engine;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The player's save in one game: owns the save tree for the whole run and runs the save load,
/// reload and write, with the contests on offer and the player's name. The database work itself
/// is <see cref="PlayerRecords"/>'s. The game's session holds one; <see cref="SaveBook"/>'s names
/// read the running game's.
/// </summary>
public sealed partial class Saves
{
    public const string DefaultUsernameFormat = "Player {0}";

    readonly GameSession session;
    GameSave? gameSave;
    PlayerRecords? database;
    SaveRepair? repairNotice;
    bool otherPlayersTold;

    public Saves(GameSession session) => this.session = session ?? throw new ArgumentNullException(nameof(session));

    /// <summary>The database layer, set by <see cref="Init"/>.</summary>
    public PlayerRecords? Database => database;

    /// <summary>The save tree; replaced only by a load. Everything else changes it in place.</summary>
    public GameSave? GameSave
    {
        get => gameSave;
        set => gameSave = value;
    }

    /// <summary>The game's clock, corrected to the server's time.</summary>
    DateTime Now => session.Records.Now;

    /// <summary>The catalogue the load works with: the planet map's while it is loaded, else the shipped one.</summary>
    public CitiesDatabase Catalogue => PlanetUIController.CitiesDatabase ?? CitiesDatabase.Shipped;

    public void Init()
    {
        var records = database = session.Records;
        records.Init();
        SaveRetry.Install(session);
    }

    public bool HasConnection() => Database?.Connected ?? false;

    /// <summary>
    /// The save load: the save first, then the server time offset, then the events and the user
    /// name read together. The save is read before this load writes anything, so a database that
    /// holds no usable save can be kept as it was and the save taken from its last good copy. A
    /// missing save with no good copy becomes a new default save; an older one is extended to the
    /// catalogue; a stored document that cannot be used as it is is kept aside first. A write
    /// that fails (a full disk) is reported through <see cref="SaveHealth"/> and never fails the load.
    /// </summary>
    public async Task<bool> Load()
    {
        var db = RequireDatabase();
        var reader = SignedInUserId;
        // Mended before anything is written this run, while every earlier copy is as it was.
        var stored = await MendFromCopies(db, await ReadSaveOrCopy(db));
        // A damaged stored save is kept aside as a file; it must not push a good copy out as the
        // next writes replace it.
        bool hold = IsDamaged(stored);
        if (hold) await db.Saves.HoldCopies(true);
        try
        {
            // Playing from the device's copy while the game server is away: what only the server
            // knows (its clock, the contests, the name) waits until it answers.
            bool offline = session.SaveSync.IsActive && !HasConnection();
            if (!offline) await MeasureTimeOffset(db);
            var eventsRead = offline ? Task.FromResult(false) : db.Contests.LoadEvents();
            var nameRead = offline ? Task.FromResult(username) : db.GetUsername();

            bool eventsFound = await Tolerated(eventsRead, false, "the contests");
            AvailableEvents = new List<Contest>();
            if (eventsFound) AvailableEvents = await CalculateAvailableEvents();

            UseStoredSave(db, stored);
            saveOwner = reader;
            ApplyCollectedRewards();
            if (offline) username = await nameRead;
            else await UseStoredUsername(Tolerated(nameRead, username, "the player's name"));
        }
        finally
        {
            if (hold) _ = db.Saves.HoldCopies(false);
        }
        // A device that lost track of which of its players it is never starts afresh silently.
        int others = OtherPlayersOnDevice.Count;
        if (others > 0 && SaveRepairNotice == null && !otherPlayersTold) repairNotice = new SaveRepair(null, 0, others);
        otherPlayersTold |= others > 0;
        // Not waited for: the load is done, and a failure costs nothing but the move.
        if (!(session.SaveSync.IsActive && !HasConnection())) _ = db.Saves.MoveKeptSavesOut().ContinueWith(t => Log.Error($"[Online] moving the kept saves out of the database failed: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return true;
    }

    /// <summary>
    /// What a read gives; against the game server, played from the device's copy, a read the server
    /// does not answer gives <paramref name="fallback"/> instead of failing the load.
    /// </summary>
    async Task<T> Tolerated<T>(Task<T> read, T fallback, string what)
    {
        if (!session.SaveSync.IsActive) return await read;
        try { return await read; }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or Services.Server.GameServerException)
        {
            Log.Warning($"[Online] {what} could not be read from the game server ({e.Message}); playing on without");
            return fallback;
        }
    }


    static bool IsDamaged(StoredSave stored) => stored.Fixes.Count > 0 || stored.RestoredFrom != null || stored.Unusable != null || (stored.Save == null && stored.RawJson != null);


    /// <summary>Loads the save and name again for the account now signed in, then calls <paramref name="action"/>.</summary>
    public void ReloadGameSave(Action? action = null) => _ = Reload(action);

    async Task Reload(Action? action)
    {
        try
        {
            var db = RequireDatabase();
            var reader = SignedInUserId;
            var nameRead = db.GetUsername();
            var stored = await MendFromCopies(db, await ReadSaveOrCopy(db));
            bool hold = IsDamaged(stored);
            if (hold) await db.Saves.HoldCopies(true);
            try { UseStoredSave(db, stored); }
            finally { if (hold) _ = db.Saves.HoldCopies(false); }
            saveOwner = reader;
            await UseStoredUsername(nameRead);
        }
        catch (Exception e)
        {
            Log.Error($"[Online] reloading the save failed: {e.Message}");
            return;
        }
        action?.Invoke();
    }

    /// <summary>
    /// Stamps the save time and writes the whole tree; the write is not waited for. A device
    /// account id that could not be written before (a full disk) is written first, so the save
    /// never lands under an id the next run would not know.
    /// </summary>
    public void SaveGame()
    {
        if (gameSave == null || Database == null || !SaveBelongsToSignedInUser) return;
        var device = session.Online.Auth is Services.Auth.EmbeddedAccountService accounts ? accounts.DeviceAccount : session.Online.Auth;
        if (device is Services.Auth.DeviceAnonymousAuth { IdStored: false } unstored) unstored.TryStoreId();
        gameSave.SaveTime = Now;
        Database.Saves.SetGameSave(gameSave);
    }

    /// <summary>Writes the save again after a failed write.</summary>
    internal void RetrySave() => SaveGame();

    /// <summary>
    /// The stored save; when there is none the player could use, the newest earlier copy of the
    /// database that holds one. Before that copy is used, the database file is kept as it is.
    /// </summary>
    async Task<StoredSave> ReadSaveOrCopy(PlayerRecords db)
    {
        var stored = await db.Saves.ReadGameSave();
        if (stored.Save != null) return stored;
        var copy = await db.Saves.ReadBackedUpSave();
        if (copy == null) return stored;
        string what = stored.RawJson == null ? "it holds no save for this player" : "its save of this player is not a save object";
        await db.Saves.KeepDatabaseFileAside($"{what}; the save is taken from {copy.RestoredFrom}");
        repairNotice = new SaveRepair(File.GetLastWriteTimeUtc(copy.RestoredFrom!), 1);
        Log.Warning($"[Online] {what}; took the save from the earlier copy {copy.RestoredFrom}");
        // The current document, if any, still goes to saves_unreadable before the copy replaces it.
        return copy with { Error = stored.Error, Unusable = stored.RawJson };
    }

    /// <summary>
    /// The stored save with every damaged field taken from the newest earlier copy that holds it
    /// sound (see <see cref="SaveMending"/>); as it was when nothing needs mending. The copies are
    /// read only when something does, so a sound save costs one read.
    /// </summary>
    async Task<StoredSave> MendFromCopies(PlayerRecords db, StoredSave stored)
    {
        if (stored.Save == null || stored.RawJson == null) return stored;
        if (GameSaveReader.Parse(stored.RawJson) is not System.Text.Json.Nodes.JsonObject doc) return stored;
        var catalogue = Catalogue;
        var now = Now;
        if (!SaveMending.NeedsCopies(doc, catalogue, now, LevelLimits)) return stored;
        IReadOnlyList<StoredSave> backups;
        try { backups = await db.Saves.ReadBackedUpSaves(); }
        catch (Exception e)
        {
            Log.Error($"[Online] the earlier copies could not be read to mend the save: {e.Message}");
            backups = [];
        }
        var copies = backups
            .Where(b => b.RawJson != null && b.RestoredFrom != null && b.RestoredFrom != stored.RestoredFrom)
            .Select(b => new SaveMending.Copy(b.RawJson!, File.GetLastWriteTimeUtc(b.RestoredFrom!), b.RestoredFrom!))
            .ToList();
        var mended = SaveMending.Mend(doc, copies, catalogue, now, LevelLimits);
        if (mended.NewestUsed != null) repairNotice = new SaveRepair(mended.NewestUsed.WrittenUtc, mended.Taken.Count);
        return stored with { Save = mended.Save, Fixes = [.. mended.Taken, .. mended.ReadFixes] };
    }

    async Task MeasureTimeOffset(PlayerRecords db)
    {
        try { await db.CalculateTimeOffset(); }
        catch (Exception e)
        {
            // The clock stays as it was; the save still loads.
            Log.Error($"[Online] the server time offset could not be measured: {e.Message}");
        }
    }

    void UseStoredSave(PlayerRecords db, StoredSave stored)
    {
        var catalogue = Catalogue;
        if (stored.Unusable != null) db.Saves.KeepUnreadableSave(stored.Unusable, stored.Error ?? "it is not a save object");
        if (stored.Save == null)
        {
            if (stored.RawJson != null) db.Saves.KeepUnreadableSave(stored.RawJson, stored.Error ?? "it does not parse");
            gameSave = CreateEmptyGameSave(catalogue);
            db.Saves.SetGameSave(gameSave);
            return;
        }

        var save = stored.Save;
        var fixes = new List<string>(stored.Fixes);
        bool extended = CheckCities(save, catalogue, Now);
        fixes.AddRange(GameSaveRepair.Repair(save, catalogue, Now, LevelLimits));
        fixes.AddRange(SaveMending.Infer(save, fixes));
        gameSave = save;
        bool restored = stored.RestoredFrom != null;
        foreach (var fix in fixes) Log.Warning($"[Online] save repair: {fix}");
        if (fixes.Count > 0 && SaveRepairNotice == null) repairNotice = new SaveRepair(null, fixes.Count);
        if (fixes.Count > 0 && !restored)
            db.Saves.KeepUnreadableSave(stored.RawJson!, "repaired " + GameSaveRepair.Describe(fixes));
        else if (fixes.Count > 0)
            Log.Warning($"[Online] the save taken from {stored.RestoredFrom} was repaired: {GameSaveRepair.Describe(fixes)}");
        if (extended || fixes.Count > 0 || restored) db.Saves.SetGameSave(save);
    }

    /// <summary>The last level of every sales point, from the shipped economy; none (no cap) when it cannot be read.</summary>
    static GameSaveRepair.LevelLimits? LevelLimits => levelLimits ??= ReadLevelLimits();
    internal static GameSaveRepair.LevelLimits? SavedLevelLimits => LevelLimits;
    // Read once from the shipped economy and never changed after.
    static GameSaveRepair.LevelLimits? levelLimits;

    static GameSaveRepair.LevelLimits? ReadLevelLimits()
    {
        try
        {
            var economy = City.EconomyCatalogue.LoadDefault();
            return new GameSaveRepair.LevelLimits(economy.pedestals.Select(p => p.maxLevel).ToArray(), economy.repairPoints.Select(p => p.maxLevel).ToArray());
        }
        catch (Exception e)
        {
            Log.Error($"[Online] the economy could not be read to bound the saved levels: {e.Message}");
            return null;
        }
    }

    async Task UseStoredUsername(Task<string?> nameRead)
    {
        username = await nameRead;
        if (username != null) return;
        Username = string.Format(DefaultUsernameFormat, session.Loop.Random.Next(0, 1_000_000));
    }

    PlayerRecords RequireDatabase()
        => Database ?? throw new InvalidOperationException("[Online] the database layer is not started; call Session.Saves.Init first");

    /// <summary>
    /// What the last load repaired: when the copy that progress was taken from was written (null
    /// when none was: the fields took what the save itself says, or their defaults), and how many
    /// fixes it made. The game tells the player once; <see cref="DismissRepairNotice"/> forgets it.
    /// </summary>
    public sealed record SaveRepair(DateTime? CopyWrittenUtc, int Fixes, int OtherPlayers = 0);

    /// <summary>The repair the last load made that the player has not yet been told of; null when none.</summary>
    public SaveRepair? SaveRepairNotice => repairNotice;

    public void DismissRepairNotice() => repairNotice = null;
}
