/*
 * Stores a save with known damage, runs the real load and compares the whole loaded save, as JSON,
 * with the one that should come out. The starting point is Good; Put and Damage change a copy of
 * it at a slash-separated path. Where a test writes only once, the load has to fall back on
 * defaults, clamps or what the rest of the save implies. Where it writes an earlier save and
 * flushes before writing the damaged one, the lost value should come from that copy. The order of
 * writes, flushes and clock steps therefore decides what a test proves.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// One bad field at a time, through the real load: the field takes the value in the table, every
/// other field of the save is exactly as stored, and the stored original is kept aside.
/// </summary>
public sealed class SaveRepairTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(3, 2));
    public void Dispose() => fx.Dispose();

    /// <summary>A save in which every value is allowed and most differ from the defaults.</summary>
    static GameSave Good()
    {
        var save = Saves.NewGameSave(OnlineFixture.Catalogue(3, 2), OnlineFixture.StartUtc);
        save.gold = 17;
        save.adTokens = 4;
        save.saveTime = 1777600000.5;
        save.tutorialStepsSeen = [true, true, false, false, false];
        save.settings = new SettingsSave { batterySaveEnabled = true, musicVolume = 0.5f, ambientVolume = 0.25f, effectsVolume = 0.75f };
        for (int c = 0; c < save.cities.Length; c++)
        {
            var city = save.cities[c];
            city.isEnabled = true;
            // 1234.5, 2469 and 3703.5, each below the same city's earnedOverall of 5000, 10000 and
            // 15000, as the repair demands.
            city.money = 1234.5 * (c + 1);
            city.earnedOverall = 5000 * (c + 1);
            city.prestigeMultiplier = c + 2;
            city.prestigeMoneyRequirement = 1e6;
            // Agrees with the flags set below, where the first four pedestals are enabled, but not
            // with the levels, which are above 1 on all ten. A repair that has to count from
            // levels therefore gives 10, not 4.
            city.pedestalsEnabled = 4;
            city.repairPointsEnabled = 5;
            city.lastExitedTime = 1777600000 + c;
            city.promotionEndTime = 1777603600 + c;
            // Levels run from 2 to 11, so a pedestal that was reset to level 1 or swapped with
            // another shows up.
            for (int i = 0; i < city.pedestals.Length; i++) { city.pedestals[i].level = 2 + i; city.pedestals[i].isEnabled = i < 4; city.pedestals[i].isManagerEnabled = i < 2; }
            for (int i = 0; i < city.repair.Length; i++) city.repair[i].level = 3 + i;
            city.collectedAchievements![1] = true;
        }
        // The statistics' optional members, on the first city and the game.
        save.cities[0].stats = new CityStats { earnedAllTime = 9000, bestRun = 4000, sales = 120, repairs = 40, customersServed = 160, secondsPlayed = 3600 };
        save.cities[0].history = new IncomeHistory();
        // The three lists belong together: two income values, two money values, and marks that
        // stay small enough for the table below to break one with 12.
        save.cities[0].history!.hour = new HistorySpan { elapsed = 10, earnedAtStart = 8000, income = [2.5, 3], money = [100, 250], marks = [0, 1] };
        save.stats = new GameStats { earnedFreeGold = 10, spentWelcomeBack = 25 };
        return save;
    }

    /// <summary>
    /// Marks the fixture's current time. The table is static and cannot reach the clock, so Resolve
    /// fills the value in when the test runs.
    /// </summary>
    const string Now = "now";
    /// <summary>
    /// Likewise a marker: "max:3" becomes the highest level of pedestal 3, read from the economy
    /// catalogue, so the table does not repeat that number.
    /// </summary>
    static string MaxLevel(int pedestal) => "max:" + pedestal;
    /// <summary>
    /// What replaces a sales point that cannot be read: locked, unmanaged, level 1. A list lost as
    /// a whole becomes ten of these, with the first one locked as well.
    /// </summary>
    const string FreshPoint = """{"isEnabled":false,"isManagerEnabled":false,"level":1}""";
    static readonly string TenFreshPoints = "[" + string.Join(",", Enumerable.Repeat(FreshPoint, 10)) + "]";

    /// <summary>
    /// A number outside its range is clamped: 99 open pedestals become 10, and a volume of 1.5
    /// becomes 1. A fraction in a whole number is cut, 1.5 gold to 1. A value of the wrong type
    /// takes the default, and the text "123" is not read as a number. A list that is too short
    /// keeps its readable entries and is filled up.
    /// </summary>
    public static TheoryData<string, string, string> Fields => new()
    {
        // where, the stored value, the value the repair must leave
        { "gold", "-5", "0" },
        { "gold", "1.5", "1" },
        { "gold", "2147483648", "2147483647" },
        { "gold", "\"x\"", "0" },
        { "adTokens", "-3", "0" },
        { "adTokens", "true", "0" },
        { "saveTime", "\"NaN\"", Now },
        { "lastFreeGoldTime", "\"Infinity\"", Now },
        { "tutorialStepsSeen/1", "7", "false" },
        { "settings/musicVolume", "1.5", "1" },
        { "settings/ambientVolume", "-0.5", "0" },
        { "settings/effectsVolume", "\"loud\"", "1" },
        { "settings/effectsVolume", "2", "1" },
        { "settings/batterySaveEnabled", "1", "false" },
        { "cities/0/money", "null", "0" },
        { "cities/0/money", "\"123\"", "0" },
        { "cities/0/money", "-10", "0" },
        { "cities/0/money", "\"Infinity\"", "1.7976931348623157E+308" }, // no copy holds a finite amount: the largest there is
        { "cities/0/money", "1e400", "1.7976931348623157E+308" },
        { "cities/0/earnedOverall", "-1", "1234.5" }, // at least the money the city holds
        { "cities/0/prestigeMultiplier", "0", "1" },
        { "cities/0/prestigeMultiplier", "-4", "1" },
        { "cities/0/prestigeMoneyRequirement", "-7", "0" },
        { "cities/1/lastExitedTime", "\"-Infinity\"", Now },
        { "cities/1/promotionEndTime", "\"NaN\"", Now },
        { "cities/0/pedestalsEnabled", "99", "10" },
        { "cities/0/repairPointsEnabled", "0", "10" }, // every repair point above level 1 was bought
        { "cities/2/pedestals/3/level", "\"x\"", "1" },
        { "cities/2/pedestals/3/level", "0", "1" },
        { "cities/2/pedestals/3/level", "2147483647", MaxLevel(3) },
        { "cities/2/pedestals/3", "null", FreshPoint },
        { "cities/2/pedestals/3", "[]", FreshPoint },
        { "cities/2/pedestals/3/isManagerEnabled", "\"yes\"", "false" },
        { "cities/0/pedestals", "null", TenFreshPoints },
        { "cities/0/repair", "{}", TenFreshPoints },
        { "cities/1/collectedAchievements", "\"x\"", "[" + string.Join(",", Enumerable.Repeat("false", 19)) + "]" },
        { "cities/1/collectedAchievements", "[true,true,false]", "[true,true" + string.Concat(Enumerable.Repeat(",false", 17)) + "]" },
        { "eventCities/0/isEnabled", "\"yes\"", "false" },
        { "eventCities/1/money", "-5", "0" },
        { "eventCities/1/pedestals/0/level", "-1", "1" },
        { "cities/0/isEnabled", "false", "true" }, // the first city is never locked
        { "tutorialStepsSeen", "null", "[false,false,false,false,false]" },
        { "settings", "null", """{"batterySaveEnabled":false,"musicVolume":1,"ambientVolume":1,"effectsVolume":1}""" },
        // At the edge of what is allowed: nothing to repair, nothing kept, nothing rewritten.
        { "cities/0/pedestalsEnabled", "10", "10" },
        { "cities/2/pedestals/3/level", MaxLevel(3), MaxLevel(3) },
        { "settings/musicVolume", "0", "0" },
        { "settings/effectsVolume", "1", "1" },
        { "cities/0/money", "0", "0" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_bad_field_takes_its_default_or_clamp_and_the_rest_of_the_save_is_kept(string where, string stored, string repaired)
    {
        var good = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        // A clone, because Put changes the tree in place and the expected save is built from the
        // untouched one further down.
        var damaged = good.DeepClone();
        // A parsed node keeps a number's text, so 1e400 and 2147483648 reach the store as written
        // instead of failing here.
        Put(damaged, where, JsonNode.Parse(Resolve(stored)));
        fx.Write(fx.SavePath, damaged.ToJsonString());
        var original = fx.Read(fx.SavePath).GetRawJsonValue()!;

        Assert.True(fx.Load());

        var expected = good.DeepClone();
        Put(expected, where, JsonNode.Parse(Resolve(repaired)));
        // Comparing the complete text is what proves that nothing else changed. Normal is needed
        // because the edited tree may write a number differently from the game.
        Assert.Equal(Normal(expected.ToJsonString()), JsonFields.ToJson(fx.Session.Saves.GameSave));
        fx.Flush();
        // The load must also write the repaired save back; where nothing needed repair, the stored
        // text is already equal.
        Assert.Equal(JsonFields.ToJson(fx.Session.Saves.GameSave), fx.Read(fx.SavePath).GetRawJsonValue());
        var kept = fx.KeptSaves();
        if (Resolve(repaired) == Resolve(stored)) Assert.Empty(kept); // nothing to repair: nothing kept, nothing rewritten
        else Assert.Equal(original, Assert.Single(kept));
    }

    /// <summary>
    /// Instructions for Damage, not values. None of them is valid JSON, so they cannot be mistaken
    /// for a damage text that is to be parsed.
    /// </summary>
    const string Delete = "<delete>", Rename = "<flip a letter of its name>", Huge = "<50,000 entries>";

    /// <summary>Damage the store can hold while an earlier copy holds the save as it was.</summary>
    public static TheoryData<string, string> WithACopy => new()
    {
        // where, what it holds now
        { "cities/0/money", Delete },
        { "cities/0/money", "\"x\"" },
        { "cities/0/money", "1e400" },
        { "cities/0/money", "\"Infinity\"" },
        { "cities/0/money", "-3" },
        { "cities/0/earnedOverall", Delete },
        { "cities/0/isEnabled", Delete },
        { "cities/1/isEnabled", "\"yes\"" },
        { "cities/0/pedestals", Huge },
        { "cities/0/pedestals", "[]" },
        { "cities/0/pedestalsEnabled", Delete },
        { "cities/0/repair", Delete },
        { "cities/0/repair", "\"x\"" },
        { "cities/1/repair", Rename },
        { "cities/2/pedestals/3", "null" },
        { "cities/2/pedestals/3/level", Delete },
        { "cities/2/pedestals/3/level", "0" },
        { "cities/2/pedestals/1/isManagerEnabled", Delete },
        { "cities/2/pedestals/1/isEnabled", "7" },
        { "cities/0", "null" },
        { "cities/0", "[]" },
        { "cities", "[]" },
        { "cities", "null" },
        { "cities", Delete },
        { "gold", Delete },
        { "gold", "\"x\"" },
        { "settings", Delete },
        { "cities/0/stats/sales", "-3" },
        { "cities/0/stats/secondsPlayed", "\"x\"" },
        { "cities/0/stats", "7" },
        { "cities/0/history/hour/income", "\"x\"" },
        { "cities/0/history/hour/marks/1", "12" },
        { "stats/spentWelcomeBack", "1.5" },
    };

    [Theory]
    [MemberData(nameof(WithACopy))]
    public void A_damaged_field_is_taken_from_the_copy_that_holds_it_and_newer_progress_elsewhere_stays(string where, string damage)
    {
        // The copy is an older save: the second city had less money then. The damage never touches that field.
        var older = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        // The damaged save holds 2469 here. If the load fell back on the copy as a whole, this 1
        // would appear in the result and fail the comparison.
        older["cities"]![1]!["money"] = 1;
        fx.Write(fx.SavePath, older.ToJsonString());
        // The older save has to be flushed before the damaged one is written, or there would be no
        // separate copy to draw on.
        fx.Flush();
        var good = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        var damaged = good.DeepClone();
        Damage(damaged, where, damage);
        fx.Write(fx.SavePath, damaged.ToJsonString());
        fx.Flush();
        var original = fx.Read(fx.SavePath).GetRawJsonValue()!;

        Assert.True(fx.Load());

        // Built from the undamaged save: apart from a lost city list, the result should look as if
        // the damage had never happened.
        var expected = JsonFields.FromJson<GameSave>(good.ToJsonString())!;
        // A whole city list taken from the copy brings the copy's second city with it.
        if (where == "cities") expected.cities[1].money = 1;
        var loaded = fx.Session.Saves.GameSave!;
        // These narrower comparisons come before the full one so that a failure names the
        // differing amounts, counts or levels; the full text below covers everything.
        Assert.Equal(expected.cities.Select(c => c.money), loaded.cities.Select(c => c.money));
        Assert.Equal(expected.cities.Select(c => (c.pedestalsEnabled, c.repairPointsEnabled, c.isEnabled)), loaded.cities.Select(c => (c.pedestalsEnabled, c.repairPointsEnabled, c.isEnabled)));
        Assert.Equal(expected.cities.Select(c => Levels(c)), loaded.cities.Select(c => Levels(c)));
        Assert.Equal(JsonFields.ToJson(expected), JsonFields.ToJson(loaded));
        Assert.Equal(original, Assert.Single(fx.KeptSaves()));
        Assert.Contains(fx.Logs.Lines, l => l.text.Contains("from the copy of"));
        var notice = fx.Session.Saves.SaveRepairNotice;
        Assert.NotNull(notice);
        // A date here tells that a copy was used; a repair without one leaves it null.
        Assert.NotNull(notice!.CopyWrittenUtc);
    }

    [Fact]
    public void A_field_damaged_in_the_newest_copy_too_is_taken_from_an_older_one()
    {
        var good = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        fx.Write(fx.SavePath, good.ToJsonString());
        fx.Flush();
        fx.Clock.Advance(TimeSpan.FromMinutes(11)); // the next write starts a new generation of copies
        var badCopy = good.DeepClone();
        // Spoils the same field in the middle save, so the newest copy cannot supply the money and
        // the search must go on to the first.
        badCopy["cities"]![0]!["money"] = "x";
        fx.Write(fx.SavePath, badCopy.ToJsonString());
        fx.Flush();
        // The same step as before, so that the damaged write does not take the place of the middle
        // copy.
        fx.Clock.Advance(TimeSpan.FromMinutes(11));
        var damaged = good.DeepClone();
        Damage(damaged, "cities/0/money", Delete);
        // A second loss whose value is intact in both copies, so that one load mends two fields
        // and need not take them from the same copy.
        damaged["cities"]![0]!["pedestals"] = new JsonArray();
        fx.Write(fx.SavePath, damaged.ToJsonString());
        fx.Flush();

        Assert.True(fx.Load());
        Assert.Equal(Normal(good.ToJsonString()), JsonFields.ToJson(fx.Session.Saves.GameSave));
    }

    [Fact]
    public void A_lost_city_list_is_taken_from_a_copy_damaged_inside_it_and_that_damage_mended_on_its_own()
    {
        var good = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        var copy = good.DeepClone();
        // This flag and the money below are damaged inside the only copy that holds a city list.
        // The undamaged tree is never stored, so the load cannot find either value and must use
        // defaults.
        copy["cities"]![0]!.AsObject().Remove("shouldShowWelcomeBack");
        copy["cities"]![1]!["money"] = "x";
        fx.Write(fx.SavePath, copy.ToJsonString());
        fx.Flush();
        var damaged = good.DeepClone();
        // An empty list counts as lost, because a save has at least its first city; accepting it
        // would wipe out the player's cities.
        damaged["cities"] = new JsonArray();
        fx.Write(fx.SavePath, damaged.ToJsonString());
        fx.Flush();

        Assert.True(fx.Load());
        var expected = JsonFields.FromJson<GameSave>(good.ToJsonString())!;
        expected.cities[1].money = 0; // no copy holds it
        expected.cities[0].shouldShowWelcomeBack = false; // nor this, which is its default
        Assert.Equal(JsonFields.ToJson(expected), JsonFields.ToJson(fx.Session.Saves.GameSave));
    }

    [Fact]
    public void With_no_copy_the_open_points_come_from_the_levels_and_flags_the_save_holds()
    {
        // Written once and never preceded by a good save, so there is no copy to ask.
        var damaged = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        var city = damaged["cities"]![0]!.AsObject();
        city.Remove("pedestalsEnabled");
        // Without the stored 5000 the total falls back to the smallest value that fits, the 1234.5
        // of money the city holds.
        city.Remove("earnedOverall");
        city["isEnabled"] = "x";
        // A second city is locked by default. It must come back open because its record holds
        // money and raised levels, which a locked city would not have.
        damaged["cities"]![1]!.AsObject().Remove("isEnabled");
        fx.Write(fx.SavePath, damaged.ToJsonString());

        Assert.True(fx.Load());
        var loaded = fx.Session.Saves.GameSave!;
        // Every pedestal is above level 1, so all ten were bought.
        Assert.Equal(10, loaded.cities[0].pedestalsEnabled);
        Assert.Equal(1234.5, loaded.cities[0].earnedOverall);
        Assert.True(loaded.cities[1].isEnabled);
        Assert.Null(fx.Session.Saves.SaveRepairNotice!.CopyWrittenUtc);
    }

    /// <summary>
    /// Pedestals first, then repair points, in one list, so a level that moved between the two is
    /// noticed.
    /// </summary>
    static int[] Levels(CitySave c) => c.pedestals.Concat(c.repair).Select(p => p.level).ToArray();

    static void Damage(JsonNode root, string where, string damage)
    {
        var keys = where.Split('/');
        var at = root;
        // Walks to the parent of the last segment: a number indexes an array, anything else names
        // a member. A wrong path throws here instead of damaging nothing.
        foreach (var k in keys[..^1]) at = int.TryParse(k, out int i) ? at[i]! : at[k]!;
        string last = keys[^1];
        switch (damage)
        {
            case Delete: at.AsObject().Remove(last); break;
            case Rename:
                {
                    var value = at[last];
                    // The node must be taken out first, since a JsonNode can have only one parent
                    // and adding it elsewhere while attached throws.
                    at.AsObject().Remove(last);
                    // Flips the lowest bit of the last character: "repair" becomes "repais". The
                    // list is still in the save, but under a name the game does not read.
                    at.AsObject()[last[..^1] + (char)(last[^1] ^ 1)] = value;
                    break;
                }
            case Huge:
                {
                    // The entries are plain true values, so the list is both far too long and
                    // filled with things that are not sales points.
                    var big = new JsonArray();
                    for (int n = 0; n < 50_000; n++) big.Add(true);
                    Put(root, where, big);
                    break;
                }
            // The text null parses to a null node, which Put stores as a JSON null; the member
            // stays, unlike with Delete.
            default: Put(root, where, JsonNode.Parse(damage)); break;
        }
    }

    [Fact]
    public void A_short_repair_list_grows_to_every_repair_point_not_only_the_open_ones_and_a_level_up_past_them_works()
    {
        var damaged = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        var repair = damaged["cities"]![0]!["repair"]!.AsArray();
        while (repair.Count > 3) repair.RemoveAt(repair.Count - 1);
        fx.Write(fx.SavePath, damaged.ToJsonString());

        Assert.True(fx.Load());
        var city = fx.Session.Saves.GameSave!.cities[0];
        // Filled up to the ten points of the city and not just to the five that are open, since
        // the closed ones need records as well.
        Assert.Equal(10, city.repair.Length);
        // The three remaining points keep their levels, 3 + index, and the added ones start at 1.
        Assert.Equal([3, 4, 5, 1, 1, 1, 1, 1, 1, 1], city.repair.Select(r => r.level));
        Assert.Equal(5, city.repairPointsEnabled);
    }

    [Fact]
    public void A_save_whose_city_list_is_not_a_list_keeps_everything_else_and_its_first_city_open()
    {
        var good = Good();
        var damaged = JsonNode.Parse(JsonFields.ToJson(good))!;
        // An object with the key "0" resembles a list but is not one, so its content is not used
        // and the cities are rebuilt from the catalogue.
        damaged["cities"] = new JsonObject { ["0"] = new JsonObject() };
        fx.Write(fx.SavePath, damaged.ToJsonString());

        Assert.True(fx.Load());
        var save = fx.Session.Saves.GameSave!;
        Assert.Equal((17, 4, 3), (save.gold, save.adTokens, save.cities.Length));
        Assert.True(save.cities[0].isEnabled);
        Assert.False(save.cities[1].isEnabled);
        // Event cities are a separate list and must come through unchanged, compared one by one as
        // text.
        Assert.Equal(good.eventCities.Select(c => JsonFields.ToJson(c)), save.eventCities.Select(c => JsonFields.ToJson(c)));
    }

    string Resolve(string repaired)
    {
        // Uses the invariant culture because the text is parsed as JSON, where a decimal comma
        // would be an error.
        if (repaired == Now) return TimeUtils.GetUnixTimestampFromDateTime(fx.Session.Records.Now).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the digits after the four characters of "max:" are the index.
        if (repaired.StartsWith("max:")) return EconomyCatalogue.LoadDefault().pedestals[int.Parse(repaired[4..])].maxLevel.ToString();
        return repaired;
    }

    /// <summary>The document as the game writes it (numbers in its own form).</summary>
    static string Normal(string json) => JsonFields.ToJson(JsonFields.FromJson<GameSave>(json));

    static void Put(JsonNode root, string where, JsonNode? value)
    {
        var keys = where.Split('/');
        var at = root;
        foreach (var k in keys[..^1]) at = int.TryParse(k, out int i) ? at[i]! : at[k]!;
        // An index must already exist, as assigning past the end of an array throws. A member name
        // is replaced or added, which lets a test put back a missing one.
        if (int.TryParse(keys[^1], out int last)) at.AsArray()[last] = value;
        else at.AsObject()[keys[^1]] = value;
    }
}
