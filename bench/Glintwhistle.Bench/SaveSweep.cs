/*
 * Run hands one seeded generator to One for each variant, which writes a data folder, opens a game
 * on it and sorts the result into an Outcome. Damage alters a store tree and returns its text.
 * HoldsProgress judges the backup copies without the game, and HasProgress compares a loaded save
 * with what Progress builds; the two answers together separate a loss that a copy could have
 * prevented from one that none could. Only the folder name is random outside that generator, so
 * the same seed and count give the same damage.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.TestSupport;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Bench;

/// <summary>
/// Damaged stores through the real start-up and load, many times over: a data folder whose save
/// holds progress is damaged (the save's text or the whole file: truncations, byte flips, type
/// swaps, deletions, huge arrays), sometimes with the newest copy damaged too or every copy, and
/// each one is loaded in a game of its own. Counts whether the progress (the first city's money
/// and open pedestals, every point's level) came back, was reset, or could not have come back
/// because no kept copy held it; and loads that failed or did not finish.
/// dotnet run -c Release --project bench/Glintwhistle.Bench -- save-sweep [variants] [seed]
/// </summary>
public static class SaveSweep
{
    const string Uid = "SweepPlayerDevice00000000001";
    static readonly CitiesDatabase Catalogue = OnlineFixture.Catalogue(3, 2);

    /// <summary>
    /// One tests these in a fixed order and the first that applies wins: Kept counts even if no
    /// copy held the progress, and UndetectableEdit means that a copy held it, the loaded save
    /// differs and no repair notice was raised.
    /// </summary>
    enum Outcome { Kept, Reset, ResetNoCopyHeldIt, UndetectableEdit, Crash, Hang }

    public static void Run(string[] args)
    {
        int variants = args.Length > 1 ? int.Parse(args[1]) : 2000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 20270104;
        var rng = new Random(seed);
        var counts = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
        var byKind = new Dictionary<string, Dictionary<Outcome, int>>();
        var failures = new List<string>();
        // One above Error, so that logged errors do not bury the report.
        Log.MinimumConsoleLevel = LogLevel.Error + 1;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < variants; i++)
        {
            // The number of draws differs from variant to variant, so variant 57 can be repeated
            // only by running the 57 before it with the same seed.
            var (fullKind, outcome, detail) = One(rng);
            string kind = Kind(fullKind);
            counts[outcome]++;
            if (!byKind.TryGetValue(kind, out var k)) byKind[kind] = k = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
            k[outcome]++;
            // The "or" pattern ends before the &&, so the limit of 20 holds for all three
            // outcomes; the counts above go on beyond it.
            if (outcome is Outcome.Reset or Outcome.Crash or Outcome.Hang && failures.Count < 20) failures.Add($"{i} {fullKind}: {outcome} {detail}");
        }
        Console.WriteLine($"{variants} damaged variants in {clock.Elapsed.TotalSeconds:0} s (seed {seed})");
        foreach (var (o, n) in counts) Console.WriteLine($"  {o,-18} {n}");
        Console.WriteLine("by damage:");
        foreach (var (kind, k) in byKind.OrderBy(k => k.Key))
            Console.WriteLine($"  {kind,-34} " + string.Join("  ", k.Where(x => x.Value > 0).Select(x => $"{x.Key} {x.Value}")));
        foreach (var f in failures) Console.WriteLine("  " + f);
    }

    /// <summary>A save with progress in every part the sweep checks.</summary>
    static GameSave Progress()
    {
        var save = Saves.NewGameSave(Catalogue, OnlineFixture.StartUtc);
        save.gold = 42;
        var city = save.cities[0];
        city.money = 356_296;
        city.earnedOverall = 2_000_000;
        city.pedestalsEnabled = 6;
        city.repairPointsEnabled = 4;
        // Open pedestals get levels 3 to 8 and the closed ones 1, so a reset, lost or misplaced
        // point shows when the level sequences are compared.
        for (int i = 0; i < city.pedestals.Length; i++) { city.pedestals[i].isEnabled = i < 6; city.pedestals[i].level = i < 6 ? 3 + i : 1; city.pedestals[i].isManagerEnabled = i < 2; }
        for (int i = 0; i < city.repair.Length; i++) city.repair[i].level = i < 4 ? 2 + i : 1;
        save.cities[1].isEnabled = true;
        save.cities[1].money = 1234;
        save.cities[1].pedestalsEnabled = 2;
        save.cities[1].pedestals[1].isEnabled = true;
        save.cities[1].repair[0].level = 7;
        return save;
    }

    /// <summary>
    /// Fewer than two cities means no progress. A null city or point list throws instead, which
    /// HoldsProgress turns into false and One counts as a crash.
    /// </summary>
    static bool HasProgress(GameSave? save)
    {
        var want = Progress();
        if (save?.cities == null || save.cities.Length < 2) return false;
        var (a, b) = (save.cities[0], want.cities[0]);
        return a.money == b.money && a.pedestalsEnabled == b.pedestalsEnabled
            && a.pedestals.Select(p => p.level).SequenceEqual(b.pedestals.Select(p => p.level))
            && a.repair.Select(p => p.level).SequenceEqual(b.repair.Select(p => p.level))
            && save.cities[1].repair[0].level == 7 && save.cities[1].money == 1234;
    }

    static (string kind, Outcome outcome, string detail) One(Random rng)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gw-sweep-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var goodStore = Store(JsonNode.Parse(JsonFields.ToJson(Progress()))!);
            // Taken before Damage edits the tree, so the copies start from whole text.
            string good = goodStore.ToJsonString();
            var (kind, main) = Damage(goodStore, rng);
            // Which copies hold the progress: the newest only, an older one behind a damaged newest, or none.
            int shape = rng.Next(10);
            // Shapes 0 to 5 leave both copies whole, 6 to 8 damage only .bak, and 9 damages both:
            // about 60, 30 and 10 percent of the variants.
            string bak = good, bak2 = good;
            // A new tree is built for each copy because goodStore already carries the main file's
            // damage.
            if (shape >= 6) { var (k2, d2) = Damage(Store(JsonNode.Parse(JsonFields.ToJson(Progress()))!), rng); bak = d2; kind += " + newest copy " + k2; }
            if (shape == 9) { var (k3, d3) = Damage(Store(JsonNode.Parse(JsonFields.ToJson(Progress()))!), rng); bak2 = d3; kind += " + older copy " + k3; }
            var db = Path.Combine(dir, OnlineServices.DatabaseFileName);
            // Must be the same id that Store uses as the key under "saves", so that the game looks
            // up this save.
            File.WriteAllText(Path.Combine(dir, OnlineServices.DeviceUserFileName), Uid);
            File.WriteAllText(db, main);
            File.WriteAllText(db + ".bak", bak);
            File.WriteAllText(db + ".bak.2", bak2);
            // The files were written moments apart, so their times are set by hand: .bak.2 two
            // hours and .bak half an hour before the fixture's start.
            File.SetLastWriteTimeUtc(db + ".bak.2", OnlineFixture.StartUtc.AddHours(-2));
            File.SetLastWriteTimeUtc(db + ".bak", OnlineFixture.StartUtc.AddMinutes(-30));
            // Asked before the game opens the folder and can change it. Damage may miss the
            // compared fields, so a damaged copy can still hold the progress.
            bool copyHeldIt = HoldsProgress(bak) || HoldsProgress(bak2);

            OnlineFixture fx;
            try { fx = new OnlineFixture(Catalogue, dir); }
            catch (Exception e) { return (kind, Outcome.Crash, "start: " + e.Message); }
            try
            {
                var load = fx.Session.Saves.Load();
                // A hang is recognised by the exception's message alone; any other exception goes
                // to the outer catch and counts as a crash.
                try { fx.Run(load); }
                catch (Exception e) when (e.Message.Contains("did not finish")) { return (kind, Outcome.Hang, ""); }
                // A cancelled load has no Exception, which gives an empty detail.
                if (!load.IsCompletedSuccessfully) return (kind, Outcome.Crash, load.Exception?.GetBaseException().Message ?? "");
                var save = fx.Session.Saves.GameSave;
                if (HasProgress(save)) return (kind, Outcome.Kept, "");
                if (!copyHeldIt) return (kind, Outcome.ResetNoCopyHeldIt, "");
                if (fx.Session.Saves.SaveRepairNotice == null) return (kind, Outcome.UndetectableEdit, "");
                return (kind, Outcome.Reset, $"money {save?.cities[0].money}, pedestals {save?.cities[0].pedestalsEnabled}");
            }
            catch (Exception e) { return (kind, Outcome.Crash, e.GetBaseException().Message); }
            finally { fx.Dispose(); }
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up does not end the
            // sweep.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Folds the detailed name into one report row: "type swap + newest copy file truncated"
    /// becomes "type swap (newest copy damaged)". The older copy is tested first because its name
    /// contains the newest copy's part as well.
    /// </summary>
    static string Kind(string kind) => kind.Split(" + ")[0] + (kind.Contains("older copy") ? " (all copies damaged)" : kind.Contains("newest copy") ? " (newest copy damaged)" : "");

    static bool HoldsProgress(string storeText)
    {
        try
        {
            // As strictly as the store reads its files: a copy it cannot open holds nothing.
            if (Glintwhistle.Services.Database.JsonTree.ParseUtf8(Encoding.UTF8.GetBytes(storeText))?["saves"]?[Uid] is not JsonObject s) return false;
            // Reads the save with the game's own field reader; a copy that makes it throw counts
            // as holding nothing.
            var save = JsonFields.FromJson<GameSave>(s.ToJsonString());
            return HasProgress(save);
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// The node becomes part of the new tree, and a JsonNode can have only one parent, so callers
    /// pass a freshly parsed one.
    /// </summary>
    static JsonObject Store(JsonNode save) => new()
    {
        ["saves"] = new JsonObject { [Uid] = save },
        ["users"] = new JsonObject { [Uid] = new JsonObject { ["name"] = "Ada" } },
    };

    /// <summary>One kind of damage to the store's text: to the save inside it, or to the file as a whole.</summary>
    static (string kind, string text) Damage(JsonObject store, Random rng)
    {
        // A live node inside the store: edits to it appear when the store is written out again.
        var save = store["saves"]![Uid]!;
        string whole = store.ToJsonString();
        switch (rng.Next(10))
        {
            // Cuts off at least one character and may leave an empty file.
            case 0: return ("file truncated", whole[..rng.Next(whole.Length)]);
            case 1:
                {
                    var bytes = Encoding.UTF8.GetBytes(whole);
                    for (int n = rng.Next(1, 4); n > 0; n--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                    // Bytes that are no longer valid UTF-8 decode to the replacement character, so
                    // one flipped bit can change more than one byte in the file.
                    return ("file byte flips", Encoding.UTF8.GetString(bytes));
                }
            case 2:
                {
                    var (parent, key, index) = Pick(save, rng);
                    JsonNode? swap = rng.Next(6) switch { 0 => "x", 1 => true, 2 => null, 3 => new JsonObject(), 4 => new JsonArray(), _ => JsonValue.Create(1e300) };
                    Set(parent, key, index, swap);
                    return ("type swap", store.ToJsonString());
                }
            case 3:
                {
                    // Only object members are drawn, which makes the cast and the non-null key
                    // below hold.
                    var (parent, key, index) = Pick(save, rng, membersOnly: true);
                    ((JsonObject)parent).Remove(key!);
                    return ("member deleted", store.ToJsonString());
                }
            case 4:
                {
                    var big = new JsonArray();
                    // Between 5,000 and 49,999 entries, about a third of them empty objects and
                    // the rest booleans.
                    for (int n = rng.Next(5_000, 50_000); n > 0; n--) big.Add(rng.Next(3) == 0 ? new JsonObject() : rng.Next(2) == 0);
                    var city = save["cities"]![rng.Next(2)]!.AsObject();
                    city[Choose(rng, "pedestals", "repair", "collectedAchievements")] = big;
                    return ("huge array", store.ToJsonString());
                }
            case 5:
                {
                    var s = save.AsObject();
                    switch (rng.Next(4))
                    {
                        case 0: s["cities"] = new JsonArray(); break;
                        case 1: s["cities"] = null; break;
                        case 2: s["cities"]![0] = null; break;
                        default: s.Remove("cities"); break;
                    }
                    return ("city list lost", store.ToJsonString());
                }
            case 6:
                {
                    var (parent, key, index) = Pick(save, rng, membersOnly: true);
                    var o = (JsonObject)parent;
                    var value = o[key!];
                    o.Remove(key!);
                    // Flips the lowest bit of the last letter, so "money" becomes "monex" and its
                    // value stays under a name the game does not know.
                    o[key![..^1] + (char)(key[^1] ^ 1)] = value?.DeepClone();
                    return ("member name flipped", store.ToJsonString());
                }
            case 7:
                {
                    var text = save.ToJsonString();
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Overwrites one to three bytes with JSON punctuation or number characters. A
                    // draw can match the byte already there, so the text may stay unchanged.
                    for (int n = rng.Next(1, 4); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)"{}[],:\"-0x.eE n"[rng.Next(15)];
                    var damaged = Encoding.UTF8.GetString(bytes);
                    // Text that is no longer JSON reaches the store only as a string, as another client might write it.
                    JsonNode? parsed;
                    try { parsed = JsonNode.Parse(damaged); } catch (System.Text.Json.JsonException) { parsed = JsonValue.Create(damaged); }
                    store["saves"]![Uid] = parsed;
                    return ("save byte flips", store.ToJsonString());
                }
            case 8:
                {
                    var city = save["cities"]![0]!.AsObject();
                    // The last choice is the right amount written as a string, so it tests the
                    // type and not the value.
                    city["money"] = JsonNode.Parse(Choose(rng, "1e400", "\"Infinity\"", "\"NaN\"", "-5", "\"356296\""));
                    return ("money out of range", store.ToJsonString());
                }
            default:
                {
                    var text = save.ToJsonString();
                    // The cut text is stored as a JSON string, so the entry under the player's id
                    // is no longer an object.
                    store["saves"]![Uid] = JsonValue.Create(text[..rng.Next(text.Length)]);
                    return ("save truncated", store.ToJsonString());
                }
        }
    }

    static T Choose<T>(Random rng, params T[] options) => options[rng.Next(options.Length)];

    /// <summary>A random member or list entry somewhere in the save's cities (or the save itself).</summary>
    static (JsonNode parent, string? key, int index) Pick(JsonNode save, Random rng, bool membersOnly = false)
    {
        // Collects every slot first and then draws evenly, so parts with many fields, such as the
        // point lists, are hit more often. A member has its key and index -1; a list entry has a
        // null key and its index.
        var slots = new List<(JsonNode parent, string? key, int index)>();
        void Walk(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList()) { slots.Add((o, k, -1)); if (v != null) Walk(v); }
            else if (node is JsonArray a)
                for (int i = 0; i < a.Count; i++) { if (!membersOnly) slots.Add((a, null, i)); if (a[i] != null) Walk(a[i]!); }
        }
        Walk(save);
        return slots[rng.Next(slots.Count)];
    }

    /// <summary>
    /// Takes a slot as Pick returns it: a key means an object member, a null key a list entry.
    /// </summary>
    static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key != null) ((JsonObject)parent)[key] = value;
        else ((JsonArray)parent)[index] = value;
    }
}
