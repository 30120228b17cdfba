/*
 * Measures what one score change costs the server when many push connections watch the same
 * contest. RunAsync starts a server, creates a running contest with the operator's token, enters
 * the players, and opens one socket per subscriber with a CountValuesAsync task reading it. The
 * readers and the main loop share the counts array: each reader raises its own slot for each value
 * message, and WaitAll polls until all slots reach a target. Writes go one at a time, and the next
 * starts after the previous has reached all subscribers, so CPU time and delay can be put down to
 * a single write.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>
/// One contest watched by many: <c>--entries</c> players entered, <c>--subscribers</c> of them
/// subscribed to the whole contest on push connections, then <c>--writes</c> score writes one after
/// another. Per write: the server's CPU time from the write until every subscriber holds the new
/// value, and how long that took. Bounded: every wait has a limit.
/// </summary>
public static class FanoutBench
{
    sealed record Player(string UserId, string Token);

    public static async Task RunAsync(BenchOptions o)
    {
        // Subscribers sign in as the first players, so their number must not exceed the entries.
        // At least one entry is needed for the writer, and at least one write for the averages at
        // the end.
        int entries = o.Int("entries", 1500), subscribers = o.Int("subscribers", 1000), writes = o.Int("writes", 20);
        Console.WriteLine($"fan-out: {entries} entries, {subscribers} subscribers, {writes} writes; {Machine.Load()}");
        await using var server = await ServerProcess.StartAsync(o);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(60) };

        // The operator key is read from the server's own directory and traded for an access token,
        // which is then used to create the event.
        var operatorKey = (string)JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(server.Dir, "secrets.json")))!["operatorKey"]!;
        var op = (string)(await Send(http, HttpMethod.Post, server.Url + "/v1/auth/operator", null, new JsonObject { ["key"] = operatorKey }))["accessToken"]!;
        var now = DateTimeOffset.UtcNow;
        // The contest started a day ago and finishes in a week, so the scores written below fall
        // inside its running time.
        var contest = new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["appearTime"] = now.AddDays(-2).ToString("O"),
                ["startTime"] = now.AddDays(-1).ToString("O"),
                ["finishTime"] = now.AddDays(7).ToString("O"),
                ["disappearTime"] = now.AddDays(8).ToString("O"),
                ["cityId"] = 0,
                ["name"] = "Fan-out",
            },
        };
        await Send(http, HttpMethod.Put, server.Url + "/v1/db/events/fan", op, contest);

        // Filled in parallel without a lock, since each task writes just the slot of its own
        // index.
        var players = new Player[entries];
        await Parallel.ForEachAsync(Enumerable.Range(0, entries), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            var s = await Send(http, HttpMethod.Post, server.Url + "/v1/auth/device", null, new JsonObject { ["deviceSecret"] = $"fanout-device-{i:D8}-{Guid.NewGuid():N}" });
            var p = new Player((string)s["userId"]!, (string)s["accessToken"]!);
            // Scores start at the player's index, 0 to entries - 1, so the values written later
            // are higher than all of them.
            await Send(http, HttpMethod.Put, $"{server.Url}/v1/db/events_data/fan/{p.UserId}", p.Token, new JsonObject { ["score"] = i, ["gotReward"] = false });
            players[i] = p;
        });

        var sockets = new List<ClientWebSocket>();
        // One slot per subscriber, raised by its reader task and polled by WaitAll.
        var counts = new long[subscribers];
        var readers = new List<Task>();
        using var stop = new CancellationTokenSource();
        try
        {
            for (int i = 0; i < subscribers; i++)
            {
                var ws = new ClientWebSocket();
                await ws.ConnectAsync(new Uri(server.Url.Replace("http://", "ws://") + "/v1/ws"), CancellationToken.None);
                sockets.Add(ws);
                await SendWs(ws, new JsonObject { ["op"] = "auth", ["token"] = players[i].Token });
                await SendWs(ws, new JsonObject { ["op"] = "sub", ["id"] = 1, ["path"] = "events_data/fan" });
                // The loop variable is shared by all iterations, so a lambda that captured it
                // could see a later value and count into the wrong slot.
                int index = i;
                readers.Add(Task.Run(() => CountValuesAsync(ws, counts, index, stop.Token)));
            }
            // The first value has to reach everyone before measuring; otherwise the initial
            // delivery of the whole contest would be charged to the first write.
            await WaitAll(counts, 1, TimeSpan.FromSeconds(120), "every subscriber's first value");

            var cpu = new List<double>();
            var spread = new Latencies();
            var writer = players[^1];
            for (int w = 0; w < writes; w++)
            {
                var before = server.CpuTime;
                long started = Stopwatch.GetTimestamp();
                // Each write is a new value: with 1500 entries the first is 1501, the next 1502,
                // so there is a change to push each time.
                await Send(http, HttpMethod.Put, $"{server.Url}/v1/db/events_data/fan/{writer.UserId}/score", writer.Token, JsonValue.Create(entries + w + 1));
                // The target is w + 2 because the first value already counted as one: write 0
                // waits for a count of 2, write 1 for 3. This relies on one value message per
                // subscriber for each write.
                await WaitAll(counts, w + 2, TimeSpan.FromSeconds(60), $"write {w + 1} to reach every subscriber");
                spread.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                cpu.Add((server.CpuTime - before).TotalMilliseconds);
            }
            cpu.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "server CPU per write (until all {0} subscribers hold it): mean {1:F1} ms, p50 {2:F1} ms, max {3:F1} ms",
                subscribers, cpu.Average(), cpu[cpu.Count / 2], cpu[^1]));
            Console.WriteLine("write to last subscriber: " + spread.Summary());
        }
        finally
        {
            // Cancelling and aborting first makes pending receives end; waiting for the readers
            // before that would hang. The exceptions swallowed below are the ones this teardown
            // causes.
            stop.Cancel();
            foreach (var ws in sockets) { ws.Abort(); ws.Dispose(); }
            try { await Task.WhenAll(readers); } catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
        }
    }

    static async Task WaitAll(long[] counts, long atLeast, TimeSpan limit, string what)
    {
        // The deadline is in Stopwatch ticks, so a change of the system clock doesn't move it.
        var until = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (counts.Any(c => Interlocked.Read(ref c) < atLeast))
        {
            if (Stopwatch.GetTimestamp() > until) throw new TimeoutException($"waited {limit.TotalSeconds} s for {what}; {counts.Count(c => c < atLeast)} are behind");
            // The pause keeps polling from spinning a core, and it also sets how finely a write's
            // spread can be measured: a millisecond or somewhat more.
            await Task.Delay(1);
        }
    }

    static async Task CountValuesAsync(ClientWebSocket ws, long[] counts, int index, CancellationToken stop)
    {
        // A value larger than these 64 KB arrives in several receives, so the loop below counts at
        // the end of a message and not per receive.
        var buffer = new byte[1 << 16];
        var text = new StringBuilder();
        while (!stop.IsCancellationRequested && ws.State == WebSocketState.Open)
        {
            var r = await ws.ReceiveAsync(buffer, stop);
            if (r.MessageType == WebSocketMessageType.Close) return;
            // Only the start of a message is needed to tell a value from the rest.
            if (text.Length < 32) text.Append(Encoding.UTF8.GetString(buffer, 0, Math.Min(r.Count, 32)));
            if (!r.EndOfMessage) continue;
            // An exact text match: it needs op to be the first property, written without spaces.
            if (text.ToString().StartsWith("{\"op\":\"value\"", StringComparison.Ordinal)) Interlocked.Increment(ref counts[index]);
            text.Clear();
        }
    }

    static async Task SendWs(ClientWebSocket ws, JsonObject m) => await ws.SendAsync(Encoding.UTF8.GetBytes(m.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// Throws on any status outside 2xx, with the reply in the message, so a failed setup step ends
    /// the run. A JSON reply that isn't an object comes back as an empty object.
    /// </summary>
    static async Task<JsonObject> Send(HttpClient http, HttpMethod method, string url, string? token, JsonNode body)
    {
        using var request = new HttpRequestMessage(method, url) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{method} {url}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text) as JsonObject ?? new JsonObject();
    }
}
