using Glintwhistle.Server.Push;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>The changes a view keeps are from the contents just before it, whatever happened to the subscribers between.</summary>
public sealed class PathViewTests
{
    static readonly string[] Contest = ["events_data", "c1"];

    static PathView View(string json, PathView? previous) => PathView.Of(Contest, JsonNode.Parse(json), null, previous);

    [Fact]
    public void Changes_start_from_the_contents_just_before_and_a_read_that_changed_nothing_keeps_them()
    {
        var first = View("""{"a":{"score":1,"gotReward":false},"b":{"score":2,"gotReward":false}}""", null);
        var second = View("""{"a":{"score":5,"gotReward":false},"b":{"score":2,"gotReward":false}}""", first);
        var again = View("""{"a":{"score":5,"gotReward":false},"b":{"score":2,"gotReward":false}}""", second);
        var third = View("""{"a":{"score":5,"gotReward":false},"b":{"score":9,"gotReward":true}}""", again);

        Assert.True(second.Follows(first.Generation));
        // Read again with nothing changed: the same contents, so a holder of the first still takes only the changes.
        Assert.Equal(second.Generation, again.Generation);
        Assert.True(again.Follows(first.Generation));
        Assert.Equal("""{"a":{"score":5}}""", Encoding.UTF8.GetString(again.ChangesFor(filtered: true)!));
        // A holder of the first contents missed the second: only the whole value will do.
        Assert.False(third.Follows(first.Generation));
        Assert.True(third.Follows(again.Generation));
        Assert.Equal("""{"b":{"score":9}}""", Encoding.UTF8.GetString(third.ChangesFor(filtered: true)!));
        Assert.Equal("""{"b":{"score":9,"gotReward":true}}""", Encoding.UTF8.GetString(third.ChangesFor(filtered: false)!));
        Assert.Equal("""{"b":{"score":9,"gotReward":true}}""", string.Concat(third.ChangesFilteredFor("b")!.Select(p => Encoding.UTF8.GetString(p.Span))));
    }
}
