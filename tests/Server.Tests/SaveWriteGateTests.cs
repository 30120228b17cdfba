/*
 * Checks the gate that limits how many save writes run at once, first by itself and then inside a
 * running server. Work handed to RunAsync starts when a turn is free and otherwise waits, and Load
 * reports the two counts as (running, waiting). The tests hold turns with a task they complete
 * themselves, wait until Load shows the state they need, and only then assert or let go. The
 * server tests reach the same gate through Node.SaveWrites, so a turn taken there makes a player's
 * request wait.
 */
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Server.Tree;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>A node writes only so many saves at once; the rest wait their turn and are all written.</summary>
public sealed class SaveWriteGateTests
{
    [Fact]
    public async Task Writes_beyond_the_limit_wait_their_turn_and_one_whose_request_ends_while_waiting_never_runs()
    {
        using var gate = new SaveWriteGate(2);
        // Continuations run asynchronously so that SetResult does not run the held writes inline
        // on the test's own thread.
        var release = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        int started = 0;
        using var abandoned = new CancellationTokenSource();
        bool abandonedRan = false;
        // ToList makes all six calls here, once. Left lazy, the query would queue nothing before
        // the seventh call, and each enumeration would start the writes again.
        var writes = Enumerable.Range(0, 6).Select(i => gate.RunAsync(async () =>
        {
            Interlocked.Increment(ref started);
            await release.Task;
            return i;
        }, CancellationToken.None)).ToList();
        var gaveUp = gate.RunAsync(() => { abandonedRan = true; return Task.FromResult(-1); }, abandoned.Token);

        // Seven calls against a limit of 2 leave 2 running and 5 waiting, the cancellable one
        // among the five.
        await Wait.Until(() => Task.FromResult(gate.Load == (2, 5)), "two writes running and five waiting");
        Assert.Equal(2, Volatile.Read(ref started));
        // Cancelled while both turns are still held, so the waiting call has to end without a turn
        // coming free.
        abandoned.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => gaveUp);

        release.SetResult(true);
        // WhenAll gives results in the order of the tasks, not of their completion, so 0 to 5 is
        // expected whatever order the turns were given in.
        Assert.Equal(Enumerable.Range(0, 6), await Task.WhenAll(writes));
        Assert.False(abandonedRan);
        Assert.Equal(6, started);
        Assert.Equal((0, 0), gate.Load);
        Assert.Equal(2, gate.Peak);
    }

    [Fact]
    public async Task Under_many_writers_some_giving_up_while_they_wait_never_more_than_the_limit_run_and_no_turn_is_lost()
    {
        using var gate = new SaveWriteGate(3);
        int inside = 0, most = 0, ran = 0, gaveUp = 0;
        var writers = Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource();
            // One writer in five may give up, after 0, 1 or 2 ms: writer 5 after 2, writer 10
            // after 1, writer 15 after 0. The spread lets cancellations fall before, during and
            // after the wait for a turn.
            if (i % 5 == 0) cancel.CancelAfter(TimeSpan.FromMilliseconds(i % 3));
            try
            {
                await gate.RunAsync(async () =>
                {
                    int now = Interlocked.Increment(ref inside);
                    // Raises most to now without a lock. With now 3 and seen 2 the exchange
                    // succeeds and the loop ends; if another writer has already stored 3, the
                    // exchange fails, most is read again, and 3 > 3 ends the loop.
                    for (int seen = Volatile.Read(ref most); now > seen && Interlocked.CompareExchange(ref most, now, seen) != seen; seen = Volatile.Read(ref most)) { }
                    // Gives up the thread while still counted as inside, so that other writers
                    // have a chance to overlap with this one.
                    await Task.Yield();
                    Interlocked.Decrement(ref inside);
                    return Interlocked.Increment(ref ran);
                }, cancel.Token);
            }
            catch (OperationCanceledException) { Interlocked.Increment(ref gaveUp); }
        })).ToArray();
        await Task.WhenAll(writers);

        // How many give up depends on timing, so only the sum is fixed: a writer counts in ran if
        // its work ran, or in gaveUp if it was cancelled while waiting.
        Assert.Equal(200, ran + gaveUp);
        Assert.InRange(most, 1, 3);
        Assert.Equal((0, 0), gate.Load);
        // Every turn came back: the limit's worth of writes run at once again.
        var held = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var again = Enumerable.Range(0, 3).Select(_ => gate.RunAsync(() => held.Task, CancellationToken.None)).ToArray();
        // Had a turn been lost to a cancelled writer, one of these three would still be waiting
        // and Load could not reach (3, 0).
        await Wait.Until(() => Task.FromResult(gate.Load == (3, 0)), "three writes running at once after the crowd");
        held.SetResult(1);
        await Task.WhenAll(again);
    }

    [Theory]
    [InlineData("PUT", false)]
    [InlineData("PATCH", false)]
    [InlineData("PUT", true)]
    [InlineData("PATCH", true)]
    public async Task Every_way_a_save_is_written_takes_a_turn(string method, bool checkSaves)
    {
        var dir = TempDir.Make("save-gate");
        await using (var server = await TestServer.StartAsync(dir, adjust: s => { s.MaxConcurrentSaveWrites = 1; s.CheckSaves = checkSaves; }))
        {
            var me = await server.DeviceSignInAsync();
            var path = "saves/" + me.UserId;
            // Stores a save for both methods to change, and is awaited so that its turn is given
            // back before the test takes the only one.
            var first = await server.PutAsync(path, JsonNode.Parse("""{"gold":0,"settings":{"musicVolume":1}}""")!, me.AccessToken, 0);
            Assert.True(first.Status == 200, $"the first save: {first.Status} {first.Body}");
            long version = (long)first.Body["version"]!;

            // The node's only turn is taken: the player's save waits for it, then is written.
            var held = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var holding = server.Node.SaveWrites.RunAsync(() => held.Task, CancellationToken.None);
            // Started but not awaited, since it cannot finish until the turn is released. Both
            // forms change musicVolume from 1 to 0.5 over the version just stored.
            var write = method == "PUT"
                ? server.PutAsync(path, JsonNode.Parse("""{"gold":0,"settings":{"musicVolume":0.5}}""")!, me.AccessToken, version)
                : server.SendAsync(new HttpMethod("PATCH"), "/v1/db/" + path, JsonNode.Parse("""{"settings/musicVolume":0.5}"""), me.AccessToken, version);
            // Seeing the request in the queue comes first; otherwise the check below could pass
            // merely because the request had not yet reached the gate.
            await Wait.Until(() => Task.FromResult(server.Node.SaveWrites.Load.Waiting == 1), $"the {method} to wait for its turn");
            Assert.False(write.IsCompleted, $"the {method} was written while the node's only turn was taken");
            held.SetResult(true);
            await holding;
            var (status, body) = await write;
            Assert.True(status == 200, $"the {method} after its turn: {status} {body}");
            Assert.Equal(0.5, (double)(await server.GetAsync(path, me.AccessToken)).Body["value"]!["settings"]!["musicVolume"]!);
        }
        // Comes after the using block, so the server has been disposed before its directory is
        // removed.
        TempDir.Remove(dir);
    }

    [Theory]
    [InlineData("MaxConcurrentSaveWrites")]
    [InlineData("ListenBacklog")]
    public void A_node_set_to_take_no_save_write_or_no_waiting_connection_does_not_start(string setting)
    {
        // Create itself throws, so the zero is refused before any server is started; the message
        // has to carry the setting's full name.
        var e = Assert.Throws<InvalidSettingsException>(() => GameServer.Create(["--urls=http://127.0.0.1:0", $"--GameServer:{setting}=0", "--GameServer:DataDirectory=" + Path.GetTempPath()]));
        Assert.Contains("GameServer:" + setting, e.Message);
    }
}
