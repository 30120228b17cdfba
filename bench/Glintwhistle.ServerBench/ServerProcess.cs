using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Glintwhistle.ServerBench;

/// <summary>
/// The server under load runs as a process of its own, so its CPU time is measured apart from
/// the load generator's; optionally pinned to given cores with taskset. Stopped at the end.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    public string Url { get; }
    public string Dir { get; }

    ServerProcess(Process process, string url, string dir)
    {
        this.process = process;
        Url = url;
        Dir = dir;
    }

    /// <summary>A folder for a server's data, made beforehand when it is to be filled before the server starts.</summary>
    public static string NewDataDirectory() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "gw-bench-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Starts a server. <paramref name="liftLimits"/> raises the per-address allowances (the load comes
    /// from one address playing every player); a flood leaves them as a deployment has them.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(BenchOptions o, IEnumerable<string>? extra = null, string? dataDirectory = null, bool liftLimits = true, double startSeconds = 20, string? cpus = null)
    {
        // --server-dll: another build of the server (an earlier commit's, to compare).
        var dll = o.Get("server-dll") ?? Path.Combine(AppContext.BaseDirectory, "Glintwhistle.Server.dll");
        var dir = dataDirectory ?? NewDataDirectory();
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var args = new List<string> { dll, "--urls=" + url, "--GameServer:DataDirectory=" + dir, "--Logging:LogLevel:Default=Warning" };
        if (liftLimits)
        {
            args.Add("--GameServer:MaxPushConnectionsPerAddress=1000000");
            foreach (var limit in new[] { "DeviceSignInPerAddress", "RefreshPerAddress", "OidcSignInPerAddress", "PasswordSignInPerAddress", "SignUpPerAddress", "WritesPerAccount" })
                args.Add($"--GameServer:{limit}:Permits=100000000");
        }
        if (extra != null) args.AddRange(extra);
        // Any setting of the server's, as --set Name=value (several joined with ';').
        if (o.Get("set") is string set) args.AddRange(set.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(x => "--GameServer:" + x));
        if (o.Storage == "postgres")
        {
            var conn = o.Postgres ?? throw new ArgumentException("--storage postgres needs --postgres CONN (or GW_TEST_POSTGRES)");
            args.Add("--GameServer:Storage=postgres");
            args.Add("--GameServer:PostgresConnection=" + conn);
        }
        if (o.Get("server-redis") is string redis) args.Add("--GameServer:Redis=" + redis);
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if ((cpus ?? o.Get("server-cpus")) is string pinned)
        {
            start.FileName = "taskset";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(pinned);
            start.ArgumentList.Add("dotnet");
        }
        else start.FileName = "dotnet";
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = o.Get("gc-server") ?? "1";
        // The thread pool's least number of worker threads (the runtime's setting, in hex), to see how a node behaves with more.
        if (o.Get("min-threads") is string minThreads) start.Environment["DOTNET_ThreadPool_ForceMinWorkerThreads"] = Convert.ToString(int.Parse(minThreads, System.Globalization.CultureInfo.InvariantCulture), 16);
        // For a profiler (perf) to name the JIT-compiled frames.
        if (o.Get("perf-map") == "1") start.Environment["DOTNET_PerfMapEnabled"] = "1";
        var p = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        p.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("fail", StringComparison.OrdinalIgnoreCase)) Console.Error.WriteLine("server: " + e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient();
        for (int i = 0; i < startSeconds * 10; i++)
        {
            try { if ((await http.GetAsync(url + "/health")).IsSuccessStatusCode) return new ServerProcess(p, url, dir); }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        p.Kill(true);
        throw new InvalidOperationException($"the server did not answer within {startSeconds} s");
    }

    /// <summary>Processor time the server has used so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Process caches its figures, so without Refresh a second reading would repeat the
            // first.
            process.Refresh();
            // taskset execs dotnet in place, so the process is the server either way.
            return process.TotalProcessorTime;
        }
    }

    /// <summary>The part of <see cref="CpuTime"/> spent in the kernel (sockets, files) rather than in the server's own code.</summary>
    public TimeSpan KernelTime
    {
        get
        {
            process.Refresh();
            return process.PrivilegedProcessorTime;
        }
    }

    public int ProcessId => process.Id;

    /// <summary>The server's resident memory now, in MB (0 where /proc is not there).</summary>
    public double ResidentMb
    {
        get
        {
            try
            {
                var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
                return line == null ? 0 : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            }
            catch (IOException) { return 0; }
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is stopped before returning so
        // that the server can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill(true);
        // The directory is deleted only after the exit, when the server no longer holds its files
        // open.
        await process.WaitForExitAsync();
        process.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
