using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Joins two saves of one player that went apart from a common version (two devices, or one that
/// played offline while the other synced), field by field, so that neither side's progress is lost
/// and nothing is paid twice:
/// <list type="bullet">
/// <item>each city: a side that left it as it was in the common version takes the other's record;
/// otherwise the further-along record, the one with the higher prestige multiplier and, at equal
/// prestige, the more earned overall. It stays unlocked when either side unlocked it, and keeps
/// every achievement reward either side collected;</item>
/// <item>gold and ad tokens: the common amount plus what each side gained or spent since; a grant
/// with a key (a purchase by its transaction id, a contest's reward by the contest's id) that
/// both sides made since the common version counts once;</item>
/// <item>granted purchases, collected contests and tutorial steps seen: all of either side's;</item>
/// <item>settings: the side that changed them, or of two that did, the later save's;</item>
/// <item>the free gold's time and the save time: the later.</item>
/// </list>
/// Without a common version (a device that never synced) both sides count from nothing: their
/// gold adds up, their keyed grants still count once.
/// </summary>
public static class SaveMerge
{
    /// <summary>What one keyed grant paid: the gold and ad tokens a purchase or a reward added.</summary>
    public sealed record Grant(int Gold, int AdTokens);

    public const string PurchaseKeyPrefix = "purchase:";
    public const string ContestKeyPrefix = "contest:";

    public static string PurchaseKey(string transactionId) => PurchaseKeyPrefix + transactionId;
    public static string ContestKey(string contestId) => ContestKeyPrefix + contestId;

    /// <summary>
    /// The save that holds both sides' progress. <paramref name="myGrants"/> are the keyed grants
    /// <paramref name="mine"/> made since <paramref name="common"/>, with what each paid. None of
    /// the three saves is changed.
    /// </summary>
    public static GameSave Merge(GameSave? common, GameSave mine, GameSave theirs, IReadOnlyDictionary<string, Grant> myGrants)
    {
        ArgumentNullException.ThrowIfNull(mine);
        ArgumentNullException.ThrowIfNull(theirs);
        ArgumentNullException.ThrowIfNull(myGrants);
        var merged = Copy(theirs);
        merged.saveTime = Math.Max(mine.saveTime, theirs.saveTime);
        merged.lastFreeGoldTime = Math.Max(mine.lastFreeGoldTime, theirs.lastFreeGoldTime);
        merged.cities = Cities(common?.cities, mine.cities, theirs.cities);
        merged.eventCities = Cities(common?.eventCities, mine.eventCities, theirs.eventCities);
        merged.tutorialStepsSeen = Either(mine.tutorialStepsSeen, theirs.tutorialStepsSeen)!;
        merged.settings = Copy(Settings(common?.settings, mine, theirs));

        // Keyed grants both sides made since the common version: theirs already holds them.
        var theirNew = KeysOf(theirs).Except(common == null ? [] : KeysOf(common)).ToHashSet(StringComparer.Ordinal);
        long twiceGold = 0, twiceTokens = 0;
        foreach (var (key, grant) in myGrants)
        {
            if (!theirNew.Contains(key)) continue;
            twiceGold += grant.Gold;
            twiceTokens += grant.AdTokens;
        }
        merged.gold = Sum(common?.gold ?? 0, mine.gold, theirs.gold, twiceGold);
        merged.adTokens = Sum(common?.adTokens ?? 0, mine.adTokens, theirs.adTokens, twiceTokens);
        merged.grantedPurchases = Union(theirs.grantedPurchases, mine.grantedPurchases);
        merged.collectedContests = Union(theirs.collectedContests, mine.collectedContests);
        return merged;
    }

    /// <summary>The keys of the grants a save says it has made.</summary>
    public static IEnumerable<string> KeysOf(GameSave save)
        => (save.grantedPurchases ?? []).Select(PurchaseKey).Concat((save.collectedContests ?? []).Select(ContestKey));

    static int Sum(long common, long mine, long theirs, long counted)
        => (int)Math.Clamp(common + (mine - common) + (theirs - common) - counted, 0, int.MaxValue);

    static CitySave[] Cities(CitySave[]? common, CitySave[]? mine, CitySave[]? theirs)
    {
        int n = Math.Max(mine?.Length ?? 0, theirs?.Length ?? 0);
        var merged = new CitySave[n];
        for (int i = 0; i < n; i++)
        {
            var m = At(mine, i);
            var t = At(theirs, i);
            var c = At(common, i);
            if (m == null || t == null) { merged[i] = Copy(m ?? t)!; continue; }
            var chosen = c != null && Same(m, c) ? t
                : c != null && Same(t, c) ? m
                : FurtherAlong(m, t);
            var other = ReferenceEquals(chosen, m) ? t : m;
            var city = Copy(chosen)!;
            city.isEnabled = m.isEnabled || t.isEnabled;
            city.collectedAchievements = Either(chosen.collectedAchievements, other.collectedAchievements)!;
            merged[i] = city;
        }
        return merged;
    }

    static CitySave FurtherAlong(CitySave a, CitySave b)
    {
        if (a.prestigeMultiplier != b.prestigeMultiplier) return a.prestigeMultiplier > b.prestigeMultiplier ? a : b;
        return a.earnedOverall >= b.earnedOverall ? a : b;
    }

    static SettingsSave Settings(SettingsSave? common, GameSave mine, GameSave theirs)
    {
        if (mine.settings == null) return theirs.settings;
        if (theirs.settings == null) return mine.settings;
        if (common != null && Same(mine.settings, common)) return theirs.settings;
        if (common != null && Same(theirs.settings, common)) return mine.settings;
        return mine.saveTime > theirs.saveTime ? mine.settings : theirs.settings;
    }

    static bool[]? Either(bool[]? a, bool[]? b)
    {
        if (a == null || b == null) return (a ?? b)?.ToArray();
        var flags = new bool[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < flags.Length; i++) flags[i] = (i < a.Length && a[i]) || (i < b.Length && b[i]);
        return flags;
    }

    static List<string>? Union(List<string>? first, List<string>? second)
    {
        if (first == null && second == null) return null;
        return (first ?? []).Concat(second ?? []).Distinct(StringComparer.Ordinal).ToList();
    }

    static T? At<T>(T[]? array, int i) where T : class => array != null && i < array.Length ? array[i] : null;

    static bool Same<T>(T a, T b) => JsonFields.ToJson(a) == JsonFields.ToJson(b);

    static T Copy<T>(T value) => JsonFields.FromJson<T>(JsonFields.ToJson(value))!;
}
