/*
 * Runs three load tests against a server started for the test: timed autosaves, device sign-ins
 * and unpaced save writes. Each follows the same course: prepare the players, read the server's
 * CPU time and the clock, let the load run to a deadline, read both again and print rates, errors
 * and latencies. AutosaveAsync can split its players among child processes through
 * RunShareProcessAsync, which passes its settings as arguments and reads the results from a file.
 * The other two drive their load from tasks in this process that share one HTTP client and one set
 * of counters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>Players on loopback: autosaving, signing in, writing saves flat out. Every loop is bounded in time.</summary>
public static class LoadBench
{
    /// <summary>
    /// The high connection limit keeps requests from queueing inside the client, which would show
    /// up as server latency. The caller disposes it.
    /// </summary>
    static HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 2048, PooledConnectionLifetime = TimeSpan.FromMinutes(30) }) { Timeout = TimeSpan.FromSeconds(30) };

    sealed record Player(string UserId, string Token, string Refresh);

    /// <summary>
    /// Without a secret it makes up a new one from two GUIDs, 24 Base64 characters each, so the
    /// server sees a device it hasn't met; passing the same secret again signs in a returning
    /// device. Throws on a failed status, which the sign-in test counts as an error.
    /// </summary>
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

    /// <summary>
    /// The version passed is the one the caller last got for this save, or 0 before the first
    /// write.
    /// </summary>
    static Task<(int Status, long Version)> PutSaveAsync(HttpClient http, string url, Player p, string json, long ifMatch)
        => Api.SendSave(http, HttpMethod.Put, url, p.UserId, p.Token, json, ifMatch);


    /// <summary>
    /// Shares the players out, waits for the common start time, measures the server's CPU over the
    /// run, then merges the shares' results into one report. Sign-ins happen before the start time
    /// and are kept out of the CPU figure.
    /// </summary>
    public static async Task AutosaveAsync(BenchOptions o)
    {
        int players = o.Int("players", 1000);
        double seconds = o.Double("seconds", 300), interval = o.Double("interval", 2);
        int bytes = o.Int("bytes", 12 * 1024);
        // --delta yes: each autosave after the first sends only the places that changed (a PATCH naming the version), as the game does.
        bool delta = o.Get("delta") is "yes" or "true";
        // --load-processes K: the players are shared among K processes of this program, each with its own collector, thread pool and connections.
        int processes = Math.Clamp(o.Int("load-processes", 1), 1, Math.Max(1, players));
        Console.WriteLine($"autosave: {players} players in {processes} load process(es), a {bytes / 1024} KB save every {interval} s for {seconds} s, {(delta ? "changes only" : "whole")}, {o.Storage}; {Machine.Load()}");
        var shape = new BenchSave(bytes);
        shape.CheckChanges(2);
        await using var server = await ServerProcess.StartAsync(o);
        // Everyone signs in first; the autosaves start together once they have.
        var start = DateTime.UtcNow.AddSeconds(3 + players / 1000.0);
        // All shares get the same start time, 3 s plus 1 ms per player from now: 4 s for 1000
        // players. Sign-ins must fit in that time to stay out of the measurement.
        var shares = new List<Task<AutosaveShare>>();
        var outputs = new List<string>();
        for (int k = 0; k < processes; k++)
        {
            // The remainder goes one each to the first shares: 10 players in 3 processes become 4,
            // 3 and 3.
            int share = players / processes + (k < players % processes ? 1 : 0);
            // A single share runs inside this process, with no child and no result file; k serves
            // as its seed, as it does for the children.
            if (processes == 1) { shares.Add(AutosavePlayers.RunAsync(server.Url, share, k, seconds, interval, delta, shape, start)); continue; }
            // The file sits in the server's directory, so the server has to stay undisposed until
            // the results are read.
            var output = Path.Combine(server.Dir, $"share-{k}.json");
            outputs.Add(output);
            shares.Add(RunShareProcessAsync(server.Url, share, k, seconds, interval, delta, bytes, start, output));
        }
        if (start > DateTime.UtcNow) await Task.Delay(start - DateTime.UtcNow);
        var cpuBefore = server.CpuTime;
        long started = Stopwatch.GetTimestamp();
        // Counts from the planned start and not from now, so a late wake-up doesn't lengthen the
        // run.
        var left = start.AddSeconds(seconds) - DateTime.UtcNow;
        if (left > TimeSpan.Zero) await Task.Delay(left);
        // The last autosaves begun before the end are still answered; the server's CPU is read once they have been.
        await Task.Delay(TimeSpan.FromSeconds(1));
        // The extra second is in both the wall time and the CPU time, so their ratio stays
        // consistent: a 300 s run is divided by about 301.
        double wall = Machine.Seconds(started);
        var cpu = server.CpuTime - cpuBefore;
        var results = await Task.WhenAll(shares);

        long writes = results.Sum(r => r.Writes), errors = results.Sum(r => r.Errors), lost = results.Sum(r => r.Lost), bodyBytes = results.Sum(r => r.BodyBytes);
        var latencies = new Latencies();
        // The same latencies by the 10 s in which each write started, to tell a start-up burst from a node that falls behind.
        var byWindow = Enumerable.Range(0, (int)Math.Ceiling(seconds / 10) + 2).Select(_ => new Latencies()).ToArray();
        // A sample holds the write's start in seconds since the run began, then its latency in
        // milliseconds. A write begun at 47 s goes to window 4, printed as 40-50 s; the clamp puts
        // stray times into the first or last window instead of failing.
        foreach (var sample in results.SelectMany(r => r.Samples))
        {
            latencies.Add(sample[1]);
            byWindow[Math.Clamp((int)(sample[0] / 10), 0, byWindow.Length - 1)].Add(sample[1]);
        }
        // The placeholders aren't in argument order ({9} comes second), so a new argument belongs
        // at the end of the list. Bytes are averaged over writes and errors, since failed requests
        // carried a body too, while CPU is averaged over successful writes. The Math.Max calls
        // keep a run without writes from dividing by zero.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "autosave {0} {9}: {1} writes in {2:F0} s ({3:F0}/s), {4} errors, {5} lost; write latency {6}; server CPU {7:F1} s = {8:F2} cores; {10:F0} bytes and {11:F0} µs of server CPU per autosave; load generator {12:F2} cores, {13:F1} s in GC pauses (all its processes); {14}",
            o.Storage, writes, wall, writes / wall, errors, lost, latencies.Summary(), cpu.TotalSeconds, cpu.TotalSeconds / wall,
            delta ? "changes only" : "whole", bodyBytes / (double)Math.Max(1, writes + errors), cpu.TotalMilliseconds * 1000 / Math.Max(1, writes),
            results.Sum(r => r.CpuSeconds) / wall, results.Sum(r => r.PauseSeconds), Machine.Load()));
        // The same failure can occur in several shares, so the counts are summed by its key.
        var failed = results.SelectMany(r => r.Failures).GroupBy(f => f.Key).Select(g => $"{g.Key} ×{g.Sum(f => f.Value)}").ToList();
        if (failed.Count > 0) Console.WriteLine("errors: " + string.Join(", ", failed));
        Console.WriteLine("by 10 s: " + string.Join("; ", byWindow.Select((w, k) => (w, k)).Where(x => x.w.Count > 0).Select(x => $"{x.k * 10}-{x.k * 10 + 10} s {x.w.Brief()}")));
    }

    /// <summary>One share of the players in a process of its own (this program's autosave-share mode), its results read back from a file.</summary>
    static async Task<AutosaveShare> RunShareProcessAsync(string url, int players, int seed, double seconds, double interval, bool delta, int bytes, DateTime start, string output)
    {
        // Starts the running executable again, with its error output captured for the exception
        // below.
        var info = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program")) { UseShellExecute = false, RedirectStandardError = true };
        // Numbers are written in the invariant culture so a decimal comma can't creep in. The
        // start time travels as ticks, which keep its full precision but not that it is UTC, so
        // the child must read it as UTC.
        foreach (var a in new[] { "autosave-share", "--url", url, "--players", players.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--interval", interval.ToString(CultureInfo.InvariantCulture), "--delta", delta ? "yes" : "no",
            "--bytes", bytes.ToString(CultureInfo.InvariantCulture), "--start", start.Ticks.ToString(CultureInfo.InvariantCulture), "--out", output })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("a load process did not start");
        // Reading starts before the wait: a child that filled the error pipe with no one reading
        // would block and never exit.
        var errors = child.StandardError.ReadToEndAsync();
        // Allows 300 s beyond the run for sign-ins and writing results, so a 300 s run is given up
        // after 600 s. On timeout the child is killed with its whole process tree.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 300));
        try { await child.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { child.Kill(true); throw new TimeoutException($"load process {seed} did not finish"); }
        if (child.ExitCode != 0) throw new InvalidOperationException($"load process {seed} failed: {await errors}");
        return AutosaveShare.FromJson(await File.ReadAllTextAsync(output));
    }

    /// <summary>
    /// Runs two passes of equal length, first with a new device on each sign-in, then with devices
    /// the server already knows, to compare creating an account with finding one.
    /// </summary>
    public static async Task SignInsAsync(BenchOptions o)
    {
        double seconds = o.Double("seconds", 20);
        int concurrency = o.Int("concurrency", 64);
        Console.WriteLine($"sign-ins: {concurrency} at once for {seconds} s, {o.Storage}, server cores {o.Get("server-cpus") ?? "all"}; {Machine.Load()}");
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var secrets = Enumerable.Range(0, concurrency).Select(i => $"returning-device-{i:D4}-" + new string('x', 32)).ToArray();
        // Registers the returning devices before any timing, one after another, so the second pass
        // meets existing accounts.
        foreach (var s in secrets) await SignInAsync(http, server.Url, s);
        foreach (var returning in new[] { false, true })
        {
            var latencies = new Latencies();
            long count = 0, errors = 0;
            // Read anew in each pass, so one pass's CPU isn't counted in the other.
            var cpuBefore = server.CpuTime;
            long started = Stopwatch.GetTimestamp();
            var until = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(Enumerable.Range(0, concurrency).Select(i => Task.Run(async () =>
            {
                while (DateTime.UtcNow < until)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    // A failure is counted and the loop goes on. Its latency is recorded as well,
                    // so a sign-in that hits the client's 30 s timeout shows in the percentiles.
                    try { await SignInAsync(http, server.Url, returning ? secrets[i] : null); Interlocked.Increment(ref count); }
                    catch (Exception) { Interlocked.Increment(ref errors); }
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            })));
            double wall = Machine.Seconds(started);
            var cpu = (server.CpuTime - cpuBefore).TotalSeconds;
            // The figure per core-second divides by CPU time and not by wall time: 20000 sign-ins
            // on 40 s of CPU are 500, however many cores shared the work.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} device sign-ins: {1:F0}/s, {2} errors, server CPU {3:F2} cores, {4:F0} sign-ins per server core-second; latency {5}",
                returning ? "returning" : "new", count / wall, errors, cpu / wall, count / cpu, latencies.Summary()));
        }
    }

    /// <summary>
    /// Each player sends its next save as soon as the last is answered, so at most one request per
    /// player is in flight and the rate settles at what the server can take.
    /// </summary>
    public static async Task WritesAsync(BenchOptions o)
    {
        double seconds = o.Double("seconds", 20);
        int concurrency = o.Int("concurrency", 256), bytes = o.Int("bytes", 12 * 1024);
        Console.WriteLine($"save writes flat out: {concurrency} players, {bytes / 1024} KB, {seconds} s, {o.Storage}; {Machine.Load()}");
        await using var server = await ServerProcess.StartAsync(o);
        using var http = NewClient();
        var players = new List<Player>();
        // Signs in 50 at a time, so 256 players make five full groups and one of 6, and the server
        // isn't hit by all of them at once before the test.
        foreach (var chunk in Enumerable.Range(0, concurrency).Chunk(50)) players.AddRange(await Task.WhenAll(chunk.Select(_ => SignInAsync(http, server.Url))));
        // One body serves all writes, so building saves takes no client time during the
        // measurement.
        var body = Save(1, bytes);
        var latencies = new Latencies();
        long count = 0, errors = 0;
        var cpuBefore = server.CpuTime;
        long started = Stopwatch.GetTimestamp();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            // Each player has its own save and its own version, starting at 0 because the account
            // is new and has nothing stored.
            long version = 0;
            while (DateTime.UtcNow < until)
            {
                long t0 = Stopwatch.GetTimestamp();
                var (status, v) = await PutSaveAsync(http, server.Url, p, body, version);
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // The version moves on just after a 200; after an error the next try names the
                // same one again.
                if (status == 200) { version = v; Interlocked.Increment(ref count); } else Interlocked.Increment(ref errors);
            }
        })));
        double wall = Machine.Seconds(started);
        var cpu = (server.CpuTime - cpuBefore).TotalSeconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "save writes {0}: {1:F0}/s, {2} errors, server CPU {3:F2} cores; latency {4}",
            o.Storage, count / wall, errors, cpu / wall, latencies.Summary()));
    }
}
