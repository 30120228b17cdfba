using Glintwhistle.Services.Database;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Tests;

public class JsonDeltaTests
{
    const string Save = """{"saveTime":1.5,"cities":[{"money":10,"pedestals":[{"level":1},{"level":1}]},{"money":0,"pedestals":[]}],"settings":{"musicVolume":1},"gold":3,"grantedPurchases":["a"]}""";

    [Theory]
    // A changed leaf is named alone, deep inside arrays and objects.
    [InlineData("""{"cities/0/money":25,"cities/0/pedestals/1/level":4}""", """{"saveTime":1.5,"cities":[{"money":25,"pedestals":[{"level":1},{"level":4}]},{"money":0,"pedestals":[]}],"settings":{"musicVolume":1},"gold":3,"grantedPurchases":["a"]}""")]
    // An array that grew is sent whole; a member that went away is named with null; a new one with its value.
    [InlineData("""{"grantedPurchases":["a","b"],"gold":null,"collectedContests":["c"]}""", """{"saveTime":1.5,"cities":[{"money":10,"pedestals":[{"level":1},{"level":1}]},{"money":0,"pedestals":[]}],"settings":{"musicVolume":1},"grantedPurchases":["a","b"],"collectedContests":["c"]}""")]
    // A value that changed kind is named whole; the same number written another way is no change.
    [InlineData("""{"settings":"off"}""", """{"saveTime":1.50,"cities":[{"money":10.0,"pedestals":[{"level":1},{"level":1}]},{"money":0,"pedestals":[]}],"settings":"off","gold":3,"grantedPurchases":["a"]}""")]
    // Nothing changed: nothing to send.
    [InlineData("{}", Save)]
    public void The_delta_names_exactly_what_changed_and_applying_it_gives_the_later_version(string expected, string after)
    {
        var before = Obj(Save);
        var later = Obj(after);
        var delta = JsonDelta.Between(before, later);
        Assert.True(JsonNode.DeepEquals(Obj(expected), delta), delta.ToJsonString());

        JsonDelta.Apply(before, delta);
        Assert.True(JsonDelta.Between(before, later).Count == 0, before.ToJsonString());
    }

    [Theory]
    [InlineData("""{"cities/5/money":1}""")]          // no such array item
    [InlineData("""{"cities/x/money":1}""")]          // an array has no named members
    [InlineData("""{"nothing/here":1}""")]            // through a member the document lacks
    [InlineData("""{"gold/more":1}""")]               // through a value
    [InlineData("""{"gold":4,"cities//money":1}""")]  // an empty key
    public void A_delta_that_does_not_fit_the_document_is_refused_and_changes_nothing(string delta)
    {
        var doc = Obj(Save);
        Assert.Throws<ArgumentException>(() => JsonDelta.Apply(doc, Obj(delta)));
        Assert.True(JsonNode.DeepEquals(Obj(Save), doc));
    }

    static JsonObject Obj(string json) => (JsonObject)JsonNode.Parse(json)!;
}
