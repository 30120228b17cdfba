/*
 * Times the separate parts of a request inside this process and prints one result line per part.
 * RunAsync measures the CPU-bound parts with Report, then opens a SQLite store and, if a
 * connection string is given, a PostgreSQL one for StoreCosts, and last has AutosaveCosts start a
 * whole node per storage kind. The operations run one after another, so the figures show cost
 * without contention. Writes form a chain: each passes on the version the previous one returned.
 * The temporary directory holds the database and node data, so it is deleted after the stores and
 * nodes are disposed.
 */
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Storage;
using Glintwhistle.Services.Database;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.ServerBench;

/// <summary>Where one request's time goes: hashing, tokens, JSON, and the store, each timed alone on one thread.</summary>
public static class CostBench
{
    public static async Task RunAsync(BenchOptions o)
    {
        Console.WriteLine($"costs, one thread; {Machine.Load()}");
        var save = LoadBench.Save(1);
        var passwords = new Glintwhistle.Services.Auth.Argon2idPasswordHash();
        Report("Argon2id hash (19 MiB, t=2, p=1), password sign-in/link", 20, _ => passwords.Hash("correct horse battery"));
        Report("SHA-256 of a device secret", 200_000, _ => AccountService.Sha256("device-secret-0123456789abcdef0123456789"));
        var tokens = new AccessTokens(RandomNumberGenerator.GetBytes(32), TimeProvider.System, TimeSpan.FromMinutes(15));
        var token = tokens.Issue("abcdefghijklmnopqrstuvwxyz12", false, "0123456789abcdef0123456789abcdef");
        Report("access token issue", 100_000, _ => tokens.Issue("abcdefghijklmnopqrstuvwxyz12", false, "0123456789abcdef0123456789abcdef"));
        // Blocks on the task because Report takes a synchronous action; the token is issued once
        // above, so issuing it stays out of this figure.
        Report("access token verify (every request)", 100_000, _ => tokens.VerifyAsync(token).GetAwaiter().GetResult());
        Report($"parse and re-serialise a {save.Length / 1024} KB save", 20_000, _ => JsonTree.Parse(save)!.ToJsonString(JsonTree.WriteOptions));

        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "gw-costs-" + Guid.NewGuid().ToString("N"))).FullName;
        // The block form disposes the store here, before the directory that holds its database
        // file is deleted at the end.
        await using (var sqlite = new SqliteServerStore(Path.Combine(dir, "costs.db")))
            await StoreCosts("SQLite", sqlite, save);
        if (o.Postgres is string pg)
            await using (var postgres = new PostgresServerStore(pg))
                await StoreCosts("PostgreSQL", postgres, save);
        await AutosaveCosts("SQLite", dir, null);
        if (o.Postgres is string pg2) await AutosaveCosts("PostgreSQL", dir, pg2);
        Directory.Delete(dir, true);
    }

    /// <summary>One autosave's changes through a node's tree in this process (no HTTP): its time and the memory it allocates, the save check off.</summary>
    static async Task AutosaveCosts(string name, string dir, string? postgres)
    {
        // Port 0 lets the system pick a free port, so a run can't clash with another server. The
        // node's directory carries the storage name, which keeps the SQLite and PostgreSQL nodes
        // apart under the one temporary directory.
        var args = new List<string> { "--urls=http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--GameServer:DataDirectory=" + Path.Combine(dir, "node-" + name), "--GameServer:CheckSaves=false" };
        if (postgres != null) args.AddRange(["--GameServer:Storage=postgres", "--GameServer:PostgresConnection=" + postgres]);
        await using var node = Glintwhistle.Server.GameServer.Create(args.ToArray());
        await node.StartAsync();
        var shape = new BenchSave();
        var user = "costs" + Guid.NewGuid().ToString("N")[..12];
        var who = new Glintwhistle.Server.Access.Principal(user, false, long.MaxValue, "costs-session");
        string[] keys = ["saves", user];
        // Writes the whole save once, at version 0, as the base the patches build on; the loop
        // starts at 2 because this was counter 1.
        long version = (await node.Tree.WriteAsync(who, keys, JsonTree.Parse(shape.Whole(1)), 0))!.Value;
        const int n = 3000;
        var lat = new Latencies();
        long allocated = 0;
        for (int i = 2; i < n + 2; i++)
        {
            var changes = (System.Text.Json.Nodes.JsonObject)JsonTree.Parse(shape.Changes(i), JsonTree.MaxDepth, allowServerValues: false, pathKeysAtTop: true)!;
            // The changes are parsed before this line, so neither time nor bytes include it. The
            // allocation count covers the whole process, so work the node does in the background
            // during the patch is counted too.
            long bytes = GC.GetTotalAllocatedBytes(true), s = Stopwatch.GetTimestamp();
            version = await node.Tree.PatchDocumentAsync(who, keys, changes, version);
            lat.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            // Leaves the early iterations out of the memory figure while code warms up. Counters
            // 101 to 3001 are summed, which is 2901 = n - 99, the divisor in the printed average;
            // the latencies do include the early ones.
            if (i > 100) allocated += GC.GetTotalAllocatedBytes(true) - bytes;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} autosave changes through the tree, one at a time: {1}; {2:F1} KB allocated each", name, lat.Summary(), allocated / 1024.0 / (n - 99)));
    }

    static async Task StoreCosts(string name, IServerStore store, string save)
    {
        await store.InitializeAsync();
        // A random path lets a PostgreSQL database that outlives the run take the first write at
        // version 0 again.
        var path = "saves/costs" + Guid.NewGuid().ToString("N")[..8];
        long version = await store.PutDocumentAsync(path, save, 0, 1);
        var lat = new Latencies();
        for (int i = 0; i < 2000; i++)
        {
            long s = Stopwatch.GetTimestamp();
            // Must pass the version just returned; reusing an older one would name a state of the
            // document that this loop has already replaced.
            version = await store.PutDocumentAsync(path, save, version, i);
            lat.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
        }
        Console.WriteLine($"{name} versioned save write, one at a time: {lat.Summary()}");
        lat = new Latencies();
        for (int i = 0; i < 2000; i++)
        {
            long s = Stopwatch.GetTimestamp();
            await store.GetDocumentAsync(path);
            lat.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
        }
        Console.WriteLine($"{name} save read: {lat.Summary()}");
    }

    static void Report(string what, int n, Action<int> work)
    {
        // Up to three untimed calls first, so one-time costs such as compiling the method fall
        // outside the measurement.
        for (int i = 0; i < Math.Min(n, 3); i++) work(i);
        long s = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) work(i);
        // Averages over the whole loop instead of timing each call, since a clock reading would
        // weigh on the short ones. At 50 µs each the line shows 1e6 / 50 = 20000/s.
        double us = Stopwatch.GetElapsedTime(s).TotalMicroseconds / n;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F1} µs each ({2:F0}/s on one core)", what, us, 1e6 / us));
    }
}
