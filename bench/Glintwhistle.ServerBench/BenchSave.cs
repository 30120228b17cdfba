using Glintwhistle.Services.Database;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>
/// A player's save of about a given size, shaped like the game's (cities with their sales points),
/// made cheaply so the load generator's own work stays small beside the server's: the number of
/// cities is worked out once, and between two autosaves only the city in play earns, so the
/// changes from one autosave to the next are five places, written out directly.
/// </summary>
public sealed class BenchSave
{
    readonly int cityCount;

    public BenchSave(int bytes = 12 * 1024)
    {
        // Cities are added until the save reaches the size; each city is about the same length, so one pass measures them.
        int withOne = Build(1, 1).ToJsonString().Length, withTwo = Build(1, 2).ToJsonString().Length;
        int perCity = Math.Max(1, withTwo - withOne);
        cityCount = Math.Max(1, (int)Math.Ceiling((bytes - (double)withOne) / perCity) + 1);
    }

    /// <summary>The whole save at autosave number <paramref name="counter"/>.</summary>
    public string Whole(int counter) => Build(counter, cityCount).ToJsonString();

    /// <summary>
    /// What changed from autosave <paramref name="counter"/> - 1 to <paramref name="counter"/>, as
    /// the game's delta names it (the same as <see cref="JsonDelta.Between"/> of the two whole saves).
    /// </summary>
    public string Changes(int counter)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{{\"saveTime\":{SaveTime(counter)},\"counter\":{counter},\"gold\":{counter * 3},\"cities/0/money\":{CityMoney(0, counter)},\"cities/0/earnedOverall\":{Earned(0, counter)}}}");
    }

    /// <summary>Whether <see cref="Changes"/> says what the game's own delta of the two whole saves says.</summary>
    public void CheckChanges(int counter)
    {
        var made = JsonDelta.Between((JsonObject)JsonNode.Parse(Whole(counter - 1))!, (JsonObject)JsonNode.Parse(Whole(counter))!);
        var written = (JsonObject)JsonNode.Parse(Changes(counter))!;
        bool same = made.Count == written.Count && made.All(kv => written.ContainsKey(kv.Key) && JsonDelta.SameValue(kv.Value, written[kv.Key]));
        if (!same) throw new InvalidOperationException($"the load's changes {written.ToJsonString()} are not the delta of its saves {made.ToJsonString()}");
    }

    static double SaveTime(int counter) => 1_798_000_000.5 + counter;
    static double CityMoney(int city, int counter) => 1234567.89 * city + (city == 0 ? counter * 1234.5 : 0);
    // The city being played earns between two autosaves; the others rest.
    static double Earned(int city, int counter) => city == 0 ? 9876543.21 + counter * 1234.5 : 9876543.21;

    static JsonObject Build(int counter, int cityCount)
    {
        var cities = new JsonArray();
        for (int c = 0; c < cityCount; c++)
        {
            var points = new JsonArray();
            for (int i = 0; i < 10; i++) points.Add(new JsonObject { ["level"] = i + c, ["isEnabled"] = true, ["isManagerEnabled"] = i % 2 == 0 });
            cities.Add(new JsonObject { ["isEnabled"] = true, ["money"] = CityMoney(c, counter), ["earnedOverall"] = Earned(c, counter), ["prestigeMultiplier"] = 1.5, ["pedestals"] = points });
        }
        return new JsonObject { ["saveTime"] = SaveTime(counter), ["counter"] = counter, ["gold"] = counter * 3, ["adTokens"] = 7, ["cities"] = cities };
    }
}
