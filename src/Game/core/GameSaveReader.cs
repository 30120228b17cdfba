using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Reads a stored save field by field. A field of the wrong type takes its default and a whole
/// number out of range takes the nearest value that fits, each noted as a fix, so one bad value
/// never costs the player the rest of the save. Lists are read only as far as the game can use
/// them, so a document padded with a million entries costs no more than a normal one. A member the
/// game always writes that is not there takes its default and is noted as a fix too (the optional
/// lists of paid contests and granted purchases, and an event city's achievement flags, may be left
/// out). Amounts of money must be finite: the game never reaches an infinity it could show.
/// </summary>
internal static class GameSaveReader
{
    /// <summary>Stored cities kept past the end of the catalogue (a newer build's cities, say).</summary>
    public const int ExtraCitiesKept = 32;
    /// <summary>The most tutorial steps and achievement flags a save may carry.</summary>
    public const int MaxFlags = 64;

    /// <summary>The save in <paramref name="json"/>; null when the text is not a JSON object at all.</summary>
    public static GameSave? Read(string json, int regularCities, int eventCities, List<string> fixes)
        => Parse(json) is JsonObject o ? Read(o, regularCities, eventCities, fixes) : null;

    /// <summary>The text as a JSON tree; null when it does not parse.</summary>
    public static JsonNode? Parse(string json)
    {
        // A member twice is damage: which of the two the player had cannot be told.
        try { return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 256, AllowDuplicateProperties = false }); }
        catch (JsonException) { return null; }
    }

    /// <summary>The save in a parsed document.</summary>
    public static GameSave Read(JsonObject o, int regularCities, int eventCities, List<string> fixes)
    {
        var save = new GameSave();
        Missing(o, SaveKeys, "", fixes);
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "saveTime": save.saveTime = Double(value, key, fixes); break;
                case "cities": save.cities = Cities(value, key, regularCities, fixes)!; break;
                case "eventCities": save.eventCities = Cities(value, key, eventCities, fixes)!; break;
                case "tutorialStepsSeen": save.tutorialStepsSeen = Flags(value, key, fixes)!; break;
                case "settings": save.settings = Settings(value, key, fixes)!; break;
                case "lastFreeGoldTime": save.lastFreeGoldTime = Double(value, key, fixes); break;
                case "gold": save.gold = Int(value, key, fixes); break;
                case "adTokens": save.adTokens = Int(value, key, fixes); break;
                case "collectedContests": save.collectedContests = ContestIds(value, key, fixes); break;
                case "grantedPurchases": save.grantedPurchases = TransactionIds(value, key, fixes); break;
            }
        }
        return save;
    }

    static readonly string[] SaveKeys = ["saveTime", "cities", "eventCities", "tutorialStepsSeen", "settings", "lastFreeGoldTime", "gold", "adTokens"];
    static readonly string[] CityKeys = ["isEnabled", "lastExitedTime", "shouldShowWelcomeBack", "promotionEndTime", "money", "earnedOverall",
        "prestigeMultiplier", "prestigeMoneyRequirement", "pedestalsEnabled", "repairPointsEnabled", "pedestals", "repair"];
    static readonly string[] PointKeys = ["isEnabled", "isManagerEnabled", "level"];
    static readonly string[] SettingsKeys = ["batterySaveEnabled", "musicVolume", "ambientVolume", "effectsVolume"];

    /// <summary>Notes every member of <paramref name="keys"/> the object does not have.</summary>
    static void Missing(JsonObject o, string[] keys, string prefix, List<string> fixes)
    {
        foreach (var key in keys)
            if (!o.ContainsKey(key)) fixes.Add($"{prefix}{key} was missing");
    }

    /// <summary>The ids of contests already paid; anything but a list of texts is dropped, a bad entry on its own.</summary>
    static List<string>? ContestIds(JsonNode? node, string at, List<string> fixes)
    {
        if (node == null) return null;
        if (node is not JsonArray a) { fixes.Add($"{at} was {Kind(node)}, not a list"); return null; }
        var ids = new List<string>();
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is JsonValue v && v.TryGetValue(out string? id) && id.Length is > 0 and <= MaxContestIdLength) ids.Add(id);
            else fixes.Add($"{at}[{i}] was {Kind(a[i])}; dropped");
        }
        return ids;
    }

    const int MaxContestIdLength = 768;

    /// <summary>The store transactions already granted; a bad entry is dropped on its own.</summary>
    static List<string>? TransactionIds(JsonNode? node, string at, List<string> fixes)
    {
        if (node == null) return null;
        if (node is not JsonArray a) { fixes.Add($"{at} was {Kind(node)}, not a list"); return null; }
        var ids = new List<string>();
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is JsonValue v && v.TryGetValue(out string? id) && Glintwhistle.Services.Purchases.StoreReceipt.IsId(id)) ids.Add(id);
            else fixes.Add($"{at}[{i}] was {Kind(a[i])}; dropped");
        }
        return ids;
    }

    static CitySave?[]? Cities(JsonNode? node, string at, int listed, List<string> fixes)
    {
        if (node == null) { fixes.Add($"{at} was null, not a list"); return null; }
        if (node is not JsonArray a) { fixes.Add($"{at} was {Kind(node)}, not a list"); return null; }
        // Every save holds its first city; a list of none has lost them.
        if (a.Count == 0 && listed > 0 && at == "cities") fixes.Add($"{at} had no entries");
        // Past the catalogue only real records are worth keeping, and only a few.
        int keep = Math.Min(a.Count, listed);
        for (int i = listed; i < a.Count && i < listed + ExtraCitiesKept; i++)
            if (a[i] is JsonObject) keep = i + 1;
        if (keep < a.Count) fixes.Add($"{at} had {a.Count} entries; kept {keep}");
        var cities = new CitySave?[keep];
        for (int i = 0; i < keep; i++) cities[i] = City(a[i], $"{at}[{i}]", fixes);
        return cities;
    }

    static CitySave? City(JsonNode? node, string at, List<string> fixes)
    {
        // An empty place is filled by the migration with a locked new city: a loss the load must know of.
        if (node == null) { fixes.Add($"{at} was null"); return null; }
        if (node is not JsonObject o) { fixes.Add($"{at} was {Kind(node)}"); return null; }
        var city = new CitySave();
        Missing(o, CityKeys, at + ".", fixes);
        foreach (var (key, value) in o)
        {
            string field = at + "." + key;
            switch (key)
            {
                case "isEnabled": city.isEnabled = Bool(value, field, fixes); break;
                case "lastExitedTime": city.lastExitedTime = Double(value, field, fixes); break;
                case "shouldShowWelcomeBack": city.shouldShowWelcomeBack = Bool(value, field, fixes); break;
                case "promotionEndTime": city.promotionEndTime = Double(value, field, fixes); break;
                case "money": city.money = Amount(value, field, fixes); break;
                case "earnedOverall": city.earnedOverall = Amount(value, field, fixes); break;
                case "prestigeMultiplier": city.prestigeMultiplier = Int(value, field, fixes); break;
                case "prestigeMoneyRequirement": city.prestigeMoneyRequirement = Amount(value, field, fixes); break;
                case "pedestalsEnabled": city.pedestalsEnabled = Int(value, field, fixes); break;
                case "repairPointsEnabled": city.repairPointsEnabled = Int(value, field, fixes); break;
                case "pedestals": city.pedestals = SalesPoints(value, field, fixes)!; break;
                case "repair": city.repair = SalesPoints(value, field, fixes)!; break;
                case "collectedAchievements": city.collectedAchievements = Flags(value, field, fixes); break;
            }
        }
        return city;
    }

    static SalesPointSave?[]? SalesPoints(JsonNode? node, string at, List<string> fixes)
    {
        if (node == null) return null;
        if (node is not JsonArray a) { fixes.Add($"{at} was {Kind(node)}, not a list"); return null; }
        int keep = Math.Min(a.Count, Glintwhistle.Game.City.CityShape.PointsPerKind);
        if (keep < a.Count) fixes.Add($"{at} had {a.Count} entries; kept {keep}");
        var points = new SalesPointSave?[keep];
        for (int i = 0; i < keep; i++)
        {
            string item = $"{at}[{i}]";
            if (a[i] == null) continue; // an empty entry, filled (and noted) by the repair
            if (a[i] is not JsonObject o) { fixes.Add($"{item} was {Kind(a[i])}"); continue; }
            var point = new SalesPointSave();
            Missing(o, PointKeys, item + ".", fixes);
            foreach (var (key, value) in o)
            {
                switch (key)
                {
                    case "isEnabled": point.isEnabled = Bool(value, item + ".isEnabled", fixes); break;
                    case "isManagerEnabled": point.isManagerEnabled = Bool(value, item + ".isManagerEnabled", fixes); break;
                    case "level": point.level = Int(value, item + ".level", fixes); break;
                }
            }
            points[i] = point;
        }
        return points;
    }

    static SettingsSave? Settings(JsonNode? node, string at, List<string> fixes)
    {
        if (node == null) return null;
        if (node is not JsonObject o) { fixes.Add($"{at} was {Kind(node)}"); return null; }
        var settings = new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        Missing(o, SettingsKeys, at + ".", fixes);
        foreach (var (key, value) in o)
        {
            string field = at + "." + key;
            switch (key)
            {
                case "batterySaveEnabled": settings.batterySaveEnabled = Bool(value, field, fixes); break;
                case "musicVolume": settings.musicVolume = Volume(value, field, fixes); break;
                case "ambientVolume": settings.ambientVolume = Volume(value, field, fixes); break;
                case "effectsVolume": settings.effectsVolume = Volume(value, field, fixes); break;
            }
        }
        return settings;
    }

    static bool[]? Flags(JsonNode? node, string at, List<string> fixes)
    {
        if (node == null) return null;
        if (node is not JsonArray a) { fixes.Add($"{at} was {Kind(node)}, not a list"); return null; }
        int keep = Math.Min(a.Count, MaxFlags);
        if (keep < a.Count) fixes.Add($"{at} had {a.Count} entries; kept {keep}");
        var flags = new bool[keep];
        for (int i = 0; i < keep; i++) flags[i] = Bool(a[i], $"{at}[{i}]", fixes);
        return flags;
    }

    static bool Bool(JsonNode? node, string at, List<string> fixes)
    {
        if (node is JsonValue v)
        {
            var kind = v.GetValueKind();
            if (kind == JsonValueKind.True) return true;
            if (kind == JsonValueKind.False) return false;
        }
        fixes.Add($"{at} was {Kind(node)}, not true or false");
        return false;
    }

    /// <summary>A whole number; a fraction is cut to its whole part and a number too big for the field takes the nearest that fits.</summary>
    static int Int(JsonNode? node, string at, List<string> fixes)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            if (v.TryGetValue(out int i)) return i;
            double d = Number(v);
            int cut = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)Math.Truncate(d);
            fixes.Add($"{at} was {Text(node)}; took {cut}");
            return cut;
        }
        fixes.Add($"{at} was {Kind(node)}, not a whole number");
        return 0;
    }

    /// <summary>A number, or one of the names the game writes for the infinities; anything else is 0.</summary>
    static double Double(JsonNode? node, string at, List<string> fixes)
    {
        if (node is JsonValue v)
        {
            var kind = v.GetValueKind();
            if (kind == JsonValueKind.Number) return Number(v);
            if (kind == JsonValueKind.String)
                switch (v.GetValue<string>())
                {
                    case "Infinity": return double.PositiveInfinity;
                    case "-Infinity": return double.NegativeInfinity;
                    case "NaN": return double.NaN;
                }
        }
        fixes.Add($"{at} was {Kind(node)}, not a number");
        return 0;
    }

    /// <summary>
    /// An amount of money: a finite number. An infinity (written by name or as a number too big for a
    /// double) takes the largest finite amount, anything else 0; both are noted, so a copy can give the real one.
    /// </summary>
    static double Amount(JsonNode? node, string at, List<string> fixes)
    {
        double d = Double(node, at, fixes);
        if (double.IsFinite(d)) return d;
        double took = double.IsPositiveInfinity(d) ? double.MaxValue : 0;
        fixes.Add($"{at} was {Text(node)}, not a finite number; took {took.ToString("R", CultureInfo.InvariantCulture)}");
        return took;
    }

    static float Volume(JsonNode? node, string at, List<string> fixes)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return (float)Number(v);
        fixes.Add($"{at} was {Kind(node)}, not a number; took 1");
        return 1;
    }

    /// <summary>The number's value; one too big for a double reads as an infinity, as the text says.</summary>
    static double Number(JsonValue v)
        => v.TryGetValue(out double d) ? d : double.Parse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "the text " + Clip(v.GetValue<string>()),
            JsonValueKind.Number => "the number " + Text(node),
            JsonValueKind.True or JsonValueKind.False => Text(node),
            _ => Text(node),
        },
        _ => Text(node),
    };

    static string Text(JsonNode? node) => Clip(node?.ToJsonString() ?? "null");

    static string Clip(string s) => s.Length > 24 ? "\"" + s[..24] + "…\"" : s;
}
