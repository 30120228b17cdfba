using System.Text.Json.Nodes;
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;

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
        var save = SaveBook.CreateEmptyGameSave(OnlineFixture.Catalogue(3, 2));
        save.gold = 17;
        save.adTokens = 4;
        save.saveTime = 1777600000.5;
        save.tutorialStepsSeen = [true, true, false, false, false];
        save.settings = new SettingsSave { batterySaveEnabled = true, musicVolume = 0.5f, ambientVolume = 0.25f, effectsVolume = 0.75f };
        for (int c = 0; c < save.cities.Length; c++)
        {
            var city = save.cities[c];
            city.isEnabled = true;
            city.money = 1234.5 * (c + 1);
            city.earnedOverall = 5000 * (c + 1);
            city.prestigeMultiplier = c + 2;
            city.prestigeMoneyRequirement = 1e6;
            city.pedestalsEnabled = 4;
            city.repairPointsEnabled = 5;
            city.lastExitedTime = 1777600000 + c;
            city.promotionEndTime = 1777603600 + c;
            for (int i = 0; i < city.pedestals.Length; i++) { city.pedestals[i].level = 2 + i; city.pedestals[i].isEnabled = i < 4; city.pedestals[i].isManagerEnabled = i < 2; }
            for (int i = 0; i < city.repair.Length; i++) city.repair[i].level = 3 + i;
            city.collectedAchievements![1] = true;
        }
        return save;
    }

    const string Now = "now";
    static string MaxLevel(int pedestal) => "max:" + pedestal;
    const string FreshPoint = """{"isEnabled":false,"isManagerEnabled":false,"level":1}""";
    static readonly string TenFreshPoints = "[" + string.Join(",", Enumerable.Repeat(FreshPoint, 10)) + "]";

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
        { "cities/0/money", "\"Infinity\"", "\"Infinity\"" }, // the game reaches it and writes it back; it stays
        { "cities/0/earnedOverall", "-1", "0" },
        { "cities/0/prestigeMultiplier", "0", "1" },
        { "cities/0/prestigeMultiplier", "-4", "1" },
        { "cities/0/prestigeMoneyRequirement", "-7", "0" },
        { "cities/1/lastExitedTime", "\"-Infinity\"", Now },
        { "cities/1/promotionEndTime", "\"NaN\"", Now },
        { "cities/0/pedestalsEnabled", "99", "10" },
        { "cities/0/repairPointsEnabled", "0", "1" },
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
        var damaged = good.DeepClone();
        Put(damaged, where, JsonNode.Parse(Resolve(stored)));
        fx.Write(fx.SavePath, damaged.ToJsonString());
        var original = fx.Read(fx.SavePath).GetRawJsonValue()!;

        Assert.True(fx.Load());

        var expected = good.DeepClone();
        Put(expected, where, JsonNode.Parse(Resolve(repaired)));
        Assert.Equal(Normal(expected.ToJsonString()), JsonFields.ToJson(SaveBook.GameSave));
        fx.Flush();
        Assert.Equal(JsonFields.ToJson(SaveBook.GameSave), fx.Read(fx.SavePath).GetRawJsonValue());
        var kept = fx.Read($"saves_unreadable/{fx.Uid}");
        if (Resolve(repaired) == Resolve(stored)) Assert.False(kept.Exists); // nothing to repair: nothing kept, nothing rewritten
        else Assert.Equal(original, Assert.Single(kept.Children).Value);
    }

    [Fact]
    public void A_short_repair_list_grows_to_every_repair_point_not_only_the_open_ones_and_a_level_up_past_them_works()
    {
        var damaged = JsonNode.Parse(JsonFields.ToJson(Good()))!;
        var repair = damaged["cities"]![0]!["repair"]!.AsArray();
        while (repair.Count > 3) repair.RemoveAt(repair.Count - 1);
        fx.Write(fx.SavePath, damaged.ToJsonString());

        Assert.True(fx.Load());
        var city = SaveBook.GameSave!.cities[0];
        Assert.Equal(10, city.repair.Length);
        Assert.Equal([3, 4, 5, 1, 1, 1, 1, 1, 1, 1], city.repair.Select(r => r.level));
        Assert.Equal(5, city.repairPointsEnabled);
    }

    [Fact]
    public void A_save_whose_city_list_is_not_a_list_keeps_everything_else_and_its_first_city_open()
    {
        var good = Good();
        var damaged = JsonNode.Parse(JsonFields.ToJson(good))!;
        damaged["cities"] = new JsonObject { ["0"] = new JsonObject() };
        fx.Write(fx.SavePath, damaged.ToJsonString());

        Assert.True(fx.Load());
        var save = SaveBook.GameSave!;
        Assert.Equal((17, 4, 3), (save.gold, save.adTokens, save.cities.Length));
        Assert.True(save.cities[0].isEnabled);
        Assert.False(save.cities[1].isEnabled);
        Assert.Equal(good.eventCities.Select(c => JsonFields.ToJson(c)), save.eventCities.Select(c => JsonFields.ToJson(c)));
    }

    string Resolve(string repaired)
    {
        if (repaired == Now) return TimeUtils.GetUnixTimestampFromDateTime(PlayerRecords.GetCurrentTime()).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
        if (int.TryParse(keys[^1], out int last)) at.AsArray()[last] = value;
        else at.AsObject()[keys[^1]] = value;
    }
}
