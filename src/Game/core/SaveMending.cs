using Glintwhistle.Game.Planet;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Glintwhistle.Game.Core;

/// <summary>
/// Repairs a stored save from the best evidence there is, field by field. A field the reading or
/// the rules found missing, mistyped or out of range is taken from the newest earlier copy whose
/// own copy of that field is sound; a city place the save lacks is taken from a copy that has it.
/// Only what no copy holds falls back to what the save's other fields determine (the pedestals
/// bought from the levels and flags present, say) and then to the default. Every repair says what
/// the field was and where its new value came from.
/// </summary>
internal static class SaveMending
{
    /// <summary>One earlier copy of the stored save: its text, when it was written and what it is (a file name).</summary>
    public sealed record Copy(string RawJson, DateTime WrittenUtc, string Source);

    /// <summary>
    /// The mended document read field by field (not yet put within the rules: the load does that
    /// with its clock), what the reading still found, the fields taken from copies, and the newest
    /// copy a value was taken from (null when none was).
    /// </summary>
    public sealed record Result(GameSave Save, List<string> ReadFixes, List<string> Taken, Copy? NewestUsed);

    /// <summary>What a fix that took its value from a copy says.</summary>
    public const string FromCopy = " from the copy of ";

    /// <summary>The most rounds of taking fields from copies; each round can only replace what the last one left damaged.</summary>
    const int Rounds = 6;

    /// <summary>True when the save in <paramref name="doc"/> has anything a copy could mend: a fix, or fewer cities than the catalogue.</summary>
    public static bool NeedsCopies(JsonObject doc, CitiesDatabase catalogue, DateTime now, GameSaveRepair.LevelLimits? limits)
    {
        var (save, fixes) = Evaluate(doc, catalogue, now, limits, out var lengths);
        return fixes.Count > 0 || lengths.cities < catalogue.cities.Count || lengths.events < catalogue.eventCities.Count;
    }

    /// <summary>Mends <paramref name="doc"/> (changed in place) from <paramref name="copies"/>, newest first.</summary>
    public static Result Mend(JsonObject doc, IReadOnlyList<Copy> copies, CitiesDatabase catalogue, DateTime now, GameSaveRepair.LevelLimits? limits)
    {
        var evidence = new List<(Copy copy, JsonObject doc, HashSet<string> damaged)>();
        foreach (var copy in copies)
        {
            if (GameSaveReader.Parse(copy.RawJson) is not JsonObject copyDoc) continue;
            var (_, copyFixes) = Evaluate(copyDoc, catalogue, now, limits, out _);
            evidence.Add((copy, copyDoc, copyFixes.Select(FieldOf).ToHashSet(StringComparer.Ordinal)));
        }

        var taken = new List<string>();
        var tried = new HashSet<string>(StringComparer.Ordinal);
        Copy? newest = null;
        for (int round = 0; round < Rounds && evidence.Count > 0; round++)
        {
            var (_, fixes) = Evaluate(doc, catalogue, now, limits, out var lengths);
            var fields = Outermost(fixes.Select(FieldOf).Concat(MissingPlaces(doc, lengths, catalogue, evidence.Select(e => e.doc))));
            bool patched = false;
            foreach (var field in fields)
            {
                if (!tried.Add(field)) continue;
                // A copy sound all through the field first; else one whose field is there, whole,
                // with damage only inside it, which the next round mends on its own.
                foreach (var (copy, copyDoc, damaged, whole) in evidence.SelectMany(e => new[] { (e.copy, e.doc, e.damaged, true) }).Concat(evidence.Select(e => (e.copy, e.doc, e.damaged, false))))
                {
                    if (!IsSound(field, copyDoc, damaged, whole, out var value)) continue;
                    string was = Describe(Find(doc, Steps(field), out _));
                    if (!Put(doc, Steps(field), value?.DeepClone())) continue;
                    taken.Add($"{field} was {was}; took {Describe(value)}{FromCopy}{copy.WrittenUtc.ToString("u", CultureInfo.InvariantCulture)} ({Path.GetFileName(copy.Source)})");
                    if (newest == null || copy.WrittenUtc > newest.WrittenUtc) newest = copy;
                    patched = true;
                    break;
                }
            }
            if (!patched) break;
        }

        var readFixes = new List<string>();
        var save = GameSaveReader.Read(doc, catalogue.cities.Count, catalogue.eventCities.Count, readFixes);
        return new Result(save, readFixes, taken, newest);
    }

    /// <summary>Reads, extends and repairs a copy of the document, as the load would.</summary>
    static (GameSave save, List<string> fixes) Evaluate(JsonObject doc, CitiesDatabase catalogue, DateTime now, GameSaveRepair.LevelLimits? limits, out (int cities, int events) lengths)
    {
        var fixes = new List<string>();
        var save = GameSaveReader.Read(doc, catalogue.cities.Count, catalogue.eventCities.Count, fixes);
        lengths = (save.cities?.Length ?? 0, save.eventCities?.Length ?? 0);
        Saves.CheckCities(save, catalogue, now);
        fixes.AddRange(GameSaveRepair.Repair(save, catalogue, now, limits));
        return (save, fixes);
    }

    /// <summary>The city places the catalogue lists that the save lacks and a copy holds, in order.</summary>
    static IEnumerable<string> MissingPlaces(JsonObject doc, (int cities, int events) lengths, CitiesDatabase catalogue, IEnumerable<JsonObject> copies)
    {
        var docs = copies.ToList();
        foreach (var (key, have, listed) in new[] { ("cities", lengths.cities, catalogue.cities.Count), ("eventCities", lengths.events, catalogue.eventCities.Count) })
        {
            // Only a list can be extended in place; a missing or mistyped one is a fix of its own.
            if (doc[key] is not JsonArray) continue;
            for (int i = have; i < listed; i++)
                if (docs.Any(d => d[key] is JsonArray a && i < a.Count && a[i] is JsonObject)) yield return $"{key}[{i}]";
        }
    }

    /// <summary>Drops every field inside another one of the list: replacing the outer one replaces them too.</summary>
    static List<string> Outermost(IEnumerable<string> fields)
    {
        var all = fields.Distinct(StringComparer.Ordinal).ToList();
        return all.Where(f => !all.Any(o => o != f && Contains(o, f))).ToList();
    }

    /// <summary>True when <paramref name="inner"/> is <paramref name="outer"/> or lies inside it.</summary>
    static bool Contains(string outer, string inner)
        => inner.Length >= outer.Length && inner.StartsWith(outer, StringComparison.Ordinal)
            && (inner.Length == outer.Length || inner[outer.Length] is '.' or '[');

    /// <summary>
    /// A copy's field is sound when the copy has it and neither it nor anything around it needed a
    /// fix, nor (when <paramref name="whole"/>) anything inside it.
    /// </summary>
    static bool IsSound(string field, JsonObject copy, HashSet<string> damaged, bool whole, out JsonNode? value)
    {
        value = Find(copy, Steps(field), out bool present);
        if (!present) return false;
        foreach (var d in damaged)
            if (Contains(d, field) || (whole && Contains(field, d))) return false;
        // Something only inside is worth taking when it is what the field should be: an object or a list.
        if (!whole && value is not (JsonObject or JsonArray)) return false;
        return true;
    }

    /// <summary>
    /// What the save's own other fields say of the damaged fields (<paramref name="fixes"/>, as the
    /// reading and the rules noted them) that no copy could give: run after the rules' repair.
    /// </summary>
    public static List<string> Infer(GameSave save, IEnumerable<string> fixes)
    {
        var list = fixes.ToList();
        var fromCopies = list.Where(f => f.Contains(FromCopy, StringComparison.Ordinal)).Select(FieldOf).ToList();
        // A field a copy gave is as the player had it; and so is everything inside it.
        var unresolved = list.Select(FieldOf).Where(f => !fromCopies.Any(c => Contains(c, f))).ToHashSet(StringComparer.Ordinal);
        var found = new List<string>();
        void Cities(CitySave[] cities, string list)
        {
            for (int c = 0; c < cities.Length; c++)
            {
                var city = cities[c];
                string at = $"{list}[{c}]";
                if (unresolved.Contains(at + ".pedestalsEnabled"))
                {
                    int open = Bought(city.pedestals, byFlag: true);
                    if (open > city.pedestalsEnabled) { found.Add($"{at}.pedestalsEnabled took {open} from the pedestals bought"); city.pedestalsEnabled = open; }
                }
                if (unresolved.Contains(at + ".repairPointsEnabled"))
                {
                    int open = Bought(city.repair, byFlag: false);
                    if (open > city.repairPointsEnabled) { found.Add($"{at}.repairPointsEnabled took {open} from the repair points bought"); city.repairPointsEnabled = open; }
                }
                Points(city.pedestals, city.pedestalsEnabled, at + ".pedestals");
                Points(city.repair, city.repairPointsEnabled, at + ".repair");
                if (!city.isEnabled && unresolved.Contains(at + ".isEnabled") && (city.money > 0 || city.earnedOverall > 0 || city.pedestals.Any(p => p.level > 1)))
                {
                    found.Add($"{at}.isEnabled took true from the progress the city holds");
                    city.isEnabled = true;
                }
                if (unresolved.Contains(at + ".earnedOverall") && city.earnedOverall < city.money)
                {
                    found.Add($"{at}.earnedOverall took {city.money.ToString("R", CultureInfo.InvariantCulture)} from the money held");
                    city.earnedOverall = city.money;
                }
            }
        }
        void Points(SalesPointSave[] points, int open, string at)
        {
            for (int i = 0; i < points.Length; i++)
            {
                if (points[i].isEnabled || !unresolved.Contains($"{at}[{i}].isEnabled")) continue;
                if (i >= open && points[i].level <= 1) continue;
                found.Add($"{at}[{i}].isEnabled took true from the points open");
                points[i].isEnabled = true;
            }
        }
        Cities(save.cities, "cities");
        Cities(save.eventCities, "eventCities");
        return found;
    }

    /// <summary>
    /// How many points are bought: up to the last one above the first level, or (for pedestals,
    /// which open one by one) flagged open. A new city's repair points are all flagged open before any is bought.
    /// </summary>
    static int Bought(SalesPointSave[] points, bool byFlag)
    {
        int n = 1;
        for (int i = 0; i < points.Length; i++)
            if ((byFlag && points[i].isEnabled) || points[i].level > 1) n = i + 1;
        return n;
    }

    /// <summary>The field a fix names: its text up to the first space.</summary>
    public static string FieldOf(string fix)
    {
        int space = fix.IndexOf(' ');
        return space < 0 ? fix : fix[..space];
    }

    static readonly Regex Step = new(@"\G(?:\.?([A-Za-z_][A-Za-z0-9_]*)|\[(\d+)\])", RegexOptions.CultureInvariant);

    /// <summary>"cities[0].pedestals[3].level" as its steps: keys and positions.</summary>
    static List<object> Steps(string field)
    {
        var steps = new List<object>();
        foreach (Match m in Step.Matches(field))
            steps.Add(m.Groups[1].Success ? m.Groups[1].Value : int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        return steps;
    }

    static JsonNode? Find(JsonNode root, List<object> steps, out bool present)
    {
        JsonNode? at = root;
        present = true;
        foreach (var step in steps)
        {
            if (step is string key && at is JsonObject o && o.TryGetPropertyValue(key, out var child)) at = child;
            else if (step is int i && at is JsonArray a && i < a.Count) at = a[i];
            else { present = false; return null; }
        }
        return at;
    }

    /// <summary>
    /// Puts <paramref name="value"/> at the field; false when the way there is not in the document
    /// as the field needs it (a list where an object should be, a place far past a list's end).
    /// </summary>
    static bool Put(JsonObject root, List<object> steps, JsonNode? value)
    {
        if (steps.Count == 0) return false;
        var parent = Find(root, steps[..^1], out bool present);
        if (!present) return false;
        switch (steps[^1], parent)
        {
            case (string key, JsonObject o):
                o[key] = value;
                return true;
            case (int i, JsonArray a) when i < a.Count:
                a[i] = value;
                return true;
            case (int i, JsonArray a) when i == a.Count:
                a.Add(value);
                return true;
            default:
                return false;
        }
    }

    static string Describe(JsonNode? node)
    {
        if (node == null) return "missing or null";
        var text = node.ToJsonString();
        return text.Length > 40 ? text[..40] + "…" : text;
    }
}
