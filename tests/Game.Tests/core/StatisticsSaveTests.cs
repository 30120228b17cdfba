using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.TestSupport;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// The statistics travel in the save as optional members: a save of this build reads in the
/// previous build's shape and through its export, and a save of the previous build reads as zeros.
/// </summary>
public sealed class StatisticsSaveTests
{
    static readonly string[] NewMembers = ["stats", "history"];

    /// <summary>The save after a few minutes of managed play, with gold moved, as this build stores it.</summary>
    static (GameSave save, string stored) Played()
    {
        using var fx = new CityFixture(pedestals: 3, repairs: 2, managers: true, level: 8);
        fx.Run(200);
        GameStats.Earn(fx.Save, GoldSource.FreeGold, 5);
        GameStats.Spend(fx.Save, GoldUse.WelcomeBack, 25);
        var (bytes, length) = new SaveWriter().Write(fx.Save);
        try { return (fx.Save, Encoding.UTF8.GetString(bytes, 0, length)); }
        finally { SaveWriter.Return(bytes); }
    }

    static string WithoutNewMembers(string json)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        o.Remove("stats");
        foreach (var list in new[] { "cities", "eventCities" })
            foreach (var city in o[list]!.AsArray().OfType<JsonObject>())
                foreach (var m in NewMembers) city.Remove(m);
        return o.ToJsonString();
    }

    [Fact]
    public void A_save_of_this_build_reads_in_the_previous_shape_member_for_member_and_exports_as_the_same_version()
    {
        var (_, stored) = Played();
        var city = JsonNode.Parse(stored)!["cities"]![0]!.AsObject();
        Assert.True(city.ContainsKey("stats") && city.ContainsKey("history"), "the played city carries its counters and history");
        Assert.True(city["history"]!["hour"]!["income"]!.AsArray().Count >= 2, "three minutes of play took samples");

        // Every member the previous build knows is there, under its name, in its place, with its value.
        var previous = JsonFields.FromJson<PreviousGameSave>(stored)!;
        Assert.Equal(WithoutNewMembers(stored), JsonFields.ToJson(previous));

        // This build's own reader takes it back without a fix, counters and all.
        var fixes = new List<string>();
        var back = GameSaveReader.Read(stored, CitiesDatabase.Shipped.cities.Count, CitiesDatabase.Shipped.eventCities.Count, fixes)!;
        Assert.Empty(fixes);
        Assert.Equal(stored, JsonFields.ToJson(back));

        // The export stays version 1 and its checksum covers the save as written, so the previous import accepts it.
        var file = SaveTransfer.Write(back, new Dictionary<string, int>(), new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc));
        var o = JsonNode.Parse(file)!;
        Assert.Equal(1, (int)o["version"]!);
        Assert.Equal(SaveTransfer.Checksum(1, o["save"]!, o["device"]!, o["achievements"]!), (string?)o["checksum"]);
        var reading = SaveTransfer.Read(file, CitiesDatabase.Shipped, DateTime.UtcNow.AddDays(1));
        Assert.True(reading.Accepted, reading.Detail);
        Assert.Equal(stored, JsonFields.ToJson(reading.Save!));
    }

    [Fact]
    public void A_save_of_the_previous_build_reads_cleanly_with_every_counter_at_zero()
    {
        var (_, stored) = Played();
        string old = WithoutNewMembers(stored);
        var fixes = new List<string>();
        var save = GameSaveReader.Read(old, CitiesDatabase.Shipped.cities.Count, CitiesDatabase.Shipped.eventCities.Count, fixes)!;
        Assert.Empty(fixes);
        Assert.Null(save.stats);
        Assert.All(save.cities, c => Assert.True(c.stats == null && c.history == null));
        var totals = GameStatistics.Totals(save);
        Assert.Equal((0L, 0L, 0d), (totals.sales, totals.levelsBought, totals.secondsPlayed));
        Assert.Equal(0, GameStatistics.GameWide(save).Earned(GoldSource.FreeGold));
        // Written again it is the same document: nothing is added for counters it never had.
        Assert.Equal(old, JsonFields.ToJson(save));
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        { "a negative count", "\"sales\":-4", "cities[0].stats.sales" },
        { "a count in text", "\"repairs\":\"many\"", "cities[0].stats.repairs" },
        { "an infinite time", "\"secondsPlayed\":1e999", "cities[0].stats.secondsPlayed" },
        { "a mark out of range", "\"pendingMarks\":9", "cities[0].history.hour.pendingMarks" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_counter_reads_as_zero_and_is_noted(string what, string member, string field)
    {
        var (_, stored) = Played();
        var o = JsonNode.Parse(stored)!.AsObject();
        var city = o["cities"]![0]!.AsObject();
        var (name, value) = (member.Split(':')[0].Trim('"'), JsonNode.Parse(member[(member.IndexOf(':') + 1)..]));
        if (name == "pendingMarks") city["history"]!["hour"]![name] = value;
        else city["stats"]![name] = value;
        var fixes = new List<string>();
        var save = GameSaveReader.Read(o.ToJsonString(), CitiesDatabase.Shipped.cities.Count, CitiesDatabase.Shipped.eventCities.Count, fixes)!;
        Assert.Contains(fixes, f => f.StartsWith(field + " was", StringComparison.Ordinal));
        Assert.Single(fixes);
        var stats = save.cities[0].stats!;
        Assert.True(name switch
        {
            "sales" => stats.sales == 0,
            "repairs" => stats.repairs == 0,
            "secondsPlayed" => stats.secondsPlayed == 0,
            _ => save.cities[0].history!.hour.pendingMarks == 0,
        }, what);
    }
}
