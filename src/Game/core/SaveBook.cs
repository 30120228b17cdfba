using Glintwhistle.Engine;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Owns the save tree for the whole run and runs the save load, reload and write. The database
/// work itself is <see cref="PlayerRecords"/>'s.
/// </summary>
public sealed partial class SaveBook
{
    public const string DefaultUsernameFormat = "Player {0}";

    static SaveBook? instance { get => ThisGame.instance; set => ThisGame.instance = value; }
    static GameSave? gameSave { get => ThisGame.gameSave; set => ThisGame.gameSave = value; }

    public static SaveBook Instance => instance ??= new SaveBook();

    /// <summary>The database layer, set by <see cref="Init"/>.</summary>
    public static PlayerRecords? Database { get => ThisGame.Database; private set => ThisGame.Database = value; }

    /// <summary>The save tree; replaced only by a load. Everything else changes it in place.</summary>
    public static GameSave? GameSave
    {
        get => gameSave;
        set => gameSave = value;
    }

    /// <summary>The catalogue the load works with: the planet map's while it is loaded, else the shipped one.</summary>
    public static CitiesDatabase Catalogue => PlanetUIController.CitiesDatabase ?? CitiesDatabase.Shipped;

    public static void Init()
    {
        Database = PlayerRecords.Instance;
        Database.Init();
        SaveRetry.Install();
    }

    public static bool HasConnection() => Database?.Connected ?? false;

    /// <summary>
    /// The save load: the save first, then the server time offset, then the events and the user
    /// name read together. The save is read before this load writes anything, so a database that
    /// holds no usable save can be kept as it was and the save taken from its last good copy. A
    /// missing save with no good copy becomes a new default save; an older one is extended to the
    /// catalogue; a stored document that cannot be used as it is is kept aside first. A write
    /// that fails (a full disk) is reported through <see cref="SaveHealth"/> and never fails the load.
    /// </summary>
    public static async Task<bool> Load()
    {
        var db = RequireDatabase();
        var reader = SignedInUserId;
        var stored = await ReadSaveOrCopy(db);
        await MeasureTimeOffset(db);
        var eventsRead = db.LoadEvents();
        var nameRead = db.GetUsername();

        bool eventsFound = await eventsRead;
        availableEvents = new List<Contest>();
        if (eventsFound) availableEvents = await CalculateAvailableEvents();

        UseStoredSave(db, stored);
        saveOwner = reader;
        ApplyCollectedRewards();
        await UseStoredUsername(nameRead);
        return true;
    }

    /// <summary>Loads the save and name again for the account now signed in, then calls <paramref name="action"/>.</summary>
    public static void ReloadGameSave(Action? action = null) => _ = Reload(action);

    static async Task Reload(Action? action)
    {
        try
        {
            var db = RequireDatabase();
            var reader = SignedInUserId;
            var nameRead = db.GetUsername();
            UseStoredSave(db, await ReadSaveOrCopy(db));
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
    public static void SaveGame()
    {
        if (gameSave == null || Database == null || !SaveBelongsToSignedInUser) return;
        var device = OnlineServices.Auth is Services.Auth.EmbeddedAccountService accounts ? accounts.DeviceAccount : OnlineServices.Auth;
        if (device is Services.Auth.DeviceAnonymousAuth { IdStored: false } unstored) unstored.TryStoreId();
        gameSave.SaveTime = PlayerRecords.GetCurrentTime();
        Database.SetGameSave(gameSave);
    }

    /// <summary>Writes the save again after a failed write.</summary>
    internal static void RetrySave() => SaveGame();

    /// <summary>
    /// The stored save; when there is none the player could use, the newest earlier copy of the
    /// database that holds one. Before that copy is used, the database file is kept as it is.
    /// </summary>
    static async Task<StoredSave> ReadSaveOrCopy(PlayerRecords db)
    {
        var stored = await db.ReadGameSave();
        if (stored.Save != null) return stored;
        var copy = await db.ReadBackedUpSave();
        if (copy == null) return stored;
        string what = stored.RawJson == null ? "it holds no save for this player" : "its save of this player is not a save object";
        await db.KeepDatabaseFileAside($"{what}; the save is taken from {copy.RestoredFrom}");
        Log.Warning($"[Online] {what}; took the save from the earlier copy {copy.RestoredFrom}");
        // The current document, if any, still goes to saves_unreadable before the copy replaces it.
        return copy with { Error = stored.Error, Unusable = stored.RawJson };
    }

    static async Task MeasureTimeOffset(PlayerRecords db)
    {
        try { await db.CalculateTimeOffset(); }
        catch (Exception e)
        {
            // The clock stays as it was; the save still loads.
            Log.Error($"[Online] the server time offset could not be measured: {e.Message}");
        }
    }

    static void UseStoredSave(PlayerRecords db, StoredSave stored)
    {
        var catalogue = Catalogue;
        if (stored.Unusable != null) db.KeepUnreadableSave(stored.Unusable, stored.Error ?? "it is not a save object");
        if (stored.Save == null)
        {
            if (stored.RawJson != null) db.KeepUnreadableSave(stored.RawJson, stored.Error ?? "it does not parse");
            gameSave = CreateEmptyGameSave(catalogue);
            db.SetGameSave(gameSave);
            return;
        }

        var save = stored.Save;
        var fixes = new List<string>(stored.Fixes);
        bool extended = CheckCities(save, catalogue);
        fixes.AddRange(GameSaveRepair.Repair(save, catalogue, PlayerRecords.GetCurrentTime(), LevelLimits));
        gameSave = save;
        bool restored = stored.RestoredFrom != null;
        if (fixes.Count > 0 && !restored)
            db.KeepUnreadableSave(stored.RawJson!, "repaired " + GameSaveRepair.Describe(fixes));
        else if (fixes.Count > 0)
            Log.Warning($"[Online] the save taken from {stored.RestoredFrom} was repaired: {GameSaveRepair.Describe(fixes)}");
        if (extended || fixes.Count > 0 || restored) db.SetGameSave(save);
    }

    /// <summary>The last level of every sales point, from the shipped economy; none (no cap) when it cannot be read.</summary>
    static GameSaveRepair.LevelLimits? LevelLimits => levelLimits ??= ReadLevelLimits();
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

    static async Task UseStoredUsername(Task<string?> nameRead)
    {
        username = await nameRead;
        if (username != null) return;
        Username = string.Format(DefaultUsernameFormat, RandomSource.Range(0, 1_000_000));
    }

    static PlayerRecords RequireDatabase()
        => Database ?? throw new InvalidOperationException("[Online] the database layer is not started; call SaveBook.Init first");

    /// <summary>Forgets the run's state, as a new process would start.</summary>
    internal static void Reset()
    {
        instance = null;
        gameSave = null;
        saveOwner = null;
        Database = null;
        username = null;
        availableEvents = new List<Contest>();
        CurrentContest = null;
        SaveHealth.Reset();
    }

    static SaveBookState ThisGame => GameSession.Current.Part<SaveBookState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class SaveBookState
    {
        public SaveBook? instance;
        public GameSave? gameSave;
        public PlayerRecords? Database;
    }
}
