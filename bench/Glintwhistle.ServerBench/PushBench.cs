/*
 * Runs two server processes on one database, Redis and signing key, signs a player in on node A
 * and repeatedly rewrites that player's name there. Each subscriber is a WebSocket with a
 * background task that stamps arriving values and queues them in a channel; the measuring loop
 * takes them out through Until. Send and arrival times are Stopwatch readings of this one process,
 * so they can be subtracted although the nodes are separate processes. Both subscribers must have
 * heard the starting value before the timed writes begin.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Glintwhistle.ServerBench;

/// <summary>
/// Push latency node to node: two nodes sharing PostgreSQL, Redis and the signing key, a player's
/// value written through node A, one subscriber on node B and, to compare, one on node A. Per write:
/// the time from sending the write until each subscriber holds the new value. One write at a time,
/// <c>--gap</c> ms apart. Node A is pinned with <c>--server-cpus</c>, node B with <c>--server-cpus-b</c>.
/// </summary>
public static class PushBench
{
    public static async Task RunAsync(BenchOptions o)
    {
        int writes = o.Int("writes", 1000), gap = o.Int("gap", 10);
        var redis = o.Redis ?? throw new ArgumentException("push needs --redis host:port (or GW_TEST_REDIS)");
        if (o.Postgres == null) throw new ArgumentException("push needs --postgres CONN (or GW_TEST_POSTGRES): the nodes share it");
        Console.WriteLine($"push node to node: {writes} writes {gap} ms apart, nodes on cores {o.Get("server-cpus") ?? "all"} and {o.Get("server-cpus-b") ?? "all"}; {Machine.Load()}");
        // The nodes get fresh options with only the storage settings, so a run's other switches do
        // not reach them this way. Cores are handed over as cpus instead; without --server-cpus-b,
        // node B therefore runs unpinned and does not fall back to node A's cores.
        var options = BenchOptions.Parse(["--storage", "postgres", "--postgres", o.Postgres]);
        // One random key for both nodes lets the token issued by A open a subscription on B, and
        // the random prefix keeps this run's Redis keys apart from other runs'.
        var shared = new[]
        {
            "--GameServer:SigningKey=" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            "--GameServer:Redis=" + redis,
            "--GameServer:RedisPrefix=gwpush" + Guid.NewGuid().ToString("N")[..8] + ":",
        };
        await using var a = await ServerProcess.StartAsync(options, shared, cpus: o.Get("server-cpus"));
        await using var b = await ServerProcess.StartAsync(options, shared, cpus: o.Get("server-cpus-b"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var p = await Api.DeviceSignIn(http, a.Url);
        var path = $"users/{p.UserId}/name";
        await Api.Send(http, HttpMethod.Put, $"{a.Url}/v1/db/{path}", p.Token, JsonValue.Create("n0"));

        using var stop = new CancellationTokenSource();
        var onB = await Subscribe(b.Url, p.Token, path, stop.Token);
        var onA = await Subscribe(a.Url, p.Token, path, stop.Token);
        // Subscribe returns before the server has answered, so hearing n0 is the proof that each
        // subscription is live. Without these waits the first timed write could include the time
        // to set one up.
        await Until(onB.Values, "n0");
        await Until(onA.Values, "n0");

        var remote = new Latencies();
        var local = new Latencies();
        var acknowledged = new Latencies();
        for (int i = 1; i <= writes; i++)
        {
            // Each write has a value of its own, so a late message from an earlier write cannot
            // pass for this one.
            var value = "n" + i.ToString(CultureInfo.InvariantCulture);
            long t0 = Stopwatch.GetTimestamp();
            // Not awaited yet, because a subscriber may hear the value before the writer gets its
            // acknowledgement.
            var put = Api.Send(http, HttpMethod.Put, $"{a.Url}/v1/db/{path}", p.Token, JsonValue.Create(value));
            var heardA = Until(onA.Values, value);
            var heardB = Until(onB.Values, value);
            await put;
            acknowledged.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The arrival was stamped by the reader task, so awaiting the put first adds nothing
            // here. With 10,000,000 ticks a second, a difference of 25,000 ticks gives 2.5 ms.
            local.Add((await heardA - t0) * 1000.0 / Stopwatch.Frequency);
            remote.Add((await heardB - t0) * 1000.0 / Stopwatch.Frequency);
            // The pause begins once the write is acknowledged and heard on both nodes, so writes
            // do not overlap.
            await Task.Delay(gap);
        }
        Console.WriteLine("write acknowledged by node A: " + acknowledged.Summary());
        Console.WriteLine("heard by a subscriber on node A: " + local.Summary());
        Console.WriteLine("heard by a subscriber on node B: " + remote.Summary());
        stop.Cancel();
        foreach (var s in new[] { onA, onB }) { s.Socket.Abort(); s.Socket.Dispose(); }
    }

    sealed record Subscriber(ClientWebSocket Socket, Channel<(string Value, long At)> Values);

    static async Task<Subscriber> Subscribe(string url, string token, string path, CancellationToken stop)
    {
        var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri(url.Replace("http://", "ws://") + "/v1/ws"), stop);
        // The auth message has to go out before the subscription that relies on it.
        foreach (var m in new[] { new JsonObject { ["op"] = "auth", ["token"] = token }, new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = path } })
            await ws.SendAsync(Encoding.UTF8.GetBytes(m.ToJsonString()), WebSocketMessageType.Text, true, stop);
        // Unbounded, so the reader task never waits for the measuring loop.
        var values = Channel.CreateUnbounded<(string, long)>();
        _ = Task.Run(async () =>
        {
            var buffer = new byte[1 << 16];
            var text = new MemoryStream();
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var r = await ws.ReceiveAsync(buffer, stop);
                    if (r.MessageType == WebSocketMessageType.Close) break;
                    text.Write(buffer, 0, r.Count);
                    // A message can take several reads, for instance one larger than the
                    // 65,536-byte buffer; the pieces gather in text until the last has come.
                    if (!r.EndOfMessage) continue;
                    // Stamped before parsing, so JSON work and time spent in the channel are not
                    // counted as latency.
                    long at = Stopwatch.GetTimestamp();
                    var m = JsonNode.Parse(text.ToArray());
                    text.SetLength(0);
                    if ((string?)m?["op"] == "value" && m["value"] is JsonValue v && v.TryGetValue<string>(out var s)) values.Writer.TryWrite((s, at));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
            // Once the socket has ended, a waiting Until fails at once with a closed channel and
            // does not sit out its limit.
            values.Writer.TryComplete();
        }, CancellationToken.None);
        return new Subscriber(ws, values);
    }

    /// <summary>The moment the subscriber received <paramref name="value"/>; earlier values are passed over. At most 10 s.</summary>
    static async Task<long> Until(Channel<(string Value, long At)> values, string value)
    {
        // One limit covers the whole wait, however many other values arrive meanwhile.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            while (true)
            {
                var (v, at) = await values.Reader.ReadAsync(limit.Token);
                // Values passed over are gone from the channel, so callers must ask for values in
                // the order they were written.
                if (v == value) return at;
            }
        }
        catch (OperationCanceledException) { throw new TimeoutException($"waited 10 s for a subscriber to hear '{value}'"); }
    }
}
