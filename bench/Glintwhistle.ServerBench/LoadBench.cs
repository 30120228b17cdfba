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
    public static string Save(int counter, int bytes = 12 * 1024)
    {
        var cities = new JsonArray();
        var save = new JsonObject { ["saveTime"] = 1_798_000_000.5 + counter, ["counter"] = counter, ["gold"] = counter * 3, ["adTokens"] = 7, ["cities"] = cities };
        for (int c = 0; save.ToJsonString().Length < bytes; c++)
        {
            var points = new JsonArray();
            for (int i = 0; i < 10; i++) points.Add(new JsonObject { ["level"] = i + c, ["isEnabled"] = true, ["isManagerEnabled"] = i % 2 == 0 });
            // The city being played earns between two autosaves; the others rest.
            double earned = c == 0 ? 9876543.21 + counter * 1234.5 : 9876543.21;
            cities.Add(new JsonObject { ["isEnabled"] = true, ["money"] = 1234567.89 * c + (c == 0 ? counter * 1234.5 : 0), ["earnedOverall"] = earned, ["prestigeMultiplier"] = 1.5, ["pedestals"] = points });
        }
        return save.ToJsonString();
    }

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
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var signedIn = new List<Player>();
        foreach (var chunk in Enumerable.Range(0, players).Chunk(50))
            signedIn.AddRange(await Task.WhenAll(chunk.Select(_ => SignInAsync(http, server.Url))));
        var latencies = new Latencies();
        long errors = 0, writes = 0, bodyBytes = 0;
        var expected = new long[players];
        var lastCounter = new int[players];
        var cpuBefore = server.CpuTime;
        long started = Stopwatch.GetTimestamp();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var loops = signedIn.Select((p, i) => Task.Run(async () =>
        {
            var random = new Random(i);
            await Task.Delay(TimeSpan.FromSeconds(random.NextDouble() * interval));
            long version = 0;
            int counter = 0;
            JsonObject? stored = null;
            var next = DateTime.UtcNow;
            while (DateTime.UtcNow < until)
            {
                counter++;
                var json = Save(counter, bytes);
                var method = HttpMethod.Put;
                var saveNow = (JsonObject)JsonNode.Parse(json)!;
                if (delta && stored != null)
                {
                    json = Glintwhistle.Services.Database.JsonDelta.Between(stored, saveNow).ToJsonString();
                    method = HttpMethod.Patch;
                }
                Interlocked.Add(ref bodyBytes, Encoding.UTF8.GetByteCount(json));
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var (status, v) = await SendSaveAsync(http, method, server.Url, p, json, version);
                    if (status == 200) stored = saveNow;
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (status == 200) { version = v; Interlocked.Increment(ref writes); lastCounter[i] = counter; }
                    else Interlocked.Increment(ref errors);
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
            "autosave {0} {9}: {1} writes in {2:F0} s ({3:F0}/s), {4} errors, {5} lost; write latency {6}; server CPU {7:F1} s = {8:F2} cores; {10:F0} bytes and {11:F0} µs of server CPU per autosave",
            o.Storage, writes, wall, writes / wall, errors, lost, latencies.Summary(), cpu.TotalSeconds, cpu.TotalSeconds / wall,
            delta ? "changes only" : "whole", bodyBytes / (double)Math.Max(1, writes + errors), cpu.TotalMilliseconds * 1000 / Math.Max(1, writes)));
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
