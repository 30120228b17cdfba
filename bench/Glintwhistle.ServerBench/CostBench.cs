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
        Report("access token verify (every request)", 100_000, _ => tokens.VerifyAsync(token).GetAwaiter().GetResult());
        Report($"parse and re-serialise a {save.Length / 1024} KB save", 20_000, _ => JsonTree.Parse(save)!.ToJsonString(JsonTree.WriteOptions));

        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "gw-costs-" + Guid.NewGuid().ToString("N"))).FullName;
        await using (var sqlite = new SqliteServerStore(Path.Combine(dir, "costs.db")))
            await StoreCosts("SQLite", sqlite, save);
        if (o.Postgres is string pg)
            await using (var postgres = new PostgresServerStore(pg))
                await StoreCosts("PostgreSQL", postgres, save);
        Directory.Delete(dir, true);
    }

    static async Task StoreCosts(string name, IServerStore store, string save)
    {
        await store.InitializeAsync();
        var path = "saves/costs" + Guid.NewGuid().ToString("N")[..8];
        long version = await store.PutDocumentAsync(path, save, 0, 1);
        var lat = new Latencies();
        for (int i = 0; i < 2000; i++)
        {
            long s = Stopwatch.GetTimestamp();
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
        for (int i = 0; i < Math.Min(n, 3); i++) work(i);
        long s = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) work(i);
        double us = Stopwatch.GetElapsedTime(s).TotalMicroseconds / n;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F1} µs each ({2:F0}/s on one core)", what, us, 1e6 / us));
    }
}
