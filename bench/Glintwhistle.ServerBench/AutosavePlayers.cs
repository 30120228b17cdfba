using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>What one share of the autosaving players did: counts, the load generator's own cost, and each write's latency by when it started.</summary>
public sealed record AutosaveShare(long Writes, long Errors, long Lost, long BodyBytes, double CpuSeconds, double PauseSeconds, List<float[]> Samples, Dictionary<string, long> Failures)
{
    public string ToJson() => JsonSerializer.Serialize(this);
    public static AutosaveShare FromJson(string json) => JsonSerializer.Deserialize<AutosaveShare>(json) ?? throw new InvalidDataException("not a share's results");
}

/// <summary>
/// A share of the autosaving players, in this process: they sign in, wait for the common start,
/// autosave for the given time from then, and finally read their saves back to check that every
/// acknowledged write is the one stored. Several processes can each run a share of one load, so a
/// single process's collector and thread pool do not stand in for the server's limits.
/// </summary>
public static class AutosavePlayers
{
    public static async Task<AutosaveShare> RunAsync(string url, int players, int seed, double seconds, double interval, bool delta, BenchSave shape, DateTime startUtc)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 20_000, PooledConnectionLifetime = TimeSpan.FromMinutes(30) }) { Timeout = TimeSpan.FromSeconds(30) };
        var signedIn = new List<(string UserId, string Token)>();
        foreach (var chunk in Enumerable.Range(0, players).Chunk(50))
            signedIn.AddRange(await Task.WhenAll(chunk.Select(_ => SignInAsync(http, url))));
        if (startUtc > DateTime.UtcNow) await Task.Delay(startUtc - DateTime.UtcNow);

        var samples = new List<float[]>(players * (int)(seconds / interval + 2));
        var gate = new object();
        long errors = 0, writes = 0, bodyBytes = 0;
        // What the errors were: a status, or the exception that stood for an answer.
        var failures = new Dictionary<string, long>();
        void Failed(string what) { lock (gate) failures[what] = failures.GetValueOrDefault(what) + 1; }
        var expected = new long[players];
        var lastCounter = new int[players];
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pausesBefore = GC.GetTotalPauseDuration();
        var until = startUtc.AddSeconds(seconds);
        long started = Stopwatch.GetTimestamp();
        await Task.WhenAll(signedIn.Select((p, i) => Task.Run(async () =>
        {
            var random = new Random(seed * 1_000_003 + i);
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
                Interlocked.Add(ref bodyBytes, Encoding.UTF8.GetByteCount(json));
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    var (status, v) = await Api.SendSave(http, changesOnly ? HttpMethod.Patch : HttpMethod.Put, url, p.UserId, p.Token, json, version);
                    var sample = new[] { (float)Stopwatch.GetElapsedTime(started, t0).TotalSeconds, (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds };
                    lock (gate) samples.Add(sample);
                    if (status == 200) { version = v; stored = true; Interlocked.Increment(ref writes); lastCounter[i] = counter; }
                    else
                    {
                        // The server asks for the whole save: the next autosave sends it.
                        if (status == 428) stored = false;
                        Interlocked.Increment(ref errors);
                        Failed(status.ToString(CultureInfo.InvariantCulture));
                    }
                }
                catch (Exception e)
                {
                    Interlocked.Increment(ref errors);
                    var cause = e.InnerException ?? e;
                    Failed(cause.GetType().Name + (cause is IOException ? ": " + cause.Message : ""));
                }
                next = next.AddSeconds(interval);
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
            expected[i] = version;
        })));
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        var pauses = (GC.GetTotalPauseDuration() - pausesBefore).TotalSeconds;

        // Every acknowledged write must be the one stored: the version counts them, the counter names the last.
        long lost = 0;
        foreach (var chunk in signedIn.Select((p, i) => (p, i)).Chunk(100))
        {
            await Task.WhenAll(chunk.Select(async x =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, $"{url}/v1/db/saves/{x.p.UserId}");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", x.p.Token);
                using var response = await http.SendAsync(request);
                var j = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
                bool ok = (long?)j["version"] == expected[x.i] && (int?)j["value"]?["counter"] == lastCounter[x.i];
                if (!ok) Interlocked.Increment(ref lost);
            }));
        }
        return new AutosaveShare(writes, errors, lost, bodyBytes, cpu, pauses, samples, failures);
    }

    /// <summary>The child process's side of <c>--load-processes</c>: runs its share and writes the results where the parent reads them.</summary>
    public static async Task ShareAsync(BenchOptions o)
    {
        var shape = new BenchSave(o.Int("bytes", 12 * 1024));
        var start = new DateTime(long.Parse(o.Get("start")!, CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var share = await RunAsync(o.Get("url")!, o.Int("players", 100), o.Int("seed", 0), o.Double("seconds", 60), o.Double("interval", 2),
            o.Get("delta") is "yes" or "true", shape, start);
        await File.WriteAllTextAsync(o.Get("out")!, share.ToJson());
    }

    static async Task<(string UserId, string Token)> SignInAsync(HttpClient http, string url)
    {
        var body = new JsonObject { ["deviceSecret"] = Convert.ToBase64String(Guid.NewGuid().ToByteArray()) + Convert.ToBase64String(Guid.NewGuid().ToByteArray()) };
        using var response = await http.PostAsync(url + "/v1/auth/device", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
        var j = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return ((string)j["userId"]!, (string)j["accessToken"]!);
    }

}
