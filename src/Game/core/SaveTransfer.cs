using Glintwhistle.Engine;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Online;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The save as a file the player can keep or move to another machine, and back. The file is one
/// JSON object: the format's name and version, when it was made, a SHA-256 checksum, the whole
/// save exactly as the game stores it, and the progress this device keeps beside the save (each
/// city's manager upgrade level, the confirmed hints and the achievements' progress). Reading checks every part and refuses
/// the file as a whole: nothing of a refused file is ever used.
/// </summary>
public static class SaveTransfer
{
    public const string FormatName = "glintwhistle-motors-save";
    public const int Version = 1;
    /// <summary>The file name ending the game suggests.</summary>
    public const string FileExtension = ".gwsave";
    /// <summary>No save the game writes comes near this; a bigger file is not one of ours.</summary>
    public const int MaxLength = 8 * 1024 * 1024;

    /// <summary>Why a file was refused: the word key of the reason shown to the player.</summary>
    public const string NotASave = "import_not_a_save", NewerVersion = "import_newer_version", Damaged = "import_damaged", Unreadable = "import_unreadable";

    /// <summary>A file read back: the save and device progress it holds, or why it was refused (and, for the log, what exactly was wrong).</summary>
    public sealed record Reading(GameSave? Save, IReadOnlyDictionary<string, int> Device, IReadOnlyList<AchievementSave> Achievements, string? Refusal, string Detail)
    {
        public bool Accepted => Save != null;
        public static Reading Refused(string reason, string detail) => new(null, new Dictionary<string, int>(), [], reason, detail);
    }

    /// <summary>The progress of the save this device keeps in its preferences: the keys and their whole-number values.</summary>
    public static Dictionary<string, int> DeviceProgress()
    {
        var progress = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in PlayerPrefs.Store.Keys.Where(IsDeviceProgressKey).Order(StringComparer.Ordinal))
            progress[key] = PlayerPrefs.GetInt(key, 0);
        return progress;
    }

    static bool IsDeviceProgressKey(string key)
        => key.Length <= 256 && (key.EndsWith(LocalPreferences.ManagerLevelSuffix, StringComparison.Ordinal) && key.Length > LocalPreferences.ManagerLevelSuffix.Length
            || key.StartsWith(LocalPreferences.HintPrefix, StringComparison.Ordinal) && key.Length > LocalPreferences.HintPrefix.Length);

    /// <summary>Puts progress read from a file into this device's preferences.</summary>
    public static void ApplyDeviceProgress(IReadOnlyDictionary<string, int> device)
    {
        foreach (var (key, value) in device) PlayerPrefs.SetInt(key, value);
    }

    /// <summary>The file's text for <paramref name="save"/>, <paramref name="device"/> and <paramref name="achievements"/> (none when not given), made at <paramref name="madeUtc"/>.</summary>
    public static string Write(GameSave save, IReadOnlyDictionary<string, int> device, DateTime madeUtc, IEnumerable<AchievementSave>? achievements = null)
    {
        ArgumentNullException.ThrowIfNull(save);
        var writer = new SaveWriter();
        var (bytes, length) = writer.Write(save);
        JsonNode saveNode;
        try { saveNode = JsonNode.Parse(bytes.AsSpan(0, length))!; }
        finally { SaveWriter.Return(bytes); }
        var deviceNode = new JsonObject();
        foreach (var (key, value) in device.OrderBy(d => d.Key, StringComparer.Ordinal)) deviceNode[key] = value;
        var achievementsNode = new JsonArray();
        foreach (var a in (achievements ?? []).OrderBy(a => a.id))
            achievementsNode.Add(new JsonObject { ["id"] = a.id, ["isUnlocked"] = a.isUnlocked, ["currentState"] = a.currentState });
        var file = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = Version,
            ["made"] = madeUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            ["checksum"] = Checksum(Version, saveNode, deviceNode, achievementsNode),
            ["save"] = saveNode,
            ["device"] = deviceNode,
            ["achievements"] = achievementsNode,
        };
        return file.ToJsonString();
    }

    // Over the version and the three payloads as compact JSON. The parsed values write back the
    // text they were read from, so the file's own bytes and a re-read give the same sum.
    internal static string Checksum(int version, JsonNode save, JsonNode device, JsonNode achievements)
    {
        var text = version.ToString(CultureInfo.InvariantCulture) + "\n" + save.ToJsonString() + "\n" + device.ToJsonString() + "\n" + achievements.ToJsonString();
        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Imported gold or ad tokens beyond this are no player's: the file was edited.</summary>
    public const int MaxImportedCurrency = 1_000_000_000;
    /// <summary>How far past the clock an imported save's times may be (clocks differ a little between machines).</summary>
    public static readonly TimeSpan FutureTolerance = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Reads and checks a file's text against <paramref name="catalogue"/> at <paramref name="now"/>:
    /// the save must read field by field with nothing to repair (no duplicate member, finite
    /// numbers, every value within the game's rules, no time ahead of the clock), or the file is refused whole.
    /// </summary>
    public static Reading Read(string text, Planet.CitiesDatabase catalogue, DateTime now)
    {
        try { return ReadChecked(text, catalogue, now); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            // Whatever slipped past the checks above is damage too, never a failure of the import.
            return Reading.Refused(Damaged, "the file could not be read: " + e.Message);
        }
    }

    static Reading ReadChecked(string text, Planet.CitiesDatabase catalogue, DateTime now)
    {
        int regularCities = catalogue.cities.Count, eventCities = catalogue.eventCities.Count;
        if (string.IsNullOrWhiteSpace(text)) return Reading.Refused(NotASave, "the text is empty");
        if (text.Length > MaxLength) return Reading.Refused(NotASave, $"{text.Length} characters is far more than a save");
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64, AllowDuplicateProperties = false }); }
        catch (JsonException e)
        {
            // A file that starts like ours but does not parse was cut short or damaged on the way.
            bool ours = text.Contains(FormatName, StringComparison.Ordinal);
            return Reading.Refused(ours ? Damaged : NotASave, "not JSON: " + e.Message);
        }
        if (node is not JsonObject file || Text(file["format"]) != FormatName) return Reading.Refused(NotASave, "no \"format\": \"" + FormatName + "\"");
        if (file["version"] is not JsonValue v || !v.TryGetValue(out int version) || version < 1) return Reading.Refused(Damaged, "the version is not a whole number of at least 1");
        if (version > Version) return Reading.Refused(NewerVersion, $"format version {version}; this game reads up to {Version}");
        if (file["save"] is not JsonObject saveNode) return Reading.Refused(Damaged, "there is no save object");
        if (file["device"] is not JsonObject deviceNode) return Reading.Refused(Damaged, "there is no device object");
        if (file["achievements"] is not JsonArray achievementsNode) return Reading.Refused(Damaged, "there is no achievements list");
        if (Text(file["checksum"]) != Checksum(version, saveNode, deviceNode, achievementsNode)) return Reading.Refused(Damaged, "the checksum does not match the contents");

        var fixes = new List<string>();
        var save = GameSaveReader.Read(saveNode.ToJsonString(), regularCities, eventCities, fixes);
        if (save == null) return Reading.Refused(Damaged, "the save is not a save object");
        if (fixes.Count > 0) return Reading.Refused(Damaged, "the save does not read cleanly: " + string.Join("; ", fixes.Take(3)));
        if (save.cities == null || save.cities.Length == 0) return Reading.Refused(Damaged, "the save has no cities");
        // What the load would repair is damage here: a file is used as it is or not at all.
        var trial = GameSaveReader.Read(saveNode.ToJsonString(), regularCities, eventCities, [])!;
        Saves.CheckCities(trial, catalogue, now);
        var repairs = GameSaveRepair.Repair(trial, catalogue, now, Saves.SavedLevelLimits);
        if (repairs.Count > 0) return Reading.Refused(Damaged, "the save breaks the game's rules: " + string.Join("; ", repairs.Take(3)));
        if (save.gold > MaxImportedCurrency || save.adTokens > MaxImportedCurrency) return Reading.Refused(Damaged, $"{save.gold} gold and {save.adTokens} ad tokens is more than any player has");
        double latest = TimeUtils.GetUnixTimestampFromDateTime(now + FutureTolerance);
        if (save.saveTime > latest || save.cities.Concat(save.eventCities ?? []).Any(c => c != null && c.lastExitedTime > latest))
            return Reading.Refused(Damaged, "the save was made later than now");

        var device = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in deviceNode)
        {
            if (!IsDeviceProgressKey(key)) return Reading.Refused(Damaged, $"\"{key}\" is not progress this game keeps on a device");
            if (value is not JsonValue number || !number.TryGetValue(out int amount) || amount < 0) return Reading.Refused(Damaged, $"\"{key}\" is not a whole number of 0 or more");
            device[key] = amount;
        }

        var achievements = new List<AchievementSave>();
        var ids = new HashSet<int>();
        foreach (var item in achievementsNode)
        {
            if (item is not JsonObject a || a.Count != 3
                || a["id"] is not JsonValue idValue || !idValue.TryGetValue(out int id) || id < 0
                || a["isUnlocked"] is not JsonValue unlockedValue || !unlockedValue.TryGetValue(out bool isUnlocked)
                || a["currentState"] is not JsonValue stateValue || !stateValue.TryGetValue(out double state) || !double.IsFinite(state) || state < 0)
                return Reading.Refused(Damaged, "an achievement is not an id of 0 or more, an unlocked flag and a progress of 0 or more: " + item?.ToJsonString());
            if (!ids.Add(id)) return Reading.Refused(Damaged, $"achievement {id} is listed twice");
            achievements.Add(new AchievementSave { id = id, isUnlocked = isUnlocked, currentState = state });
        }
        return new Reading(save, device, achievements, null, "");
    }

    static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>What a save holds, as the import question and the backup list show it.</summary>
    public readonly record struct Summary(int Cities, double Money, int Gold, DateTime SavedUtc);

    /// <summary>The cities played (the first, and every one with open points beyond the first or money earned), their money together, and the gold.</summary>
    public static Summary Summarise(GameSave save)
    {
        int cities = 0;
        double money = 0;
        var list = save.cities ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c == null) continue;
            bool played = i == 0 || c.pedestalsEnabled > 1 || c.repairPointsEnabled > 1 || c.earnedOverall > 0 || c.money > 0;
            if (!played) continue;
            cities++;
            if (double.IsFinite(c.money) && c.money > 0) money += c.money;
        }
        return new Summary(cities, money, save.gold, save.SaveTime);
    }
}
