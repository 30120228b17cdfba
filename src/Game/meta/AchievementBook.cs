using Glintwhistle.Engine;

namespace Glintwhistle.Game.Meta;

/// <summary>
/// Progress of the achievements, by database id (city c owns ids 19 × c to 19 × c + 18). Targets
/// come from the achievements database; progress only grows until the target is reached, then
/// the achievement is unlocked for good. The book remembers that it changed since it was last
/// written to the device, so a save only happens when there is something new.
/// </summary>
public sealed class AchievementBook
{
    public const int PerCity = AchievementsDatabase.PerCity;
    public const string FileName = "Achievements.dat";

    readonly Dictionary<int, double> progress = new();
    readonly Dictionary<int, double> required = new();
    readonly HashSet<int> unlocked = new();
    readonly AchievementsDatabase? database;

    /// <summary>A book with the targets of <paramref name="database"/>; without one only targets set by <see cref="SetRequiredState"/> count.</summary>
    public AchievementBook(AchievementsDatabase? database = null) => this.database = database;

    public AchievementsDatabase? Database => database;

    /// <summary>Something changed since the book was last written.</summary>
    public bool IsRequiredSave { get; private set; }

    /// <summary>An achievement reached its target (its database id).</summary>
    public event Action<int>? Unlocked;

    /// <summary>The database id of a city achievement.</summary>
    public static int IdOf(int cityId, CityAchievement achievement) => cityId * PerCity + (int)achievement;

    /// <summary>Sets the amount at which an achievement unlocks, over the database's.</summary>
    public void SetRequiredState(int achievementID, double requiredState) => required[achievementID] = requiredState;

    /// <summary>The amount at which an achievement unlocks, or infinity when it has none.</summary>
    public double RequiredState(int achievementID)
    {
        if (required.TryGetValue(achievementID, out double need)) return need;
        return database?.Info(achievementID)?.requiredState ?? double.PositiveInfinity;
    }

    public void IncrementProgress(int achievementID, double value)
    {
        if (unlocked.Contains(achievementID) || !double.IsFinite(value)) return;
        progress.TryGetValue(achievementID, out double current);
        current += value;
        progress[achievementID] = current;
        IsRequiredSave = true;
        UnlockIfReached(achievementID, current);
    }

    public void SetProgress(int achievementID, int value)
    {
        if (unlocked.Contains(achievementID)) return;
        progress[achievementID] = value;
        IsRequiredSave = true;
        UnlockIfReached(achievementID, value);
    }

    /// <summary>Raises the progress to <paramref name="value"/> unless it is already higher or the achievement is unlocked.</summary>
    public void RaiseTo(int achievementID, int value)
    {
        if (!IsAchievementUnlocked(achievementID) && value > GetProgress(achievementID)) SetProgress(achievementID, value);
    }

    public void UnlockAchievement(int achievementID)
    {
        if (!unlocked.Add(achievementID)) return;
        IsRequiredSave = true;
        Unlocked?.Invoke(achievementID);
    }

    /// <summary>Back to no progress and locked; the game itself never does this.</summary>
    public void ForgetAchievement(int achievementID)
    {
        progress.Remove(achievementID);
        unlocked.Remove(achievementID);
        IsRequiredSave = true;
    }

    public bool IsAchievementUnlocked(int achievementID) => unlocked.Contains(achievementID);

    public double GetProgress(int achievementID) => progress.TryGetValue(achievementID, out double v) ? v : 0;

    /// <summary>Progress as a fraction of the target, 0 to 1; 1 once unlocked.</summary>
    public float ProgressValue(int achievementID)
    {
        if (IsAchievementUnlocked(achievementID)) return 1f;
        double need = RequiredState(achievementID);
        if (!double.IsFinite(need) || need <= 0) return 0f;
        return (float)Math.Clamp(GetProgress(achievementID) / need, 0, 1);
    }

    void UnlockIfReached(int achievementID, double current)
    {
        if (RequiredState(achievementID) <= current) UnlockAchievement(achievementID);
    }

    // ---- the device file ---------------------------------------------------------------

    /// <summary>Every achievement with progress or unlocked, by id: what the device file and an exported save hold.</summary>
    public List<AchievementSave> Entries()
    {
        var entries = new List<AchievementSave>();
        foreach (int id in progress.Keys.Concat(unlocked).Distinct().Order())
            entries.Add(new AchievementSave { id = id, key = AchievementSave.KeyOf(id), isUnlocked = unlocked.Contains(id), currentState = GetProgress(id) });
        return entries;
    }

    /// <summary>A book holding <paramref name="entries"/>, each found by its key (or, in a file from before keys, its id); entries that name no achievement or whose progress is no number are skipped.</summary>
    public static AchievementBook FromEntries(AchievementsDatabase? database, IEnumerable<AchievementSave?> entries)
    {
        var book = new AchievementBook(database);
        foreach (var entry in entries)
        {
            if (entry == null || entry.Resolve() is not int id || !double.IsFinite(entry.currentState)) continue;
            if (entry.currentState != 0) book.progress[id] = entry.currentState;
            if (entry.isUnlocked) book.unlocked.Add(id);
        }
        return book;
    }

    /// <summary>Writes the book to "Achievements.dat" (atomically); false, logged, when the disk refuses. Never throws.</summary>
    public bool Save()
    {
        var container = new AchievementSaveContainer { achievementSave = Entries() };
        bool written;
        try { written = BinaryRecordFile.Save(FileName, container); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Achievements] {FileName} could not be written: {e.Message}");
            written = false;
        }
        if (written) IsRequiredSave = false;
        return written;
    }

    /// <summary>
    /// The book on this device: the saved progress when "Achievements.dat" reads, otherwise a new
    /// book, written at once. A damaged file is kept aside by the record file and progress starts
    /// again; entries for ids no city has are skipped.
    /// </summary>
    public static AchievementBook Load(AchievementsDatabase? database)
    {
        var stored = BinaryRecordFile.Load<AchievementSaveContainer>(FileName);
        if (stored == null)
        {
            var book = new AchievementBook(database);
            book.Save();
            return book;
        }
        return FromEntries(database, stored.achievementSave ?? []);
    }
}
