using System.Text.Json.Nodes;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Services.Tests;

public class EmbeddedRealtimeDatabaseTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    readonly TempFolder folder = new();
    readonly ManualClock clock = new(Noon);
    readonly List<string> warnings = new();

    string DbFile => folder.File("db.json");

    EmbeddedRealtimeDatabase Open() => new(DbFile, clock, warnings.Add);

    public void Dispose() => folder.Dispose();

    static T Wait<T>(Task<T> t) => t.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    static void Wait(Task t) => t.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

    [Fact]
    public void A_reopened_store_reads_back_the_same_tree()
    {
        string before;
        using (var db = Open())
        {
            IRealtimeDatabase api = db;
            var user = api.GetReference("users/u1");
            _ = user.Child("name").SetValueAsync("Zoë");
            _ = user.Child("signInTime").SetValueAsync(ServerValue.Timestamp);
            _ = api.SetRawJsonValueAsync("saves/u1", "{\"gold\":3,\"cities\":[{\"money\":1.5},{\"money\":0}],\"flag\":true}");
            _ = api.SetValueAsync("events_data/c1/u1/score", 12.25);
            Wait(db.FlushAsync());
            before = Wait(api.GetValueAsync("")).GetRawJsonValue()!;
        }

        using var again = Open();
        var root = Wait(((IRealtimeDatabase)again).GetValueAsync(""));
        Assert.Equal(before, root.GetRawJsonValue());
        Assert.Equal(new DateTimeOffset(Noon).ToUnixTimeMilliseconds(), root.Child("users/u1/signInTime").Value);
        Assert.Equal("Zoë", root.Child("users").Child("u1/name").Value);
        Assert.Equal(12.25, root.Child("events_data/c1/u1/score").Value);
        Assert.Equal(3L, root.Child("saves/u1/gold").Value);
    }

    [Fact]
    public void Writes_apply_in_the_order_they_were_issued_and_reads_see_earlier_writes()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        Task<DataSnapshot>? midway = null;
        for (int i = 0; i < 500; i++)
        {
            _ = api.SetRawJsonValueAsync("saves/u", $"{{\"n\":{i}}}");
            if (i == 250) midway = api.GetValueAsync("saves/u/n");
        }
        _ = api.RemoveValueAsync("gone/a");
        Assert.Equal(250L, Wait(midway!).Value);
        Wait(db.FlushAsync());
        Assert.Equal(499L, Wait(api.GetValueAsync("saves/u/n")).Value);
        Assert.True(db.FileWrites < 500, $"writes that queue up while the file is written go out together ({db.FileWrites} file writes)");
    }

    [Fact]
    public void Removing_the_last_child_removes_the_emptied_parents()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetValueAsync("users/u/name", "a");
        _ = api.SetValueAsync("keep", 1);
        _ = api.RemoveValueAsync("users/u/name");
        var root = Wait(api.GetValueAsync(""));
        Assert.False(root.HasChild("users"));
        Assert.Equal("{\"keep\":1}", root.GetRawJsonValue());
        Assert.False(Wait(api.GetValueAsync("nothing/here")).Exists);
    }

    [Fact]
    public void Children_come_in_key_order_and_queries_order_by_a_child_value()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetRawJsonValueAsync("keys", "{\"b\":1,\"10\":1,\"a\":1,\"2\":1,\"-1\":1,\"02\":1}");
        Assert.Equal(["-1", "2", "10", "02", "a", "b"], Wait(api.GetValueAsync("keys")).Children.Select(c => c.Key!));

        _ = api.SetRawJsonValueAsync("scores", """
            { "s": {"score": "text"}, "n": {}, "big": {"score": 40}, "f": {"score": false},
              "t": {"score": true}, "small": {"score": 2.5}, "tieB": {"score": 7}, "tieA": {"score": 7}, "obj": {"score": {"x": 1}} }
            """);
        var ordered = Wait(api.GetReference("scores").OrderByChild("score").GetValueAsync());
        Assert.Equal(["n", "f", "t", "small", "tieA", "tieB", "big", "s", "obj"], ordered.Children.Select(c => c.Key!));
    }

    [Fact]
    public void Subscribers_get_the_current_value_then_each_change_on_their_own_context()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        var context = new QueueContext();
        var seen = new List<string?>();
        var connected = new List<object?>();
        IDisposable sub, info;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            sub = api.GetReference("users/u").SubscribeValueChanged(s => seen.Add(s.GetRawJsonValue()));
            info = api.GetReference(EmbeddedRealtimeDatabase.ConnectedPath).SubscribeValueChanged(s => connected.Add(s.Value));
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        _ = api.SetValueAsync("users/u/name", "a");
        _ = api.SetValueAsync("users/other", "not mine");
        Wait(db.FlushAsync());
        Assert.Empty(seen); // nothing runs until the owner's context pumps
        context.Pump();
        Assert.Equal([true], connected);
        Assert.Null(seen[0]);
        Assert.Equal("{\"name\":\"a\"}", seen[^1]);

        sub.Dispose();
        info.Dispose();
        _ = api.SetValueAsync("users/u/name", "b");
        Wait(db.FlushAsync());
        context.Pump();
        Assert.DoesNotContain("{\"name\":\"b\"}", seen);
    }

    [Theory]
    [InlineData("users/a.b")]
    [InlineData("users/a#b")]
    [InlineData("users/$x")]
    [InlineData("users/[0]")]
    [InlineData(".info/connected")]
    public void Bad_keys_and_reserved_paths_are_refused_without_touching_the_tree(string path)
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        var write = api.SetValueAsync(path, "x");
        Assert.True(write.IsFaulted || Assert.ThrowsAny<Exception>(() => Wait(write)) != null);
        Assert.Throws<ArgumentException>(() => api.RootReference.Child("users").Child(path.Split('/')[^1] + "/../x#"));
        Assert.Equal("{}", Wait(api.GetValueAsync("")).GetRawJsonValue());
    }

    [Fact]
    public void A_document_too_deep_for_the_store_fails_its_write_and_changes_nothing()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetValueAsync("saves/u", "old");
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", JsonTree.MaxDepth + 10)) + "1" + new string('}', JsonTree.MaxDepth + 10);
        Assert.ThrowsAny<Exception>(() => Wait(api.SetRawJsonValueAsync("saves/u", deep)));
        Assert.Equal("old", Wait(api.GetValueAsync("saves/u")).Value);
    }

    public static TheoryData<string, string?, string> DamagedFiles => new()
    {
        // main file, backup (null: none), the tree the store must start from
        { "{\"saves\":{\"u\":{\"go", "{\"saves\":{\"u\":{\"gold\":5}}}", "{\"saves\":{\"u\":{\"gold\":5}}}" },
        { "", "{\"a\":1}", "{\"a\":1}" },
        { "[1,2,3]", "{\"a\":1}", "{\"a\":1}" },
        { "not json at all", null, "{}" },
        { "{\"x\":", "{\"y\":", "{}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_the_last_good_copy(string main, string? backup, string expected)
    {
        File.WriteAllText(DbFile, main);
        if (backup != null) File.WriteAllText(DbFile + ".bak", backup);

        using (var db = Open())
        {
            IRealtimeDatabase api = db;
            Assert.Equal(expected, Wait(api.GetValueAsync("")).GetRawJsonValue());
            _ = api.SetValueAsync("after", true);
            Wait(db.FlushAsync());
        }

        var kept = Directory.GetFiles(folder.Path, "db.json.unreadable-*");
        Assert.Contains(kept, f => File.ReadAllText(f) == main);
        if (backup != null && expected != "{}") Assert.Equal(backup, File.ReadAllText(DbFile + ".bak"));
        Assert.Contains(warnings, w => w.Contains("could not be read") && w.Contains("unreadable-"));
        using var again = Open();
        var tree = JsonNode.Parse(Wait(((IRealtimeDatabase)again).GetValueAsync("")).GetRawJsonValue()!)!.AsObject();
        Assert.True((bool)tree["after"]!);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_last_whole_file()
    {
        using (var db = Open())
        {
            _ = ((IRealtimeDatabase)db).SetValueAsync("gold", 7);
            Wait(db.FlushAsync());
        }
        File.WriteAllText(DbFile + ".tmp", "{\"gold\":");
        using var again = Open();
        Assert.Equal(7L, Wait(((IRealtimeDatabase)again).GetValueAsync("gold")).Value);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_until_the_first_closes()
    {
        var first = Open();
        var e = Assert.Throws<DatabaseInUseException>(Open);
        Assert.Contains("in use by another running copy", e.Message);
        first.Dispose();
        Open().Dispose();
    }

    sealed class QueueContext : SynchronizationContext
    {
        readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();
        public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));
        public void Pump() { while (queue.TryDequeue(out var item)) item.Item1(item.Item2); }
    }
}
