/*
 * Drives EmbeddedRealtimeDatabase against a real file in a temporary folder and checks both what
 * its calls return and what ends up on disk: the main file, the .bak copies behind it, temporary
 * files and files set aside as unreadable. Open builds a store over the test's own folder, manual
 * clock and warning list, and Session wraps open, write, flush and close into one run. A store has
 * to be closed before the next one opens on the same file, so reopening tests end the first
 * store's scope first. Time moves only when a test advances the clock.
 */
using Glintwhistle.Services.Database;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Tests;

/// <summary>
/// The store through its public surface and the files it leaves on disk. Every wait is for the
/// operation's own task (a write, a flush, a read), never for the clock.
/// </summary>
public class EmbeddedRealtimeDatabaseTests : IDisposable
{
    /// <summary>
    /// The UTC kind matters: DateTimeOffset reads an unspecified or local time with the machine's
    /// offset, and the timestamp expected after a reopen would then depend on the time zone.
    /// </summary>
    static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder, clock and warnings
    /// start fresh and cases cannot see one another's files.
    /// </summary>
    readonly TempFolder folder = new();
    readonly ManualClock clock = new(Noon);
    /// <summary>
    /// Filled by the store through the callback passed in Open. Tests look here for the messages
    /// about damaged or unwritten files, and assert it stays empty where recovery should be silent.
    /// </summary>
    readonly List<string> warnings = new();

    string DbFile => folder.File("db.json");

    /// <summary>
    /// Two calls in one test give two stores over the same file, clock and warning list. The second
    /// call throws while the first store is still open.
    /// </summary>
    EmbeddedRealtimeDatabase Open() => new(DbFile, clock, warnings.Add);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the disk directly, without asking the store, so a test can tell what was saved from
    /// what is only in memory. The JSON literal null parses to a null node, hence the nullable
    /// result.
    /// </summary>
    static JsonNode? FileTree(string path) => JsonNode.Parse(File.ReadAllText(path));
    /// <summary>
    /// Here "at" is a single top-level key, not a slash path: for {"saves":{"u":{"run":1}}} the key
    /// "saves" gives {"u":{"run":1}}. Strings keep their quotes, so a stored text compares as
    /// "\"repaired\"". A missing key gives null.
    /// </summary>
    static string? FileText(string path, string at) => FileTree(path)?[at]?.ToJsonString();

    /// <summary>Opens the store, applies <paramref name="writes"/> (path, raw JSON) and closes it: one run of the game.</summary>
    async Task Session(params (string path, string json)[] writes)
    {
        using var db = Open();
        // Awaiting each write before the next keeps them from being merged into one file write, so
        // several writes in a session count as several generations.
        foreach (var (path, json) in writes) await db.SetRawJsonValueAsync(path, json);
        await db.FlushAsync();
        // Moves time on so that the next session's file is a minute younger. The store itself is
        // disposed only after this, when the method's scope ends.
        clock.Advance(TimeSpan.FromMinutes(1));
    }

    [Fact]
    public async Task A_reopened_store_reads_back_the_same_tree()
    {
        string before;
        using (var db = Open())
        {
            IRealtimeDatabase api = db;
            var user = api.GetReference("users/u1");
            // The tasks are dropped on purpose: the flush below completes only after the writes
            // issued before it, so one await covers all four.
            _ = user.Child("name").SetValueAsync("Zoë");
            _ = user.Child("signInTime").SetValueAsync(ServerValue.Timestamp);
            _ = api.SetRawJsonValueAsync("saves/u1", "{\"gold\":3,\"cities\":[{\"money\":1.5},{\"money\":0}],\"flag\":true}");
            _ = api.SetValueAsync("events_data/c1/u1/score", 12.25);
            await db.FlushAsync();
            before = (await api.GetValueAsync("")).GetRawJsonValue()!;
        }
        // Parsing and printing the file again evens out whitespace and character escapes, so the
        // comparison is about content and key order, not layout.
        Assert.Equal(before, JsonNode.Parse(File.ReadAllText(DbFile))!.ToJsonString());

        using var again = Open();
        var root = await ((IRealtimeDatabase)again).GetValueAsync("");
        Assert.Equal(before, root.GetRawJsonValue());
        // The clock has not moved since the test began, so the server timestamp must have been
        // resolved to Noon when written, and stored as plain Unix milliseconds.
        Assert.Equal(new DateTimeOffset(Noon).ToUnixTimeMilliseconds(), root.Child("users/u1/signInTime").Value);
        Assert.Equal("Zoë", root.Child("users").Child("u1/name").Value);
        Assert.Equal(12.25, root.Child("events_data/c1/u1/score").Value);
        // Whole numbers read back as long and fractions as double, which is why the expected
        // values are 3L and 12.25.
        Assert.Equal(3L, root.Child("saves/u1/gold").Value);
    }

    [Fact]
    public async Task Writes_apply_in_the_order_they_were_issued_and_reads_see_earlier_writes()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        Task<DataSnapshot>? midway = null;
        for (int i = 0; i < 500; i++)
        {
            _ = api.SetRawJsonValueAsync("saves/u", $"{{\"n\":{i}}}");
            // Issued after write 250 and before write 251. It is awaited only once all 500 are
            // queued, so a read that looked at the latest state could return something other than
            // 250.
            if (i == 250) midway = api.GetValueAsync("saves/u/n");
        }
        // Removes a path that was never written; it must pass through the queue without disturbing
        // the writes around it.
        _ = api.RemoveValueAsync("gone/a");
        Assert.Equal(250L, (await midway!).Value);
        await db.FlushAsync();
        Assert.Equal(499L, (await api.GetValueAsync("saves/u/n")).Value);
        // How many writes share a file write depends on disk speed, so only the upper bound is
        // fixed: 501 operations must take fewer than 500 file writes.
        Assert.True(db.FileWrites < 500, $"writes that queue up while the file is written go out together ({db.FileWrites} file writes)");
    }

    [Fact]
    public async Task Each_write_copies_the_file_it_replaces_to_the_backup_and_older_copies_move_on_by_age_not_by_restarts()
    {
        await Session(("saves/u", "{\"run\":1}"));
        Assert.False(File.Exists(DbFile + ".bak")); // nothing to keep before the first file existed

        using (var db = Open())
        {
            await db.SetRawJsonValueAsync("saves/u", "{\"run\":2}");
            Assert.Equal("{\"u\":{\"run\":1}}", FileText(DbFile + ".bak", "saves"));
            await db.SetRawJsonValueAsync("saves/u", "{\"run\":3}");
            // The backup follows the file: it holds the state just before the last write.
            Assert.Equal("{\"u\":{\"run\":2}}", FileText(DbFile + ".bak", "saves"));
            Assert.Equal("{\"u\":{\"run\":3}}", FileText(DbFile, "saves"));
        }
        // Lists the run numbers from newest copy to oldest. It throws if one of the five files is
        // missing, so it also checks that every place is filled.
        int[] Copies() => new[] { ".bak", ".bak.2", ".bak.3", ".bak.4", ".bak.5" }.Select(s => FileTree(DbFile + s)!["saves"]!["u"]!["run"]!.GetValue<int>()).ToArray();
        // Empty places fill at once; from then on restarts alone move nothing on.
        for (int run = 4; run <= 9; run++) await Session(("saves/u", $"{{\"run\":{run}}}"));
        Assert.Equal([8, 4, 3, 2, 1], Copies());
        Assert.False(File.Exists(DbFile + ".bak.6"));
        Assert.Equal(9, FileTree(DbFile)!["saves"]!["u"]!["run"]!.GetValue<int>());
        clock.Advance(TimeSpan.FromDays(30));
        // The file being replaced holds run 9, so 9 takes the place of 8 in .bak, and the four
        // older places stay as they were despite the 30 days that passed.
        await Session(("saves/u", "{\"run\":10}"));
        Assert.Equal([9, 4, 3, 2, 1], Copies()); // a month away is no reason to let a copy go
    }

    [Fact]
    public async Task Three_days_of_play_leave_ten_minute_hourly_daily_and_weekly_copies_spaced_by_when_they_were_written()
    {
        // Writes the value 0 at the very start; it is the one expected to survive in the last,
        // weekly place.
        await Session(("a", "0"));
        using var db = Open();
        // A write a minute, two hours a day.
        for (int day = 0; day < 3; day++)
        {
            for (int minute = 1; minute <= 120; minute++)
            {
                clock.Advance(TimeSpan.FromMinutes(1));
                // The value encodes its own time: day 2, minute 119 is 20119. The copies can then
                // be read as a timetable.
                await db.SetRawJsonValueAsync("a", (day * 10_000 + minute).ToString());
            }
            // Together with the 120 minutes played this makes a full day, so play begins at the
            // same hour every day.
            clock.Advance(TimeSpan.FromHours(22));
        }
        // Day 2, minute 119 is the newest copy; then one at most ten minutes behind it, one at most
        // an hour (and ten minutes) behind that, the daily one from the first minutes of the day,
        // and the weekly one from the first write of all: none has been a week behind yet.
        var copies = new[] { ".bak", ".bak.2", ".bak.3", ".bak.4", ".bak.5" }.Select(f => FileText(DbFile + f, "a")!).ToArray();
        // Minute 120 is in the main file, so .bak holds 119. The next copies lie 5 minutes behind
        // it, then 51 minutes, then 62 minutes, and the last is the opening write.
        Assert.Equal(["20119", "20114", "20063", "20001", "0"], copies);
        // The last write came 22 hours ago and the one before it a minute earlier. A copy
        // therefore carries the time its content was written by the store's clock, not the time it
        // was copied, and the spacing of copies relies on that.
        Assert.Equal(clock.UtcNow - TimeSpan.FromHours(22) - TimeSpan.FromMinutes(1), File.GetLastWriteTimeUtc(DbFile + ".bak"));
    }

    [Fact]
    public async Task While_the_copies_are_held_the_writes_leave_them_as_they_were()
    {
        await Session(("a", "1"));
        await Session(("a", "2"));
        using var db = Open();
        // The file now holds 2 and .bak holds 1. Awaiting the hold puts it in force before the
        // damaged value is written, so the 2 is overwritten without reaching a copy and 1 stays
        // the newest one.
        await db.HoldCopiesAsync(true);
        _ = db.SetRawJsonValueAsync("a", "\"damaged\"");
        await db.FlushAsync();
        _ = db.SetRawJsonValueAsync("a", "\"repaired\"");
        await db.HoldCopiesAsync(false); // the write issued before goes out under the hold
        Assert.Equal("1", FileText(DbFile + ".bak", "a"));
        Assert.Equal("\"repaired\"", FileText(DbFile, "a"));
        // With the hold released, copying resumes from the file as it stands: "repaired" goes to
        // .bak, and "damaged" has not entered any copy.
        await db.SetRawJsonValueAsync("a", "3");
        Assert.Equal("\"repaired\"", FileText(DbFile + ".bak", "a"));
    }

    [Fact]
    public async Task A_kept_generation_holds_what_was_written_before_it_through_the_writes_after_it()
    {
        await Session(("a", "1"));
        using var db = Open();
        await db.SetRawJsonValueAsync("a", "2");
        // Issued but not waited for: it still belongs to the kept file.
        _ = db.SetRawJsonValueAsync("a", "3");
        // Takes its turn behind the write of 3 just issued, so the generation kept is 3 and not 2.
        await db.KeepGenerationAsync();
        await db.SetRawJsonValueAsync("a", "\"imported\"");
        for (int i = 0; i < 3; i++) await db.SetRawJsonValueAsync("a", "\"play " + i + "\"");

        // Later writes refresh the newest copy (the places left empty fill once); the kept one sits behind them, then the older ones.
        Assert.Equal("\"play 1\"", FileText(DbFile + ".bak", "a"));
        var backups = await db.ReadBackupsAsync("a");
        // The main file holds "play 2", so .bak holds "play 1". "play 0" was the newest copy when
        // the fifth place filled, and was then overwritten, while the import and the 3 before it
        // stay in reach.
        Assert.Equal(new[] { "\"play 1\"", "\"imported\"", "3", "2", "1" }, backups.Select(b => b.Value.GetRawJsonValue()!).ToArray());
    }

    [Fact]
    public async Task Leftovers_of_an_interrupted_write_are_removed_at_open_and_never_read_as_the_save()
    {
        await Session(("gold", "7"));
        await Session(("gold", "8")); // now there is a backup holding 7
        // A kill during the write of the file, and one during the copy to the backup.
        File.WriteAllText(DbFile + ".tmp", "{\"gold\":99}");
        File.WriteAllText(DbFile + ".bak.tmp", "{\"gold\":");
        using var again = Open();
        Assert.Equal(8L, (await ((IRealtimeDatabase)again).GetValueAsync("gold")).Value);
        // Nothing was written since opening; the flush only makes sure the store has finished its
        // opening work before the folder is inspected.
        await again.FlushAsync();
        Assert.False(File.Exists(DbFile + ".tmp"));
        Assert.False(File.Exists(DbFile + ".bak.tmp"));
        Assert.Equal("7", FileText(DbFile + ".bak", "gold"));
        // Cleaning up after an interrupted write is routine and must not raise a warning, because
        // the main file was intact.
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Crosses two kinds of bad main file, torn or parsed but empty, with two ways to end the run:
    /// an explicit flush, or just closing after a read.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\":", "flush")]
    [InlineData("{\"gold\":", "read")]
    [InlineData("{}", "flush")]
    [InlineData("null", "read")]
    public async Task Starting_from_the_backup_makes_the_main_file_whole_again_even_without_a_write(string main, string then)
    {
        await Session(("gold", "5"));
        // Leaves 6 in the main file and 5 in .bak. Once the main file is spoiled, 5 is the newest
        // value that can be recovered.
        await Session(("gold", "6"));
        File.WriteAllText(DbFile, main); // torn, or emptied by something else
        using (var db = Open())
        {
            Assert.Equal(5L, (await ((IRealtimeDatabase)db).GetValueAsync("gold")).Value);
            if (then == "flush") await db.FlushAsync(); // nothing new was written
        } // or only closed
        // Checked after the store closed. In the "read" cases nothing but closing could have
        // written the recovered tree, so closing must count it as unsaved.
        Assert.Equal("5", FileText(DbFile, "gold"));
        // The spoiled main file must not be copied over .bak when it is replaced, or the only good
        // copy would be lost during the repair itself.
        Assert.Equal("5", FileText(DbFile + ".bak", "gold")); // the good copy is still there, not set aside
    }

    [Fact]
    public async Task Removing_the_last_child_removes_the_emptied_parents()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetValueAsync("users/u/name", "a");
        _ = api.SetValueAsync("keep", 1);
        // Only the leaf is removed, but users/u and then users are left without children and must
        // go too. "keep" shows that the clean-up stops at the root's other children.
        _ = api.RemoveValueAsync("users/u/name");
        var root = await api.GetValueAsync("");
        Assert.False(root.HasChild("users"));
        Assert.Equal("{\"keep\":1}", root.GetRawJsonValue());
        // Reading a missing path is not an error: it gives a snapshot whose Exists is false.
        Assert.False((await api.GetValueAsync("nothing/here")).Exists);
    }

    [Fact]
    public async Task Children_come_in_key_order_and_queries_order_by_a_child_value()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetRawJsonValueAsync("keys", "{\"b\":1,\"10\":1,\"a\":1,\"2\":1,\"-1\":1,\"02\":1}");
        // Keys that are whole numbers come first, in numeric order, so 2 precedes 10. "02" has a
        // leading zero and is sorted as text, before "a" and "b".
        Assert.Equal(["-1", "2", "10", "02", "a", "b"], (await api.GetValueAsync("keys")).Children.Select(c => c.Key!));

        _ = api.SetRawJsonValueAsync("scores", """
            { "s": {"score": "text"}, "n": {}, "big": {"score": 40}, "f": {"score": false},
              "t": {"score": true}, "small": {"score": 2.5}, "tieB": {"score": 7}, "tieA": {"score": 7}, "obj": {"score": {"x": 1}} }
            """);
        var ordered = await api.GetReference("scores").OrderByChild("score").GetValueAsync();
        // The order is by kind first: missing, false, true, numbers, text, objects. Numbers go by
        // size (2.5, 7, 7, 40), and the two sevens fall back to key order, tieA before tieB.
        Assert.Equal(["n", "f", "t", "small", "tieA", "tieB", "big", "s", "obj"], ordered.Children.Select(c => c.Key!));
    }

    [Fact]
    public async Task Subscribers_get_the_current_value_then_each_change_on_their_own_context()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        var context = new QueueContext();
        var seen = new List<string?>();
        var connected = new List<object?>();
        IDisposable sub, info;
        var previous = SynchronizationContext.Current;
        // The context that is current while subscribing is the one the listener is later called
        // on. It is set just for these two calls, with no await between, and put back in the
        // finally block so the test's own awaits do not end up in a queue nobody pumps.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            sub = api.GetReference("users/u").SubscribeValueChanged(s => seen.Add(s.GetRawJsonValue()));
            info = api.GetReference(EmbeddedRealtimeDatabase.ConnectedPath).SubscribeValueChanged(s => connected.Add(s.Value));
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        _ = api.SetValueAsync("users/u/name", "a");
        _ = api.SetValueAsync("users/other", "not mine");
        await db.FlushAsync();
        Assert.Empty(seen); // nothing runs until the owner's context pumps
        context.Pump();
        Assert.Equal([true], connected);
        // The first call reports the state at the time of subscribing, when users/u did not exist,
        // so its raw JSON is null.
        Assert.Null(seen[0]);
        // Still the last value heard although users/other was written afterwards: a sibling's
        // change does not reach this listener.
        Assert.Equal("{\"name\":\"a\"}", seen[^1]);

        // A change already on its way to the context when the listener goes is not delivered either.
        await api.SetValueAsync("users/u/name", "late");
        sub.Dispose();
        info.Dispose();
        _ = api.SetValueAsync("users/u/name", "b");
        // Makes sure the store has dealt with the write of "b" before pumping; without it the
        // value could be absent merely because it was still queued.
        await db.FlushAsync();
        context.Pump();
        Assert.DoesNotContain("{\"name\":\"late\"}", seen);
        Assert.DoesNotContain("{\"name\":\"b\"}", seen);
    }

    [Fact]
    public async Task A_listener_hears_only_real_changes_and_nothing_once_unsubscribed()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        // No context: the store calls the listener on its own thread, in order, before the write reports done.
        var heard = new List<string?>();
        var sub = OnStoreThread(() => api.SubscribeValueChanged("users/u", s => { lock (heard) heard.Add(s.GetRawJsonValue()); }));
        await api.SetValueAsync("users/u/name", "a");
        await api.SetValueAsync("users/u/name", "a"); // the same value again: nothing changed
        await api.SetValueAsync("users/v/name", "a"); // a neighbour
        // Compared as an exact list, so an extra call for the repeated value or for the neighbour
        // would fail here.
        Assert.Equal([null, "{\"name\":\"a\"}"], heard);

        sub.Dispose();
        await api.SetValueAsync("users/u/name", "b");
        await db.FlushAsync();
        Assert.Equal([null, "{\"name\":\"a\"}"], heard);

        // Closing the store is the last word too: a listener left subscribed hears nothing after it.
        var late = new List<string?>();
        OnStoreThread(() => api.SubscribeValueChanged("users/u", s => { lock (late) late.Add(s.GetRawJsonValue()); }));
        // Lets the listener's first call, with the current value "b", happen before the store
        // closes; the exact list below needs that one entry.
        await db.FlushAsync();
        // The using declaration disposes the store again at the end of the test, so Dispose has to
        // accept a second call.
        db.Dispose();
        await Assert.ThrowsAsync<ObjectDisposedException>(() => api.SetValueAsync("users/u/name", "c"));
        Assert.Equal(["{\"name\":\"b\"}"], late);
    }

    /// <summary>Subscribes with no context to post to, so the store calls the listener on its own thread.</summary>
    static IDisposable OnStoreThread(Func<IDisposable> subscribe)
    {
        // Setting null and restoring the old context happen within one synchronous call, so the
        // runner's context is missing only while the subscription is made.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { return subscribe(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Runs <paramref name="queue"/> on the store's own thread, so everything it issues lands in one batch.</summary>
    static async Task<T> InOneBatch<T>(IRealtimeDatabase api, Func<T> queue)
    {
        // The result is set on the store's thread. Without this option the awaiting test could
        // continue right there and then hold up the very thread it is waiting for.
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var sub = OnStoreThread(() => api.SubscribeValueChanged("trigger", s =>
        {
            // The first call only reports the trigger's current value, which is missing, and is
            // skipped. The write below makes it exist, and that call runs queue; once the result
            // is set, later calls do nothing.
            if (!s.Exists || result.Task.IsCompleted) return;
            // While queue runs, the store's thread is busy in the listener, so whatever is issued
            // piles up and is taken together afterwards. For the same reason queue may only issue
            // operations and return their tasks: waiting for one here would deadlock. An exception
            // is passed to the awaiting test.
            try { result.SetResult(queue()); }
            catch (Exception e) { result.SetException(e); }
        }));
        await api.SetValueAsync("trigger", true);
        var value = await result.Task;
        sub.Dispose();
        return value;
    }

    [Fact]
    public async Task Superseded_writes_in_one_batch_all_complete_and_the_last_one_lands_even_past_64_queued()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        long writesBefore = 0;
        int buffersLent = 0, buffersBack = 0;
        var writes = await InOneBatch(api, () =>
        {
            // Read inside the listener, before the trigger's own write has reached the file, so
            // the difference checked at the end includes that write.
            writesBefore = db.FileWrites;
            var tasks = new List<Task>();
            for (int i = 0; i < 200; i++)
            {
                // Alternates text writes with lent UTF-8 buffers, so that both forms supersede
                // each other at the same path. Even i sends text, odd i a buffer, which makes 100
                // buffers here and 101 with the one for saves/b.
                if (i % 2 == 0) { tasks.Add(api.SetRawJsonValueAsync("saves/u", $"{{\"n\":{i}}}")); continue; }
                var bytes = Encoding.UTF8.GetBytes($"{{\"n\":{i}}}");
                buffersLent++;
                // The callback may run on another thread than the test's, hence the interlocked
                // counter; buffersLent is changed only while queueing and needs none.
                tasks.Add(db.SetRawJsonValueAsync("saves/u", bytes, bytes.Length, _ => Interlocked.Increment(ref buffersBack)));
            }
            tasks.Add(api.SetValueAsync("saves/other", 1)); // a write elsewhere does not stop the skipping
            // A buffer whose write is superseded before anything read it.
            var unread = Encoding.UTF8.GetBytes("{\"n\":-1}");
            buffersLent++;
            tasks.Add(db.SetRawJsonValueAsync("saves/b", unread, unread.Length, _ => Interlocked.Increment(ref buffersBack)));
            tasks.Add(api.SetRawJsonValueAsync("saves/b", "{\"n\":1}"));
            // A later write below a node does not replace the node: both land, in order.
            tasks.Add(api.SetRawJsonValueAsync("saves/c", "{\"a\":1,\"b\":2}"));
            tasks.Add(api.SetValueAsync("saves/c/a", 3));
            // The last 100 writes to saves/u come after writes to other paths, so of the 300
            // writes to that path only n = 299 may remain.
            for (int i = 200; i < 300; i++) tasks.Add(api.SetRawJsonValueAsync("saves/u", $"{{\"n\":{i}}}"));
            return tasks;
        });
        await Task.WhenAll(writes); // every superseded write reports done too
        Assert.Equal(buffersLent, buffersBack); // and a superseded buffer goes back unread
        Assert.Equal(299L, (await api.GetValueAsync("saves/u/n")).Value);
        Assert.Equal(1L, (await api.GetValueAsync("saves/other")).Value);
        Assert.Equal("{\"n\":1}", (await api.GetValueAsync("saves/b")).GetRawJsonValue());
        Assert.Equal("{\"a\":3,\"b\":2}", (await api.GetValueAsync("saves/c")).GetRawJsonValue());
        Assert.Equal(299, FileTree(DbFile)!["saves"]!["u"]!["n"]!.GetValue<int>());
        Assert.Equal(writesBefore + 2, db.FileWrites); // the trigger's write, then the whole batch in one

    }

    [Fact]
    public async Task A_good_write_followed_by_a_failing_one_to_the_same_path_still_lands()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        // Both are queued in one batch, where the first would normally be skipped as superseded.
        // The second is cut off and fails to parse, so skipping the first would lose gold = 5
        // although its task reported success.
        var (good, bad) = await InOneBatch(api, () => (api.SetRawJsonValueAsync("saves/u", "{\"gold\":5}"), api.SetRawJsonValueAsync("saves/u", "{\"gold\":")));
        await good;
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => bad);
        Assert.Equal(5L, (await api.GetValueAsync("saves/u/gold")).Value);
        await db.FlushAsync();
        Assert.Equal("5", FileTree(DbFile)!["saves"]!["u"]!["gold"]!.ToJsonString());
    }

    [Fact]
    public async Task A_flush_with_nothing_new_completes()
    {
        using var db = Open();
        await db.Opened;
        Assert.True(db.IsOpen);
        await db.FlushAsync();
        await db.FlushAsync();
        // A flush writes only when there is something unsaved, so a new, untouched store does not
        // even create its file.
        Assert.Equal(0, db.FileWrites);
    }

    [Theory]
    [InlineData("users/a.b")]
    [InlineData("users/a#b")]
    [InlineData("users/$x")]
    [InlineData("users/[0]")]
    [InlineData("users//x")]
    [InlineData(".info/connected")]
    public async Task Bad_keys_and_reserved_paths_are_refused_without_touching_the_tree(string path)
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        // Gives the tree known content, so the last assertion can tell that nothing was added,
        // replaced or removed by the refused calls.
        await api.SetRawJsonValueAsync("keep", "{\"me\":1}");
        // The kind of exception is left open, since the cases cover both malformed keys and a
        // reserved path; what counts is that the call fails.
        await Assert.ThrowsAnyAsync<Exception>(() => api.SetValueAsync(path, "x"));
        // An object written to a bad path must not land anywhere, least of all at the root.
        await Assert.ThrowsAnyAsync<Exception>(() => api.SetRawJsonValueAsync(path, "{\"other\":2}"));
        await Assert.ThrowsAnyAsync<Exception>(() => api.RemoveValueAsync(path));
        // Building a reference checks its path at once, without waiting for a write. The added
        // tail makes even ".info/connected" fail here, whose last part, "connected", would be a
        // fine key by itself.
        Assert.Throws<ArgumentException>(() => api.RootReference.Child("users").Child(path.Split('/')[^1] + "/../x#"));
        Assert.Equal("{\"keep\":{\"me\":1}}", (await api.GetValueAsync("")).GetRawJsonValue());
    }

    /// <summary>
    /// Pairs a key with whether it is allowed. The two long keys sit on either side of the length
    /// limit, and the surrogate cases differ only in pairing: high then low is valid, while one
    /// alone or the pair reversed is not.
    /// </summary>
    public static TheoryData<string, bool> Keys => new()
    {
        { "abc", true },
        { "back\\slash", true },
        { "emoji\ud83d\ude97", true },
        { new string('k', DatabasePath.MaxKeyLength), true },
        { new string('k', DatabasePath.MaxKeyLength + 1), false },
        { "", false },
        { "a/b", false },
        { "nul\0", false },
        { "tab\t", false },
        { "del\u007f", false },
        { "c1\u0085", false },
        { "lone\ud800", false },
        { "lone\udc00x", false },
        { "\ude97\ud83d", false },
    };

    [Theory]
    [MemberData(nameof(Keys), DisableDiscoveryEnumeration = true)] // lone surrogates would not survive the runner's copy of the cases
    public async Task Every_key_is_checked_the_same_way_wherever_it_comes_from(string key, bool valid)
    {
        Assert.Equal(valid, DatabasePath.IsValidKey(key));
        using var db = Open();
        IRealtimeDatabase api = db;
        var asChild = Record.Exception(() => api.RootReference.Child("users").Child(key));
        // A key with '/' is a deeper path when written as one; every other bad key is refused there too.
        var asPath = key.Contains('/') || key.Length == 0 ? null : await Record.ExceptionAsync(() => api.SetValueAsync("users/" + key, 1));
        // Sent last because it replaces users as a whole: for a valid key the tree then holds just
        // that key, whatever the path write did before.
        var inRawJson = await Record.ExceptionAsync(() => api.SetRawJsonValueAsync("users", "{\"" + JsonEscape(key) + "\":1}"));
        Assert.Equal(valid, asChild == null);
        Assert.Equal(valid, inRawJson == null);
        if (!key.Contains('/') && key.Length > 0) Assert.Equal(valid, asPath == null);
        // A refused key must not leave an empty users node either. This is also why a key with '/'
        // is not tried as a path above: it would be a valid deeper write and create users.
        if (!valid) Assert.DoesNotContain("users", (await api.GetValueAsync("")).Children.Select(c => c.Key));
        else
        {
            // Written and read back unchanged, also after a reopen.
            await db.FlushAsync();
            // Closes the file before the store is opened again below, since a second store on an
            // open file is refused.
            db.Dispose();
            using var again = Open();
            var users = await ((IRealtimeDatabase)again).GetValueAsync("users");
            Assert.Contains(key, users.Children.Select(c => c.Key));
        }
    }

    /// <summary>The key as a JSON string body, every character past plain ASCII escaped, so the text holds exactly the key (lone surrogates too).</summary>
    static string JsonEscape(string key) => string.Concat(key.Select(c => c is >= ' ' and < '\u007f' and not '"' and not '\\' ? c.ToString() : $"\\u{(int)c:x4}"));

    [Fact]
    public async Task Text_with_a_lone_surrogate_is_refused_rather_than_stored_changed()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        await Assert.ThrowsAsync<ArgumentException>(() => api.SetValueAsync("users/u/name", "Zo\udc00"));
        // The doubled backslash puts a JSON escape into the text, so the raw string itself is
        // plain ASCII and the bad surrogate appears only when the JSON is decoded. That is why
        // this path fails with a JsonException and the direct one with an ArgumentException.
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => api.SetRawJsonValueAsync("users/u", "{\"name\":\"Zo\\udc00\"}"));
        await api.SetValueAsync("users/u/name", "Zoë 🚗");
        Assert.Equal("Zoë 🚗", (await api.GetValueAsync("users/u/name")).Value);
    }

    [Fact]
    public async Task A_document_too_deep_for_the_store_fails_its_write_and_changes_nothing()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        _ = api.SetValueAsync("saves/u", "old");
        // Opens MaxDepth + 10 objects around the number 1 and closes as many, so the JSON is well
        // formed and depth is the only reason to refuse it.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", JsonTree.MaxDepth + 10)) + "1" + new string('}', JsonTree.MaxDepth + 10);
        await Assert.ThrowsAnyAsync<Exception>(() => api.SetRawJsonValueAsync("saves/u", deep));
        // The earlier write was queued first and is in place when the deep one fails, so "old"
        // shows that the failure did not clear the node.
        Assert.Equal("old", (await api.GetValueAsync("saves/u")).Value);
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The main file is given as bytes because one case is not valid UTF-8 and could not pass
    /// through a string unchanged. The expected tree is "{}" where neither file is usable.
    /// </summary>
    public static TheoryData<byte[], string?, string> DamagedFiles => new()
    {
        // main file, backup (null: none), the tree the store must start from
        { Utf8("{\"saves\":{\"u\":{\"go"), "{\"saves\":{\"u\":{\"gold\":5}}}", "{\"saves\":{\"u\":{\"gold\":5}}}" },
        { Utf8(""), "{\"a\":1}", "{\"a\":1}" },
        { Utf8("[1,2,3]"), "{\"a\":1}", "{\"a\":1}" },
        { Utf8("not json at all"), null, "{}" },
        { Utf8("{\"x\":"), "{\"y\":", "{}" },
        // Parses, but holds nothing while the copy holds data: something else emptied it.
        { Utf8("null"), "{\"a\":1}", "{\"a\":1}" },
        { Utf8("{}"), "{\"a\":1}", "{\"a\":1}" },
        // Text that would come back changed, or a tree the store could never have written.
        { Utf8("{\"users\":{\"u\":{\"name\":\"\\udc00\"}}}"), "{\"a\":1}", "{\"a\":1}" },
        { Utf8("{\"\\ud800\":1}"), "{\"a\":1}", "{\"a\":1}" },
        { [.. Utf8("{\"name\":\""), 0xC3, 0x28, .. Utf8("\"}")], "{\"a\":1}", "{\"a\":1}" },
        { Utf8("{\"a/b\":1}"), "{\"a\":1}", "{\"a\":1}" },
        { Utf8("{\"a\":1,\"a\":2}"), "{\"a\":1}", "{\"a\":1}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_damaged_file_is_kept_aside_byte_for_byte_and_the_store_starts_from_the_last_good_copy(byte[] main, string? backup, string expected)
    {
        File.WriteAllBytes(DbFile, main);
        if (backup != null) File.WriteAllText(DbFile + ".bak", backup);

        using (var db = Open())
        {
            IRealtimeDatabase api = db;
            Assert.Equal(expected, (await api.GetValueAsync("")).GetRawJsonValue());
            // Makes the store replace its main file, so the checks below show that the damaged
            // bytes survive somewhere else and not just because the file was left untouched.
            _ = api.SetValueAsync("after", true);
            await db.FlushAsync();
        }

        var kept = Directory.GetFiles(folder.Path, "db.json.unreadable-*");
        Assert.Contains(kept, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(main));
        // Only the cases that end with an empty tree lack a usable backup, so any other expected
        // value means the backup's text must still exist.
        bool backupGood = backup != null && expected != "{}";
        // The write of "after" may already have moved the backup one place on, so either of the
        // two newest places is accepted, but the text must match exactly.
        if (backupGood) Assert.Contains(new[] { ".bak", ".bak.2" }, s => File.Exists(DbFile + s) && File.ReadAllText(DbFile + s) == backup);
        Assert.Contains(warnings, w => w.Contains("unreadable-"));
        using var again = Open();
        var tree = JsonNode.Parse((await ((IRealtimeDatabase)again).GetValueAsync("")).GetRawJsonValue()!)!.AsObject();
        Assert.True((bool)tree["after"]!);
    }

    [Theory]
    [InlineData(".bak.2", "{\"y\":")]
    [InlineData(".bak.2", "{}")]
    [InlineData(".bak.5", "{\"y\":")]
    public async Task Unreadable_or_empty_newer_backups_are_passed_over_for_the_newest_good_one(string good, string newer)
    {
        File.WriteAllText(DbFile, "{\"x\":");
        // Fills every place in front of the good copy with the same bad content. With ".bak.5" as
        // the good one the list runs out, so all four earlier places are bad.
        foreach (var n in new[] { ".bak", ".bak.2", ".bak.3", ".bak.4" }.TakeWhile(n => n != good)) File.WriteAllText(DbFile + n, newer);
        File.WriteAllText(DbFile + good, "{\"gold\":3}");
        using var db = Open();
        Assert.Equal(3L, (await ((IRealtimeDatabase)db).GetValueAsync("gold")).Value);
        // The pattern matches only files set aside from .bak itself. An empty "{}" still parses,
        // so no such file is asked for in that case.
        if (newer != "{}") Assert.Single(Directory.GetFiles(folder.Path, "db.json.bak.unreadable-*"));
        var copies = await db.ReadBackupsAsync("gold");
        // Starting from a copy must leave it in its place; Single fails if that path is missing
        // from the list or appears twice.
        Assert.Equal(3L, copies.Single(c => c.FilePath == DbFile + good).Value.Value);
    }

    [Fact]
    public async Task The_root_can_be_written_whole_and_reads_name_their_key()
    {
        using var db = Open();
        IRealtimeDatabase api = db;
        await api.SetValueAsync("old", 1);
        // An empty path means the root, and a raw write there replaces the whole tree: "old" is
        // gone afterwards, not merged with users.
        await api.SetRawJsonValueAsync("", "{\"users\":{\"u\":{\"name\":\"a\"}}}");
        Assert.Equal("{\"users\":{\"u\":{\"name\":\"a\"}}}", (await api.GetValueAsync("")).GetRawJsonValue());
        Assert.Equal("u", (await api.GetValueAsync("users/u")).Key);
        Assert.Null((await api.GetValueAsync("")).Key);
        Assert.Equal(0L, (await api.GetValueAsync(EmbeddedRealtimeDatabase.ServerTimeOffsetPath)).Value);
        Assert.Equal(true, (await api.GetValueAsync(EmbeddedRealtimeDatabase.ConnectedPath)).Value);
        await Assert.ThrowsAnyAsync<ArgumentException>(() => api.SetValueAsync("", 5)); // the root holds an object only
    }

    [Fact]
    public async Task A_write_is_refused_when_its_tree_would_end_deeper_than_the_file_can_be_read()
    {
        // Builds objects exactly depth levels deep: Nested(3) is {"a":{"a":{}}}, two wrappers
        // around an empty object.
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("{\"a\":", depth - 1)) + "{}" + new string('}', depth - 1);
        using (var db = Open())
        {
            IRealtimeDatabase api = db;
            await api.SetRawJsonValueAsync("saves/u", Nested(JsonTree.MaxDepth - 2)); // with saves and u: exactly as deep as allowed
            // The limit applies to the whole tree, not to the written piece: the root and saves
            // add two levels, so MaxDepth - 1 below them makes MaxDepth + 1 and is refused,
            // although the piece alone would fit.
            await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => api.SetRawJsonValueAsync("saves/v", Nested(JsonTree.MaxDepth - 1)));
            await db.FlushAsync();
        }
        using var again = Open();
        Assert.True((await ((IRealtimeDatabase)again).GetValueAsync("saves/u")).Exists); // and the file still reads
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task A_write_that_cannot_reach_the_disk_fails_keeps_the_change_and_the_next_one_writes_both()
    {
        await Session(("gold", "1"));
        using var db = Open();
        IRealtimeDatabase api = db;
        // A directory at the temporary file's path makes creating that file fail, and the main
        // file, which is replaced only after it, stays untouched.
        Directory.CreateDirectory(DbFile + ".tmp"); // the file write has nowhere to go, as on a full disk
        await Assert.ThrowsAnyAsync<Exception>(() => api.SetValueAsync("gold", 2));
        // The failed task reports that the change is not on disk, yet it stays in memory: reads
        // give 2 while the file still holds 1.
        Assert.Equal(2L, (await api.GetValueAsync("gold")).Value);
        Assert.Equal("1", FileText(DbFile, "gold"));
        Assert.Contains(warnings, w => w.Contains("could not be written"));

        Directory.Delete(DbFile + ".tmp");
        // A write to another path is enough to save the earlier change as well, because the file
        // is written as the whole tree.
        await api.SetValueAsync("name", "a");
        Assert.Equal("2", FileText(DbFile, "gold"));
        Assert.Equal("\"a\"", FileText(DbFile, "name"));
    }

    [Fact]
    public async Task The_earlier_copies_can_be_read_and_the_file_kept_aside_on_request()
    {
        await Session(("saves/u", "{\"gold\":1}"));
        await Session(("saves/u", "{\"gold\":2}"));
        // Replaces saves with an empty list, so the main file no longer has saves/u and both
        // values can come only from the copies.
        await Session(("saves", "[]"));
        using var db = Open();
        var copies = await db.ReadBackupsAsync("saves/u");
        // Copies are listed newest first, and the main file is not among them.
        Assert.Equal([DbFile + ".bak", DbFile + ".bak.2"], copies.Select(c => c.FilePath));
        Assert.Equal(["{\"gold\":2}", "{\"gold\":1}"], copies.Select(c => c.Value.GetRawJsonValue()));

        var before = File.ReadAllBytes(DbFile);
        var kept = await db.KeepFileAsideAsync("a test");
        Assert.NotNull(kept);
        // The returned path is compared byte for byte with the file as it was just before the
        // call, so the copy is of the file itself and not a new print of the tree.
        Assert.Equal(before, File.ReadAllBytes(kept!));
        Assert.True(File.Exists(DbFile)); // a copy: the store goes on with its file
    }

    [Fact]
    public async Task A_second_store_on_the_same_file_is_refused_until_the_first_closes()
    {
        var first = Open();
        // The refusal comes straight from the constructor, before there is a store to await or
        // dispose.
        var e = Assert.Throws<DatabaseInUseException>(Open);
        Assert.Contains("in use by another running copy", e.Message);
        await first.SetValueAsync("gold", 4);
        // The time given is an upper limit, not a pause: true means closing finished within it.
        // After that the second store may open and must find the 4.
        Assert.True(first.Close(TimeSpan.FromSeconds(30)));
        using var second = Open();
        Assert.Equal(4L, (await ((IRealtimeDatabase)second).GetValueAsync("gold")).Value);
    }

    [Fact]
    public async Task Closing_writes_what_is_queued_and_later_calls_fail_plainly()
    {
        var db = Open();
        // Not awaited, so the write may still be queued when Close is called; the file check below
        // shows that Close carries it out first.
        _ = db.SetValueAsync("gold", 9);
        Assert.True(db.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal("9", FileText(DbFile, "gold"));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => db.GetValueAsync("gold"));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => db.FlushAsync());
    }

    [Fact]
    public async Task A_write_of_utf8_bytes_hands_its_buffer_back_once_read()
    {
        using var db = Open();
        var returned = new List<byte[]>();
        var buffer = new byte[64];
        // The text takes 11 of the 64 bytes, so the store must stop at n: the zero bytes behind it
        // are not JSON and would make the parse fail.
        int n = Encoding.UTF8.GetBytes("{\"gold\":12}", buffer);
        await db.SetRawJsonValueAsync("saves/u", buffer, n, b => { lock (returned) returned.Add(b); });
        // Checks for the same array, handed back exactly once. A caller that reuses buffers would
        // otherwise lose one, or get the same one twice.
        Assert.Same(buffer, Assert.Single(returned));
        Assert.Equal(12L, (await ((IRealtimeDatabase)db).GetValueAsync("saves/u/gold")).Value);

        // Refused before it was queued, and refused by its content: handed back either way.
        var bad = Encoding.UTF8.GetBytes("{\"gold\":");
        await Assert.ThrowsAnyAsync<ArgumentException>(() => db.SetRawJsonValueAsync("saves/a.b", bad, bad.Length, b => { lock (returned) returned.Add(b); }));
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => db.SetRawJsonValueAsync("saves/u", bad, bad.Length, b => { lock (returned) returned.Add(b); }));
        // And after the store closed.
        db.Dispose();
        // The first buffer can be lent again because it has already come back.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => db.SetRawJsonValueAsync("saves/u", buffer, n, b => { lock (returned) returned.Add(b); }));
        // One accepted write and three refused ones, by path, by content and by a closed store,
        // give four returns: the callback runs whatever the outcome.
        Assert.Equal(4, returned.Count);
    }

    /// <summary>
    /// Stands in for an owner's message loop: posted callbacks wait until the test calls Pump,
    /// which lets a test act between posting and delivery.
    /// </summary>
    sealed class QueueContext : SynchronizationContext
    {
        /// <summary>
        /// Concurrent because the store posts from its own thread while the test takes items out on
        /// another.
        /// </summary>
        readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();
        public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));
        /// <summary>
        /// Runs the callbacks in the order posted, on the calling thread, and goes on until the
        /// queue is empty, including items added meanwhile.
        /// </summary>
        public void Pump() { while (queue.TryDequeue(out var item)) item.Item1(item.Item2); }
    }
}
