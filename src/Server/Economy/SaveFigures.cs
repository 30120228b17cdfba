using System.Text.Json;

namespace Glintwhistle.Server.Economy;

/// <summary>The numbers of a save the server checks, read from its JSON as the game writes it.</summary>
public sealed class SaveFigures
{
    public readonly record struct Point(bool Enabled, bool Manager, int Level);

    public sealed record City(double Money, double EarnedOverall, int Prestige, double PrestigeRequirement, double PromotionEnd, Point[] Pedestals, Point[] Repairs, int Achievements,
        double LastExited = 0)
    {
        /// <summary>A city the player has not opened: nothing bought, nothing earned.</summary>
        public static readonly City Fresh = new(0, 0, 1, 0, 0, [], [], 0);
    }

    public City[] Cities { get; init; } = [];
    public City[] EventCities { get; init; } = [];
    public long Gold { get; init; }
    public long AdTokens { get; init; }
    /// <summary>When the shop's free gold was last taken (Unix seconds, the game's clock).</summary>
    public double LastFreeGold { get; init; }
    public IReadOnlySet<string> CollectedContests { get; init; } = new HashSet<string>();
    public IReadOnlySet<string> GrantedPurchases { get; init; } = new HashSet<string>();

    /// <summary>A save no one has played yet.</summary>
    public static readonly SaveFigures Fresh = new();

    /// <summary>Reads the figures; throws <see cref="InvalidDataException"/> naming the first one that is not what the game writes.</summary>
    public static SaveFigures Read(JsonElement save)
    {
        if (save.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the save is not an object");
        return new SaveFigures
        {
            Cities = ReadCities(save, "cities"),
            EventCities = ReadCities(save, "eventCities"),
            Gold = WholeOr(save, "gold"),
            AdTokens = WholeOr(save, "adTokens"),
            LastFreeGold = Number(save, "lastFreeGoldTime", "save"),
            CollectedContests = Texts(save, "collectedContests"),
            GrantedPurchases = Texts(save, "grantedPurchases"),
        };
    }

    static City[] ReadCities(JsonElement save, string field)
    {
        if (!save.TryGetProperty(field, out var list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{field} is not a list");
        var cities = new City[list.GetArrayLength()];
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            string at = $"{field}[{i}]";
            if (c.ValueKind == JsonValueKind.Null) { cities[i++] = City.Fresh; continue; }
            if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{at} is not a city");
            int achievements = 0;
            if (c.TryGetProperty("collectedAchievements", out var flags) && flags.ValueKind == JsonValueKind.Array)
                foreach (var f in flags.EnumerateArray()) if (f.ValueKind == JsonValueKind.True) achievements++;
            // The city opens its points in order and counts them; the count, not each point's own flag, is what the game plays.
            cities[i++] = new City(Number(c, "money", at), Number(c, "earnedOverall", at), Math.Max(1, (int)WholeOr(c, "prestigeMultiplier")),
                Number(c, "prestigeMoneyRequirement", at), Number(c, "promotionEndTime", at),
                ReadPoints(c, "pedestals", at, WholeOr(c, "pedestalsEnabled")), ReadPoints(c, "repair", at, WholeOr(c, "repairPointsEnabled")), achievements, Number(c, "lastExitedTime", at));
        }
        return cities;
    }

    static Point[] ReadPoints(JsonElement city, string field, string at, long open)
    {
        if (!city.TryGetProperty(field, out var list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{at}.{field} is not a list");
        var points = new Point[list.GetArrayLength()];
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) { points[i] = new Point(i < open, false, 1); i++; continue; }
            long level = WholeOr(p, "level");
            if (level is < 0 or > int.MaxValue) throw new InvalidDataException($"{at}.{field}[{i}].level is {level}");
            points[i] = new Point(i < open, Flag(p, "isManagerEnabled"), (int)level);
            i++;
        }
        return points;
    }

    static double Number(JsonElement o, string field, string at)
    {
        if (!o.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        // The game writes the infinities and NaN by name; none of them is an amount anyone earned.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new InvalidDataException($"{at}.{field} is {v.GetRawText()}, not a finite number");
        return d;
    }

    static long WholeOr(JsonElement o, string field)
        => o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? (v.TryGetInt64(out long n) ? n : throw new InvalidDataException($"{field} is {v.GetRawText()}, not a whole number")) : 0;

    static bool Flag(JsonElement o, string field) => o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;

    static HashSet<string> Texts(JsonElement save, string field)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (save.TryGetProperty(field, out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var e in list.EnumerateArray()) if (e.ValueKind == JsonValueKind.String) set.Add(e.GetString()!);
        return set;
    }
}
