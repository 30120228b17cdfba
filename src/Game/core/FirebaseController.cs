using Glintwhistle.Engine;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Owns the save tree for the whole run and runs the save load, reload and write. The database
/// work itself is <see cref="FirebaseDatabaseController"/>'s.
/// </summary>
public sealed partial class FirebaseController
{
    public const string DefaultUsernameFormat = "Player {0}";

    static FirebaseController? instance;
    static GameSave? gameSave;

    public static FirebaseController Instance => instance ??= new FirebaseController();

    /// <summary>The database layer, set by <see cref="Init"/>.</summary>
    public static FirebaseDatabaseController? Database { get; private set; }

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
        Database = FirebaseDatabaseController.Instance;
        Database.Init();
    }

    public static bool HasConnection() => Database?.Connected ?? false;

    /// <summary>
    /// The save load: the server time offset, then the save, the events and the user name read
    /// together. A missing or unreadable save becomes a new default save; an older one is extended
    /// to the catalogue. A stored document that cannot be used as it is is kept aside first.
    /// </summary>
    public static async Task<bool> Load()
    {
        var db = RequireDatabase();
        await db.CalculateTimeOffset();
        var saveRead = db.ReadGameSave();
        var eventsRead = db.LoadEvents();
        var nameRead = db.GetUsername();

        bool eventsFound = await eventsRead;
        availableEvents = new List<Contest>();
        if (eventsFound) availableEvents = await CalculateAvailableEvents();

        UseStoredSave(db, await saveRead);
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
            var saveRead = db.ReadGameSave();
            var nameRead = db.GetUsername();
            UseStoredSave(db, await saveRead);
            await UseStoredUsername(nameRead);
        }
        catch (Exception e)
        {
            Log.Error($"[Firebase] reloading the save failed: {e.Message}");
            return;
        }
        action?.Invoke();
    }

    /// <summary>Stamps the save time and writes the whole tree; the write is not waited for.</summary>
    public static void SaveGame()
    {
        if (gameSave == null || Database == null) return;
        gameSave.SaveTime = FirebaseDatabaseController.GetCurrentTime();
        Database.SetGameSave(gameSave);
    }

    static void UseStoredSave(FirebaseDatabaseController db, StoredSave stored)
    {
        var catalogue = Catalogue;
        if (stored.Save == null)
        {
            if (stored.RawJson != null) db.KeepUnreadableSave(stored.RawJson, stored.Error ?? "it does not parse");
            gameSave = CreateEmptyGameSave(catalogue);
            db.SetGameSave(gameSave);
            return;
        }

        var save = stored.Save;
        bool extended = CheckCities(save, catalogue);
        var repairs = GameSaveRepair.Repair(save, catalogue, FirebaseDatabaseController.GetCurrentTime());
        gameSave = save;
        if (repairs.Count > 0)
            db.KeepUnreadableSave(stored.RawJson!, "repaired " + GameSaveRepair.Describe(repairs));
        if (extended || repairs.Count > 0) db.SetGameSave(save);
    }

    static async Task UseStoredUsername(Task<string?> nameRead)
    {
        username = await nameRead;
        if (username != null) return;
        Username = string.Format(DefaultUsernameFormat, RandomSource.Range(0, 1_000_000));
    }

    static FirebaseDatabaseController RequireDatabase()
        => Database ?? throw new InvalidOperationException("[Firebase] the database layer is not started; call FirebaseController.Init first");

    /// <summary>Forgets the run's state, as a new process would start.</summary>
    internal static void Reset()
    {
        instance = null;
        gameSave = null;
        Database = null;
        username = null;
        availableEvents = new List<Contest>();
        CurrentContest = null;
    }
}
