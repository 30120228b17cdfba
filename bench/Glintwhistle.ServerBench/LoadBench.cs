using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>Players on loopback: autosaving, signing in, writing saves flat out. Every loop is bounded in time.</summary>
public static class LoadBench
{
    static HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 2048, PooledConnectionLifetime = TimeSpan.FromMinutes(30) }) { Timeout = TimeSpan.FromSeconds(30) };

    sealed record Player(string UserId, string Token, string Refresh);

    static async Task<Player> SignInAsync(HttpClient http, string url, string? secret = null)
    {
        var body = new JsonObject { ["deviceSecret"] = secret ?? Convert.ToBase64String(Guid.NewGuid().ToByteArray()) + Convert.ToBase64String(Guid.NewGuid().ToByteArray()) };
        using var response = await http.PostAsync(url + "/v1/auth/device", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        var j = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return new Player((string)j["userId"]!, (string)j["accessToken"]!, (string)j["refreshToken"]!);
    }

    /// <summary>A save of about <paramref name="bytes"/> bytes, shaped like the game's: cities with their sales points.</summary>
    public static string Save(int counter, int bytes = 12 * 1024) => new BenchSave(bytes).Whole(counter);

    static Task<(int Status, long Version)> PutSaveAsync(HttpClient http, string url, Player p, string json, long ifMatch)
        => SendSaveAsync(http, HttpMethod.Put, url, p, json, ifMatch);

    static async Task<(int Status, long Version)> SendSaveAsync(HttpClient http, HttpMethod method, string url, Player p, string json, long ifMatch)
    {
        using var request = new HttpRequestMessage(method, $"{url}/v1/db/saves/{p.UserId}") { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        request.Headers.TryAddWithoutValidation("If-Match", "\"" + ifMatch.ToString(CultureInfo.InvariantCulture) + "\"");
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) return ((int)response.StatusCode, ifMatch);
        return (200, (long)JsonNode.Parse(text)!["version"]!);
    }

    public static async Task AutosaveAsync(BenchOptions o)
    {
        int players = o.Int("players", 1000);
        double seconds = o.Double("seconds", 300), interval = o.Double("interval", 2);
        int bytes = o.Int("bytes", 12 * 1024);
        // --delta yes: each autosave after the first sends only the places that changed (a PATCH naming the version), as the game does.
        bool delta = o.Get("delta") is "yes" or "true";
        Console.WriteLine($"autosave: {players} players, a {bytes / 1024} KB save every {interval} s for {seconds} s, {(delta ? "changes only" : "whole")}, {o.Storage}; {Machine.Load()}");
        var shape = new BenchSave(bytes);
        shape.CheckChanges(2);
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var signedIn = new List<Player>();
        foreach (var chunk in Enumerable.Range(0, players).Chunk(50))
            signedIn.AddRange(await Task.WhenAll(chunk.Select(_ => SignInAsync(http, server.Url))));
        var latencies = new Latencies();
        // The same latencies by the 10 s in which each write started, to tell a start-up burst from a node that falls behind.
        var byWindow = Enumerable.Range(0, (int)Math.Ceiling(seconds / 10) + 2).Select(_ => new Latencies()).ToArray();
        long errors = 0, writes = 0, bodyBytes = 0;
        var expected = new long[players];
        var lastCounter = new int[players];
        var cpuBefore = server.CpuTime;
        var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var ownPausesBefore = GC.GetTotalPauseDuration();
        long started = Stopwatch.GetTimestamp();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var loops = signedIn.Select((p, i) => Task.Run(async () =>
        {
            var random = new Random(i);
            await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * interval));
            long version = 0;
            int counter = 0;
            bool stored = false;
            var next = DateTime.UtcNow;
            while (DateTime.UtcNow < until)
            {
                counter++;
                // After the first whole save each autosave sends only the places that changed (the server asks again for the whole one with 428).
                bool changesOnly = delta && stored;
                var json = changesOnly ? shape.Changes(counter) : shape.Whole(counter);
                var method = changesOnly ? HttpMethod.Patch : HttpMethod.Put;
                Interlocked.Add(ref bodyBytes, Encoding.UTF8.GetByteCount(json));
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var (status, v) = await SendSaveAsync(http, method, server.Url, p, json, version);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    latencies.Add(ms);
                    byWindow[Math.Min(byWindow.Length - 1, (int)(Stopwatch.GetElapsedTime(started, t0).TotalSeconds / 10))].Add(ms);
                    if (status == 200) { version = v; stored = true; Interlocked.Increment(ref writes); lastCounter[i] = counter; }
                    else
                    {
                        // The server asks for the whole save: the next autosave sends it.
                        if (status == 428) stored = false;
                        Interlocked.Increment(ref errors);
                    }
                }
                catch (Exception) { Interlocked.Increment(ref errors); }
                next = next.AddSeconds(interval);
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
            expected[i] = version;
        })).ToList();
        await Task.WhenAll(loops);
        double wall = Machine.Seconds(started);
        var cpu = server.CpuTime - cpuBefore;
        // The load generator's own share, to tell its limits from the server's.
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
        var ownPauses = GC.GetTotalPauseDuration() - ownPausesBefore;

        // Every acknowledged write must be the one stored: the version counts them, the counter names the last.
        long lost = 0;
        foreach (var chunk in signedIn.Select((p, i) => (p, i)).Chunk(100))
        {
            await Task.WhenAll(chunk.Select(async x =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, $"{server.Url}/v1/db/saves/{x.p.UserId}");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", x.p.Token);
                using var response = await http.SendAsync(request);
                var j = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
                bool ok = (long?)j["version"] == expected[x.i] && (int?)j["value"]?["counter"] == lastCounter[x.i];
                if (!ok) Interlocked.Increment(ref lost);
            }));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "autosave {0} {9}: {1} writes in {2:F0} s ({3:F0}/s), {4} errors, {5} lost; write latency {6}; server CPU {7:F1} s = {8:F2} cores; {10:F0} bytes and {11:F0} µs of server CPU per autosave; load generator {12:F2} cores, {13:F1} s in GC pauses; {14}",
            o.Storage, writes, wall, writes / wall, errors, lost, latencies.Summary(), cpu.TotalSeconds, cpu.TotalSeconds / wall,
            delta ? "changes only" : "whole", bodyBytes / (double)Math.Max(1, writes + errors), cpu.TotalMilliseconds * 1000 / Math.Max(1, writes),
            ownCpu.TotalSeconds / wall, ownPauses.TotalSeconds, Machine.Load()));
        Console.WriteLine("by 10 s: " + string.Join("; ", byWindow.Where(w => w.Count > 0).Select((w, k) => $"{k * 10}-{k * 10 + 10} s {w.Brief()}")));
    }

    public static async Task SignInsAsync(BenchOptions o)
    {
        double seconds = o.Double("seconds", 20);
        int concurrency = o.Int("concurrency", 64);
        Console.WriteLine($"sign-ins: {concurrency} at once for {seconds} s, {o.Storage}, server cores {o.Get("server-cpus") ?? "all"}; {Machine.Load()}");
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var secrets = Enumerable.Range(0, concurrency).Select(i => $"returning-device-{i:D4}-" + new string('x', 32)).ToArray();
        foreach (var s in secrets) await SignInAsync(http, server.Url, s);
        foreach (var returning in new[] { false, true })
        {
            var latencies = new Latencies();
            long count = 0, errors = 0;
            var cpuBefore = server.CpuTime;
            long started = Stopwatch.GetTimestamp();
            var until = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(Enumerable.Range(0, concurrency).Select(i => Task.Run(async () =>
            {
                while (DateTime.UtcNow < until)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    try { await SignInAsync(http, server.Url, returning ? secrets[i] : null); Interlocked.Increment(ref count); }
                    catch (Exception) { Interlocked.Increment(ref errors); }
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            })));
            double wall = Machine.Seconds(started);
            var cpu = (server.CpuTime - cpuBefore).TotalSeconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} device sign-ins: {1:F0}/s, {2} errors, server CPU {3:F2} cores, {4:F0} sign-ins per server core-second; latency {5}",
                returning ? "returning" : "new", count / wall, errors, cpu / wall, count / cpu, latencies.Summary()));
        }
    }

    public static async Task WritesAsync(BenchOptions o)
    {
        double seconds = o.Double("seconds", 20);
        int concurrency = o.Int("concurrency", 256), bytes = o.Int("bytes", 12 * 1024);
        Console.WriteLine($"save writes flat out: {concurrency} players, {bytes / 1024} KB, {seconds} s, {o.Storage}; {Machine.Load()}");
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var players = new List<Player>();
        foreach (var chunk in Enumerable.Range(0, concurrency).Chunk(50)) players.AddRange(await Task.WhenAll(chunk.Select(_ => SignInAsync(http, server.Url))));
        var body = Save(1, bytes);
        var latencies = new Latencies();
        long count = 0, errors = 0;
        var cpuBefore = server.CpuTime;
        long started = Stopwatch.GetTimestamp();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            long version = 0;
            while (DateTime.UtcNow < until)
            {
                long t0 = Stopwatch.GetTimestamp();
                var (status, v) = await PutSaveAsync(http, server.Url, p, body, version);
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (status == 200) { version = v; Interlocked.Increment(ref count); } else Interlocked.Increment(ref errors);
            }
        })));
        double wall = Machine.Seconds(started);
        var cpu = (server.CpuTime - cpuBefore).TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "save writes {0}: {1:F0}/s, {2} errors, server CPU {3:F2} cores; latency {4}",
            o.Storage, count / wall, errors, cpu / wall, latencies.Summary()));
    }
}
