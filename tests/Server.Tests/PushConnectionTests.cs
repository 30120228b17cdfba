/*
 * Drives the node's push endpoint through probes, each around one WebSocket, and compares what the
 * client receives with the counters on the node's Hub. Each test has a fresh node with room for
 * three connections and one-second deadlines. A probe opened with a token is signed in once
 * "ready" arrives, and a "sub" is then answered by "value" messages carrying its id. The node
 * notices a closed socket only some time later, so tests poll the connection count before relying
 * on a freed place.
 */
using Glintwhistle.Server.Tests.Support;
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>What a push connection may do to the node: bad messages, no sign-in, too many connections, a client that stops reading.</summary>
public sealed class PushConnectionTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("push-connections");
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir, adjust: s =>
    {
        s.MaxPushConnections = 3;
        s.PushSignInSeconds = 1;
        s.PushSendTimeoutSeconds = 1;
    });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    /// <summary>
    /// Polls for an exact count, so use it only for a number the node settles at: one passed
    /// through between two polls can be missed, and the wait then fails after 10 s.
    /// </summary>
    async Task WaitForConnections(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (server.Node.Hub.ConnectionCount != count)
        {
            Assert.True(DateTime.UtcNow < until, $"waited 10 s for the node to hold {count} push connections; it holds {server.Node.Hub.ConnectionCount}");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Malformed_messages_are_answered_with_an_error_and_the_connection_goes_on_serving()
    {
        var p = await server.DeviceSignInAsync();
        await server.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Ada")!, p.AccessToken);
        using var probe = await server.PushAsync(p.AccessToken);
        // Takes "ready" off the stream, so that the next message read below answers the first
        // malformed one.
        Assert.NotNull(await probe.NextOfAsync("ready"));
        // Covers missing and wrongly typed fields, a fractional id, one beyond the 32-bit range,
        // an array in place of an object, and text that is not JSON.
        string[] malformed =
        [
            "{\"op\":\"sub\",\"id\":\"x\"}", "{\"op\":\"sub\",\"id\":1.5,\"path\":\"users\"}", "{\"op\":\"sub\",\"id\":2,\"path\":7}", "{\"op\":\"sub\"}",
            "{\"op\":\"unsub\",\"id\":[1]}", "{\"op\":\"auth\",\"token\":{\"a\":1}}", "{\"op\":5}", "[1,2]", "not json", "{\"op\":\"sub\",\"id\":99999999999,\"path\":\"x\"}",
        ];
        // Sending and reading alternate, so a message left unanswered is reported by its own text.
        foreach (var text in malformed)
        {
            await probe.SendRawAsync(text);
            var answer = await probe.NextAsync();
            Assert.True(answer != null && (string?)answer["op"] is "error" or "cancel", $"{text} was answered with {answer?.ToJsonString() ?? "nothing"}");
        }
        await probe.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 3, ["path"] = $"users/{p.UserId}/name" });
        var value = await probe.NextOfAsync("value", 3);
        Assert.True(value != null, "after the malformed messages a subscription is still served");
        Assert.Equal("Ada", (string?)value!["value"]);
        // A message far larger than any the protocol has ends the connection rather than being held.
        await probe.SendRawAsync("{\"op\":\"auth\",\"token\":\"" + new string('t', 64 * 1024) + "\"}");
        Assert.True(await probe.ClosedWithinAsync(5), "a 64 KB message closes the connection");
    }

    [Fact]
    public async Task A_connection_that_does_not_sign_in_in_time_is_closed_and_the_node_takes_only_so_many()
    {
        using (var silent = await server.PushAsync(null))
            Assert.True(await silent.ClosedWithinAsync(10), "a connection that never signs in is closed after the deadline");
        // The silent connection must have given up its place, or the third of the connections
        // opened below could be refused.
        await WaitForConnections(0);

        var p = await server.DeviceSignInAsync();
        var held = new List<PushProbe>();
        try
        {
            for (int i = 0; i < 3; i++) held.Add(await server.PushAsync(p.AccessToken));
            foreach (var h in held) Assert.NotNull(await h.NextOfAsync("ready"));
            // The refusal comes during the handshake: connecting itself throws, and no socket
            // opens to be closed later.
            await Assert.ThrowsAsync<WebSocketException>(() => server.PushAsync(p.AccessToken));
            held[0].Dispose();
            // Reconnecting before the node has dropped the disposed connection would be refused
            // like the fourth.
            await WaitForConnections(2);
            held[0] = await server.PushAsync(p.AccessToken);
            Assert.NotNull(await held[0].NextOfAsync("ready"));
            // Signed in, the connection outlives the deadline.
            Assert.False(await held[1].ClosedWithinAsync(2));
        }
        finally { foreach (var h in held) h.Dispose(); }
    }

    [Fact]
    public async Task A_client_that_stops_reading_loses_its_connection_instead_of_growing_the_queue()
    {
        var p = await server.DeviceSignInAsync();
        using var stalled = await server.PushAsync(p.AccessToken);
        await stalled.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = $"users/{p.UserId}" });
        // The probe reads nothing from here on; every write pushes 200 KB to it.
        var filler = new string('x', 200_000);
        // The appended number makes each value differ from the last, so each write is a change to
        // push. At most 400 writes of 200 KB, about 80 MB, are sent, and the loop stops early once
        // the connection is gone. Each write must still answer 200: a stalled reader may not fail
        // the writers.
        for (int i = 0; i < 400 && server.Node.Hub.ConnectionCount > 0; i++)
            Assert.Equal(200, (await server.PutAsync($"users/{p.UserId}/bio", JsonValue.Create(filler + i)!, p.AccessToken)).Status);
        await WaitForConnections(0);
    }

    [Fact]
    public async Task A_change_is_read_once_for_all_subscribers_of_a_path_and_each_still_sees_only_what_is_theirs()
    {
        // Many subscribers of one contest over a few connections (the node here takes three).
        await server.OperatorPutAsync("events/c1", AccessWorld.Contest);
        var players = new List<TestServer.Player>();
        for (int i = 0; i < 12; i++)
        {
            var p = await server.DeviceSignInAsync();
            Assert.Equal(200, (await server.PutAsync($"events_data/c1/{p.UserId}", JsonNode.Parse($"{{\"score\":{i},\"gotReward\":false}}")!, p.AccessToken)).Status);
            players.Add(p);
        }
        var probes = new List<PushProbe>();
        try
        {
            // The first three players hold the connections, while the writer below is the sixth,
            // so each connection sees the changed entry as somebody else's.
            for (int c = 0; c < 3; c++) probes.Add(await server.PushAsync(players[c].AccessToken));
            // Each connection watches the contest twice, under two ids: six subscribers of one path.
            foreach (var (probe, c) in probes.Select((p, c) => (p, c)))
                foreach (int id in new[] { 1, 2 })
                {
                    await probe.SendAsync(new JsonObject { ["op"] = "sub", ["id"] = id, ["path"] = "events_data/c1" });
                    Assert.NotNull(await probe.NextOfAsync("value", id));
                }
            // Counted only after all six first values have arrived, so the reads that served them
            // stay out of the difference.
            long before = server.Node.Hub.ReadCount;
            var writer = players[5];
            Assert.Equal(200, (await server.PutAsync($"events_data/c1/{writer.UserId}/score", JsonValue.Create(500)!, writer.AccessToken)).Status);
            foreach (var (probe, c) in probes.Select((p, c) => (p, c)))
                for (int n = 0; n < 2; n++)
                {
                    // No id is given because the pushes for ids 1 and 2 may come in either order;
                    // the inner loop takes both.
                    var pushed = await probe.NextOfAsync("value");
                    Assert.True(pushed != null, $"connection {c} heard the new score");
                    var entries = pushed!["value"]!.AsObject();
                    Assert.Equal(12, entries.Count);
                    Assert.Equal(500, (int)entries[writer.UserId]!["score"]!);
                    foreach (var (uid, entry) in entries)
                    {
                        // Connection 0 sees score and gotReward in the first player's entry and
                        // score alone in the other eleven. The comparison also holds the keys to
                        // this order.
                        var expected = uid == players[c].UserId ? new[] { "score", "gotReward" } : ["score"];
                        Assert.Equal(expected, entry!.AsObject().Select(kv => kv.Key));
                    }
                }
            // Checked after all six pushes were received: six subscribers cost one read, not six.
            Assert.Equal(1, server.Node.Hub.ReadCount - before);
        }
        finally { foreach (var p in probes) p.Dispose(); }
    }

    [Fact]
    public async Task One_address_holds_only_so_many_push_connections_and_others_still_get_in()
    {
        await using var narrow = await TestServer.StartAsync(Directory.CreateDirectory(Path.Combine(dir, "narrow")).FullName, adjust: s =>
        {
            s.MaxPushConnectionsPerAddress = 2;
            // The test connects over loopback, so loopback must be a trusted proxy for the
            // X-Forwarded-For header to stand as the client's address.
            s.TrustedProxies = ["127.0.0.1", "::1"];
        });
        var p = await narrow.DeviceSignInAsync();
        // Every connection signs in as the same player, so only the address differs between one
        // refused and one let in. A refused connect throws before a probe exists, leaving nothing
        // to add to the held list.
        async Task<PushProbe> From(string address)
        {
            var ws = new ClientWebSocket();
            ws.Options.SetRequestHeader("X-Forwarded-For", address);
            await ws.ConnectAsync(new Uri(narrow.Url.Replace("http://", "ws://") + "/v1/ws"), CancellationToken.None);
            var probe = new PushProbe(ws);
            await probe.SendAsync(new JsonObject { ["op"] = "auth", ["token"] = p.AccessToken });
            Assert.NotNull(await probe.NextOfAsync("ready"));
            return probe;
        }
        var held = new List<PushProbe>();
        try
        {
            held.Add(await From("203.0.113.1"));
            held.Add(await From("203.0.113.1"));
            await Assert.ThrowsAsync<WebSocketException>(() => From("203.0.113.1"));
            held.Add(await From("203.0.113.2"));
            held[0].Dispose();
            var until = DateTime.UtcNow.AddSeconds(10);
            // WaitForConnections watches the other node, so this one needs its own loop: three
            // were held, one was disposed, two remain.
            while (narrow.Node.Hub.ConnectionCount != 2)
            {
                Assert.True(DateTime.UtcNow < until, "waited 10 s for the closed connection to free its place");
                await Task.Delay(20);
            }
            held[0] = await From("203.0.113.1");
        }
        finally { foreach (var h in held) h.Dispose(); }
    }
}
