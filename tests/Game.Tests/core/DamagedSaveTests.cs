/*
 * Serialises one good save, lets Mutate damage a copy of its text for each case, and has CheckOne
 * store it, load it and judge the outcome. The judgement has three parts: CheckPlayable looks at
 * lengths and ranges, a few known values show whether undamaged fields survived, and the raw text
 * before and after shows whether anything stored was lost. Slots lists the places in the document
 * that Replace and Remove choose from. One seeded Random makes all the choices, so a failing case
 * comes back on the next run.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.TestSupport;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// Thousands of damaged saves through the real load: it must never fail, must leave a save the
/// game can play, and must never lose what was stored.
/// </summary>
public class DamagedSaveTests : IDisposable
{
    const int Cases = 3000;
    /// <summary>
    /// The highest level of any pedestal or repair point, used as one limit for all of them.
    /// </summary>
    static readonly int MaxLevel = Glintwhistle.Game.City.EconomyCatalogue.LoadDefault().pedestals.Concat(Glintwhistle.Game.City.EconomyCatalogue.LoadDefault().repairPoints).Max(p => p.maxLevel);
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(3, 2));
    public void Dispose() => fx.Dispose();

    [Fact]
    public void The_load_survives_damaged_saves_and_keeps_every_stored_document()
    {
        // Kinds of damage draw different amounts of numbers, so case i can only be reached by
        // running the cases before it. An added or removed draw changes all later cases.
        var rng = new Random(20260501);
        var valid = fx.Session.Saves.CreateEmptyGameSave(OnlineFixture.Catalogue(3, 2));
        // CheckOne looks for these three values by number, so a change here must be made there as
        // well.
        valid.cities[0].money = 1234.5;
        valid.cities[0].pedestalsEnabled = 3;
        valid.gold = 17;
        var text = JsonFields.ToJson(valid);
        // One step above Error silences the console for thousands of loads. The level is static,
        // so the finally block has to set it back for other tests.
        Log.MinimumConsoleLevel = LogLevel.Error + 1;
        try
        {
            var kinds = new Dictionary<string, int>();
            for (int i = 0; i < Cases; i++)
            {
                var (kind, damaged, at) = Mutate(text, rng);
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                CheckOne(damaged, $"case {i} ({kind} at {at ?? "-"})", at);
            }
            // Mutate has 15 kinds, about 200 cases each on average; this fails if the choice ever
            // narrows to fewer than ten.
            Assert.True(kinds.Count >= 10, string.Join(", ", kinds));
        }
        finally { Log.MinimumConsoleLevel = LogLevel.Info; }
    }

    /// <param name="at">The one field the damage touched, or null when it touched more or the text as a whole.</param>
    void CheckOne(string damaged, string label, string? at)
    {
        // Writes are applied in the order issued, so the read below already sees this one.
        fx.ForgetKeptSaves();
        bool isJson = TryParse(damaged) != null;
        // Text that is not JSON can only reach the store as a string value, as another client might write it.
        _ = isJson ? fx.Store.SetRawJsonValueAsync(fx.SavePath, damaged) : fx.Store.SetValueAsync(fx.SavePath, damaged);
        // Read back rather than taken from the damaged text, so that the later comparison is
        // between two texts the store itself returned.
        var stored = fx.Read(fx.SavePath).GetRawJsonValue()!;

        var load = fx.Session.Saves.Load();
        // The continuation returns 0 whether or not the load failed, so a failure shows up in the
        // next assert, with the case's label.
        fx.Run(load.ContinueWith(_ => 0, TaskScheduler.Default));
        Assert.True(load.IsCompletedSuccessfully, $"{label}: the load failed: {load.Exception?.GetBaseException()}");
        CheckPlayable(fx.Session.Saves.GameSave!, label);
        // One bad field costs that field only: the rest of what the player has is still there.
        if (at != null)
        {
            var save = fx.Session.Saves.GameSave!;
            // A field is excused if the damage hit it or anything that contains it. With at =
            // "cities/0" the first city's money is not checked, but gold is; with "cities/1/money"
            // all three are checked.
            if (!"gold".StartsWith(at)) Assert.True(save.gold == 17, $"{label}: gold is {save.gold}");
            if (!"cities/0/money".StartsWith(at)) Assert.True(save.cities[0].money == 1234.5, $"{label}: the first city's money is {save.cities[0].money}");
            if (!"cities/0/pedestalsEnabled".StartsWith(at)) Assert.True(save.cities[0].pedestalsEnabled == 3, $"{label}: {save.cities[0].pedestalsEnabled} pedestals open");
        }

        var after = fx.Read(fx.SavePath).GetRawJsonValue()!;
        // Three outcomes pass: the stored text is unchanged, an exact copy of it was kept, or the
        // new save only adds to it.
        if (after == stored) return;
        var kept = fx.KeptSaves();
        if (kept.Contains(stored)) return;
        Assert.True(OnlyExtended(stored, after), $"{label}: the stored save changed without a kept copy:\n{Clip(stored)}");
    }

    static void CheckPlayable(GameSave s, string label)
    {
        // The catalogue has 3 cities and 2 event cities, so the load must fill up lists that were
        // cut, emptied or missing.
        Assert.True(s.cities.Length >= 3 && s.eventCities.Length >= 2, label);
        // Some surplus cities may stay, but the limit makes sure that thousands of padded entries
        // are cut down.
        Assert.True(s.cities.Length <= 3 + GameSaveReader.ExtraCitiesKept && s.eventCities.Length <= 2 + GameSaveReader.ExtraCitiesKept, $"{label}: {s.cities.Length} cities kept");
        Assert.True(s.cities[0].isEnabled, label);
        Assert.True(s.gold >= 0 && s.adTokens >= 0 && s.settings != null && s.tutorialStepsSeen != null, label);
        foreach (var c in s.cities.Concat(s.eventCities))
        {
            Assert.NotNull(c);
            // A comparison with NaN is false, so NaN fails here just as a negative number does.
            Assert.True(c.money >= 0 && c.earnedOverall >= 0 && c.prestigeMultiplier >= 1, label);
            // The lower limit of 1 also demands that the list has at least one entry.
            Assert.InRange(c.pedestalsEnabled, 1, c.pedestals.Length);
            Assert.InRange(c.repairPointsEnabled, 1, c.repair.Length);
            Assert.All(c.pedestals.Concat(c.repair), p => Assert.True(p != null && p.level >= 1 && p.level <= MaxLevel, label));
            // Reading them is the check: neither may throw, whatever was stored.
            _ = c.LastExitedTime; _ = c.PromotionEndTime;
        }
    }

    /// <summary>A migration may only append cities: every stored city record must be there unchanged.</summary>
    static bool OnlyExtended(string before, string after)
    {
        var b = JsonFields.FromJson<GameSave>(before)!;
        var a = JsonFields.FromJson<GameSave>(after)!;
        // Entries are compared at the same index, so new cities may only come at the end. A
        // missing list or a null entry held nothing to lose and passes.
        bool Same(CitySave[]? x, CitySave[] y) => x == null || x.Select((c, i) => c == null || JsonFields.ToJson(c) == JsonFields.ToJson(y[i])).All(ok => ok);
        return Same(b.cities, a.cities) && Same(b.eventCities, a.eventCities) && b.gold == a.gold;
    }

    static JsonNode? TryParse(string s)
    {
        // Parsing stops at 64 levels by default, which would turn away many of the "deep" cases
        // with up to 299 extra levels. The JSON text null also yields null here.
        try { return JsonNode.Parse(s, documentOptions: new JsonDocumentOptions { MaxDepth = 400 }); }
        catch (JsonException) { return null; }
    }

    static string Clip(string s) => s.Length > 300 ? s[..300] + "…" : s;

    /// <summary>
    /// The path is returned only if a single slot was touched; with null, CheckOne leaves out the
    /// checks on single fields.
    /// </summary>
    static (string kind, string text, string? at) Mutate(string text, Random rng)
    {
        var node = JsonNode.Parse(text)!;
        switch (rng.Next(15))
        {
            // The cut is always shorter than the text and may be empty.
            case 0: return ("truncate", text[..rng.Next(text.Length)], null);
            case 1:
                {
                    var chars = text.ToCharArray();
                    // Changes one to three characters to ones that matter in JSON. The same place
                    // may be hit twice, or get the character it already had.
                    for (int n = rng.Next(1, 4); n > 0; n--) chars[rng.Next(chars.Length)] = "{}[],:\"-0x.eE n"[rng.Next(15)];
                    return ("flip", new string(chars), null);
                }
            case 2:
                {
                    // The nodes are made anew on each call, because a JsonNode can have only one
                    // parent.
                    var at = Replace(node, rng, _ => Pick<JsonNode?>(rng, JsonValue.Create("text"), JsonValue.Create(true), null, new JsonObject(), new JsonArray(), JsonValue.Create(1e300)));
                    return ("retype", node.ToJsonString(), at);
                }
            case 3: Remove(node, rng); return ("delete", node.ToJsonString(), null);
            case 4:
                {
                    // Always ends below zero, even from 0: 17 with a draw of 5 becomes -22. Other
                    // values are cloned, since the old node still belongs to its parent.
                    var at = Replace(node, rng, v => v is JsonValue jv && jv.TryGetValue(out double d) ? JsonValue.Create(-Math.Abs(d) - rng.Next(1, 1000)) : v?.DeepClone());
                    return ("negative", node.ToJsonString(), at);
                }
            case 5:
                {
                    var city = node["cities"]![rng.Next(3)]!;
                    var list = city[rng.Next(2) == 0 ? "pedestals" : "repair"]!.AsArray();
                    // Keeps between none and all but one of the entries, while the count set
                    // below, 1 to 11, may claim more than are left.
                    int keep = rng.Next(list.Count);
                    while (list.Count > keep) list.RemoveAt(list.Count - 1);
                    city["pedestalsEnabled"] = rng.Next(1, 12);
                    return ("short arrays", node.ToJsonString(), null);
                }
            case 6:
                {
                    // Between 50 and 299 levels, which stays within the 400 that TryParse accepts.
                    int depth = rng.Next(50, 300);
                    Replace(node, rng, v => Nest(v?.DeepClone(), depth));
                    return ("deep", node.ToJsonString(), null);
                }
            case 7:
                {
                    var big = new JsonArray();
                    // Booleans have the right type for tutorialStepsSeen, only far too many of
                    // them; for cities the type is wrong too.
                    for (int n = rng.Next(10_000, 60_000); n > 0; n--) big.Add(rng.Next(2) == 0);
                    node[rng.Next(2) == 0 ? "tutorialStepsSeen" : "cities"] = big;
                    return ("huge array", node.ToJsonString(), null);
                }
            case 8: node["cities"]![rng.Next(3)] = null; return ("null entry", node.ToJsonString(), null);
            case 9: node.AsObject().Remove(Pick(rng, "cities", "eventCities", "settings", "tutorialStepsSeen")); return ("missing list", node.ToJsonString(), null);
            case 10:
                {
                    // A whole number that does not fit its field, or is no whole number.
                    var at = Replace(node, rng, v => v is JsonValue jv && jv.TryGetValue(out int _) ? Pick<JsonNode?>(rng, JsonValue.Create(2147483648L), JsonValue.Create(1.5), JsonValue.Create(-1e12), JsonValue.Create(int.MaxValue)) : v?.DeepClone());
                    return ("out of range", node.ToJsonString(), at);
                }
            case 11:
                {
                    // The number keeps its digits but becomes a string: 17 turns into "17".
                    var at = Replace(node, rng, v => v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number ? JsonValue.Create(jv.ToJsonString()) : v?.DeepClone());
                    return ("number as text", node.ToJsonString(), at);
                }
            case 12:
                {
                    // One flipped letter in a member name: the member is as good as missing.
                    var slots = Slots(node).Where(s => s.key != null).ToList();
                    var (parent, key, _, at) = slots[rng.Next(slots.Count)];
                    var o = (JsonObject)parent;
                    // The value must be taken out before it goes in under the new name, as a node
                    // with a parent cannot be added again. Flipping the lowest bit of the last
                    // letter turns "gold" into "gole".
                    var value = o[key!];
                    o.Remove(key!);
                    o[key![..^1] + (char)(key[^1] ^ 1)] = value;
                    return ("renamed member", node.ToJsonString(), at);
                }
            // Works on the text, so it needs eventCities to follow cities directly in the
            // serialised save; otherwise nothing is replaced.
            case 13:
                {
                    // Thousands of empty city records after the real ones.
                    var padded = text.Replace("}],\"eventCities\"", "}" + string.Concat(Enumerable.Repeat(",null", rng.Next(1_000, 20_000))) + "],\"eventCities\"");
                    return ("padded cities", padded, null);
                }
            default:
                {
                    var sb = new StringBuilder();
                    // Up to 199 printable ASCII characters, from code 32 to 126.
                    for (int n = rng.Next(1, 200); n > 0; n--) sb.Append((char)rng.Next(32, 127));
                    return ("garbage", sb.ToString(), null);
                }
        }
    }

    static T Pick<T>(Random rng, params T[] options) => options[rng.Next(options.Length)];

    static JsonNode? Nest(JsonNode? v, int depth)
    {
        // A depth of 2 turns 17 into [[17]]. The value must have no parent yet, which is why the
        // caller passes a clone.
        for (int i = 0; i < depth; i++) v = new JsonArray(v);
        return v;
    }

    /// <summary>Every member and list entry of the document, with its path ("cities/0/money").</summary>
    static List<(JsonNode parent, string? key, int index, string path)> Slots(JsonNode root)
    {
        var slots = new List<(JsonNode, string?, int, string)>();
        void Walk(JsonNode n, string at)
        {
            // Objects and lists are slots themselves and are then walked as well, so one pick can
            // hit a single number or a whole city. The document's root is not a slot.
            if (n is JsonObject o) foreach (var p in o.ToList()) { var path = at + p.Key; slots.Add((o, p.Key, -1, path)); if (p.Value != null) Walk(p.Value, path + "/"); }
            if (n is JsonArray a) for (int i = 0; i < a.Count; i++) { var path = at + i; slots.Add((a, null, i, path)); if (a[i] != null) Walk(a[i]!, path + "/"); }
        }
        Walk(root, "");
        return slots;
    }

    /// <summary>Replaces one slot's value; returns the slot's path.</summary>
    static string Replace(JsonNode root, Random rng, Func<JsonNode?, JsonNode?> with)
    {
        var slots = Slots(root);
        var (parent, key, index, path) = slots[rng.Next(slots.Count)];
        // The function gets the old value while it is still attached, so it must return a new node
        // or a clone, not the same one.
        if (parent is JsonObject o) o[key!] = with(o[key!]);
        else parent.AsArray()[index] = with(parent.AsArray()[index]);
        return path;
    }

    static void Remove(JsonNode root, Random rng)
    {
        // Only object members are candidates; list entries have no key and are left alone.
        var slots = Slots(root).Where(s => s.key != null).ToList();
        var (parent, key, _, _) = slots[rng.Next(slots.Count)];
        ((JsonObject)parent).Remove(key!);
    }
}
