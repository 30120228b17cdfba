using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>
/// Floods from one address against a server with a deployment's limits, and how <c>/health/live</c>
/// answers meanwhile (probed every 50 ms on a connection of its own, first quietly for a baseline).
/// <c>--flood link</c>: password links from device accounts (a new one after each link), each a password hash
/// (<c>--lift-link 1</c> lifts the link allowances, as many addresses and accounts would, so only
/// the hash gate stands); <c>slow</c>: clients that send their headers or their body a byte at a time;
/// <c>push</c>: push connections opened as fast as the server takes them, never signed in.
/// </summary>
public static class FloodBench
{
    public static async Task RunAsync(BenchOptions o)
    {
        var flood = o.Get("flood") ?? throw new ArgumentException("--flood link|slow|push");
        double seconds = o.Double("seconds", 20);
        int attackers = o.Int("attackers", 64);
        Console.WriteLine($"flood {flood}: {attackers} attackers for {seconds} s, server cores {o.Get("server-cpus") ?? "all"}; {Machine.Load()}");
        var extra = new List<string> { "--GameServer:DeviceSignInPerAddress:Permits=100000000" };
        if (o.Int("lift-link", 0) == 1) extra.AddRange(["--GameServer:PasswordLinkPerAccount:Permits=100000000", "--GameServer:PasswordLinkPerAddress:Permits=100000000"]);
        await using var server = await ServerProcess.StartAsync(o, extra, liftLimits: false);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(60) };

        var quiet = await Probe(server.Url, TimeSpan.FromSeconds(5), CancellationToken.None);
        Console.WriteLine("/health/live before: " + quiet.Summary());

        var statuses = new Dictionary<string, int>();
        void Count(string what) { lock (statuses) statuses[what] = statuses.GetValueOrDefault(what) + 1; }
        double peakMb = server.ResidentMb, startMb = peakMb;
        var cpuBefore = server.CpuTime;
        long began = Stopwatch.GetTimestamp();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var during = Probe(server.Url, TimeSpan.FromSeconds(seconds), CancellationToken.None);
        var memory = Task.Run(async () => { while (!stop.IsCancellationRequested) { peakMb = Math.Max(peakMb, server.ResidentMb); await Task.Delay(100); } });
        List<Task> attack = flood switch
        {
            "link" => await LinkFlood(http, server.Url, attackers, Count, stop.Token),
            "slow" => SlowFlood(server.Url, attackers, Count, stop.Token),
            "push" => PushFlood(server.Url, attackers, Count, stop.Token),
            _ => throw new ArgumentException("--flood link|slow|push"),
        };
        var probe = await during;
        await Task.WhenAll(attack);
        await memory;
        var cpu = (server.CpuTime - cpuBefore).TotalSeconds;
        double wall = Machine.Seconds(began);
        Console.WriteLine("/health/live during: " + probe.Summary());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "attack outcomes: {0}; server CPU {1:F1} s in {2:F0} s; resident {3:F0} MB before, {4:F0} MB at most",
            string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{s.Key} {s.Value}")), cpu, wall, startMb, peakMb));
        var after = await Probe(server.Url, TimeSpan.FromSeconds(3), CancellationToken.None);
        Console.WriteLine("/health/live after: " + after.Summary());
    }

    /// <summary>/health/live every 50 ms on a client of its own; a refused or failed probe counts as 10 s.</summary>
    static async Task<Latencies> Probe(string url, TimeSpan length, CancellationToken cancel)
    {
        var latencies = new Latencies();
        var slow = new List<string>();
        long started = Stopwatch.GetTimestamp();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var until = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until && !cancel.IsCancellationRequested)
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                using var r = await http.GetAsync(url + "/health/live", cancel);
                double ms = r.IsSuccessStatusCode ? Stopwatch.GetElapsedTime(t0).TotalMilliseconds : 10_000;
                latencies.Add(ms);
                if (ms >= 100) slow.Add(string.Format(CultureInfo.InvariantCulture, "{0:F0} ms at {1:F1} s", ms, Machine.Seconds(started)));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { latencies.Add(10_000); }
            await Task.Delay(50, CancellationToken.None);
        }
        if (slow.Count > 0) Console.WriteLine("  probes over 100 ms: " + string.Join("; ", slow.Take(20)));
        return latencies;
    }

    static async Task<List<Task>> LinkFlood(HttpClient http, string url, int attackers, Action<string> count, CancellationToken stop)
    {
        var players = await Task.WhenAll(Enumerable.Range(0, attackers).Select(_ => Api.DeviceSignIn(http, url)));
        return players.Select((first, i) => Task.Run(async () =>
        {
            var p = first;
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, url + "/v1/auth/link/password")
                {
                    Content = new StringContent(new JsonObject { ["email"] = $"flood{i}.{n}.{Guid.NewGuid():N}@example.com", ["password"] = "Tr0ub4dor&3-horse-" + n }.ToJsonString(), Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
                try
                {
                    using var r = await http.SendAsync(request, CancellationToken.None);
                    count(((int)r.StatusCode).ToString(CultureInfo.InvariantCulture));
                    // An account links one password: the next try comes from a new device account, as a flood's would.
                    if (r.IsSuccessStatusCode) p = await Api.DeviceSignIn(http, url);
                    // A refusal says when to come back; a flood does not wait, but it does not spin either.
                    if (!r.IsSuccessStatusCode) await Task.Delay(5, CancellationToken.None);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { count("failed"); }
            }
        })).ToList();
    }

    /// <summary>Half the attackers' connections trickle their headers, half announce a body and trickle it; each one reopened when the server closes it.</summary>
    static List<Task> SlowFlood(string url, int attackers, Action<string> count, CancellationToken stop)
    {
        var port = new Uri(url).Port;
        return Enumerable.Range(0, attackers).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = new TcpClient();
                try
                {
                    await client.ConnectAsync(IPAddress.Loopback, port, stop);
                    var s = client.GetStream();
                    bool body = i % 2 == 1;
                    var head = body
                        ? "POST /v1/auth/device HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n"
                        : "GET /v1/time HTTP/1.1\r\nHost: 127.0.0.1\r\n";
                    await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
                    count(body ? "slow body opened" : "slow headers opened");
                    while (!stop.IsCancellationRequested)
                    {
                        await Task.Delay(1000, stop);
                        await s.WriteAsync(Encoding.ASCII.GetBytes(body ? " " : "X-a: b\r\n"), stop);
                        // A closed connection shows itself on read as end of stream.
                        if (client.Client.Poll(0, SelectMode.SelectRead) && client.Available == 0) { count(body ? "slow body closed by server" : "slow headers closed by server"); break; }
                    }
                }
                catch (OperationCanceledException) { }
                catch (Exception e) when (e is IOException or SocketException) { count(i % 2 == 1 ? "slow body closed by server" : "slow headers closed by server"); }
            }
        })).ToList();
    }

    /// <summary>Each attacker opens push connections one after another, holding every one the server takes.</summary>
    static List<Task> PushFlood(string url, int attackers, Action<string> count, CancellationToken stop)
    {
        var ws = new Uri(url.Replace("http://", "ws://") + "/v1/ws");
        return Enumerable.Range(0, attackers).Select(_ => Task.Run(async () =>
        {
            var held = new List<ClientWebSocket>();
            while (!stop.IsCancellationRequested)
            {
                var socket = new ClientWebSocket();
                try
                {
                    await socket.ConnectAsync(ws, stop);
                    held.Add(socket);
                    count("accepted");
                }
                catch (OperationCanceledException) { socket.Dispose(); }
                catch (WebSocketException) { socket.Dispose(); count("refused"); await Task.Delay(5, CancellationToken.None); }
            }
            foreach (var s in held) { s.Abort(); s.Dispose(); }
        })).ToList();
    }
}
