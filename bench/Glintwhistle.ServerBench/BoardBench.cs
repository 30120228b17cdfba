/*
 * Measures leaderboard reads against a server process started on a database filled beforehand.
 * RunAsync seeds SQLite or PostgreSQL, starts the server on that data, signs in one reader and
 * checks that the first answer is the seeded board. After a warm-up, workers share a fixed number
 * of reads while latency and server CPU are taken. Both seeders get their rows from Entry and
 * Profile with the same random seed, so either storage holds the same board.
 */
using Glintwhistle.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.ServerBench;

/// <summary>
/// A leaderboard read (<c>top=100</c>) on a contest of <c>--entries</c> players, every one with a
/// display name. The rows are put straight into the database before the server starts (one
/// transaction on SQLite, COPY on PostgreSQL, in a database of its own), so the server loads the
/// board as it would after a restart. Reports the start-up, the server's memory and, per read, the
/// latency and the server's CPU time.
/// </summary>
public static class BoardBench
{
    public static async Task RunAsync(BenchOptions o)
    {
        int entries = o.Int("entries", 1_000_000), reads = o.Int("reads", 2000), concurrency = o.Int("concurrency", 1), top = o.Int("top", 100);
        Console.WriteLine($"leaderboard: {entries} entries, {reads} reads of top={top}, {concurrency} at once, {o.Storage}{(o.Get("server-redis") != null ? " and Redis" : "")}, server cores {o.Get("server-cpus") ?? "all"}; {Machine.Load()}");
        var dir = ServerProcess.NewDataDirectory();
        var serverOptions = o;
        string? database = null;
        long t0 = Stopwatch.GetTimestamp();
        if (o.Storage == "postgres")
        {
            var admin = o.Postgres ?? throw new ArgumentException("--storage postgres needs --postgres CONN");
            // The name goes into the SQL as text, because an identifier cannot be a parameter.
            // Lower-case letters and digits need no quoting and match the name in the connection
            // string.
            database = "gwboard_" + Guid.NewGuid().ToString("N")[..10];
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", c);
                await create.ExecuteNonQueryAsync();
            }
            var conn = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
            await SeedPostgres(conn, entries);
            // Only the server's options point at the new database; o keeps the admin connection,
            // which the drop at the end needs, since a database cannot be dropped from a
            // connection to itself.
            serverOptions = o.With("postgres", conn);
        }
        else await SeedSqlite(Path.Combine(dir, "glintwhistle.db"), entries);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "seeded {0} scores and names in {1:F1} s", entries, Machine.Seconds(t0)));

        try
        {
            t0 = Stopwatch.GetTimestamp();
            // Loading a large board may take minutes, hence the long limit. Declared inside the
            // try, the server is disposed before the finally block removes its data.
            await using var server = await ServerProcess.StartAsync(serverOptions, dataDirectory: dir, startSeconds: 600);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "server answered {0:F1} s after start (the board loaded), {1:F0} MB resident, {2:F1} s of CPU",
                Machine.Seconds(t0), server.ResidentMb, server.CpuTime.TotalSeconds));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(60) };
            var reader = await Api.DeviceSignIn(http, server.Url);
            var url = $"{server.Url}/v1/contests/big/leaderboard?top={top}";
            var first = await Api.Send(http, HttpMethod.Get, url, reader.Token, null);
            var rows = first["top"]!.AsArray();
            // A board smaller than top returns all its entries, the count must cover the whole
            // contest, and a name on the first row shows that the profiles were found too. Reading
            // that row needs entries and top to be at least 1.
            if (rows.Count != Math.Min(top, entries) || rows[0]!["playerName"] == null || (int)rows[0]!["count"]! != entries)
                throw new InvalidOperationException("the board is not the one seeded: " + first.ToJsonString()[..Math.Min(300, first.ToJsonString().Length)]);
            // Warm-up reads, made before the CPU and clock readings so that they count in neither.
            for (int i = 0; i < 50; i++) await Api.Send(http, HttpMethod.Get, url, reader.Token, null);

            var latencies = new Latencies();
            var cpuBefore = server.CpuTime;
            t0 = Stopwatch.GetTimestamp();
            int next = 0;
            await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
            {
                // Each number is handed out once across the workers. With 2000 reads and 8
                // workers, 1 to 2000 are each read once, and every worker stops at its first
                // number above 2000.
                while (Interlocked.Increment(ref next) <= reads)
                {
                    long s = Stopwatch.GetTimestamp();
                    // A refused read throws and ends the run, so the latencies hold successful
                    // reads only.
                    await Api.Send(http, HttpMethod.Get, url, reader.Token, null);
                    latencies.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                }
            })));
            double wall = Machine.Seconds(t0);
            var cpu = (server.CpuTime - cpuBefore).TotalMilliseconds;
            // CPU is spread over all reads: 4000 ms for 2000 reads prints as 2.00 ms per read.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "top={0} reads: {1:F0}/s, server CPU {2:F2} ms per read; latency {3}; {4:F0} MB resident",
                top, reads / wall, cpu / reads, latencies.Summary(), server.ResidentMb));
        }
        finally
        {
            if (database != null)
            {
                await using var c = new NpgsqlConnection(o.Postgres);
                await c.OpenAsync();
                // FORCE closes sessions still open on the database, such as pooled ones left from
                // seeding, which would otherwise make the drop fail.
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
                await drop.ExecuteNonQueryAsync();
            }
            // A folder that cannot be removed must not hide the run's result or its exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Entry 42 is "board0000042", with a score up to ten million to one decimal. Each call draws
    /// the score and then the time from the shared generator, so entries must be made in index
    /// order to come out the same in both storages.
    /// </summary>
    static (string UserId, double Score, long UpdatedMs) Entry(int i, Random random) =>
        ("board" + i.ToString("D7", CultureInfo.InvariantCulture), Math.Round(random.NextDouble() * 1e7, 1), 1_798_000_000_000 + random.Next(1_000_000_000));

    /// <summary>
    /// Stored under "users/" and the id, as the display name of that entry's player.
    /// </summary>
    static string Profile(int i) => "{\"name\":\"Driver " + i.ToString(CultureInfo.InvariantCulture) + "\"}";

    static async Task SeedSqlite(string file, int entries)
    {
        // The store makes its tables; the rows then go in through one prepared statement in one transaction.
        await using (var store = new SqliteServerStore(file)) await store.InitializeAsync();
        await using var c = new SqliteConnection($"Data Source={file}");
        await c.OpenAsync();
        await using var tx = c.BeginTransaction();
        var score = c.CreateCommand();
        // A command must carry the connection's open transaction, or running it throws.
        score.Transaction = tx;
        score.CommandText = "INSERT INTO scores (contest_id, user_id, score, updated_ms) VALUES ('big', $u, $s, $t)";
        // The parameters are made once and only their values change per row, so the prepared
        // statement is reused.
        var (u, sc, t) = (score.Parameters.Add("$u", SqliteType.Text), score.Parameters.Add("$s", SqliteType.Real), score.Parameters.Add("$t", SqliteType.Integer));
        var doc = c.CreateCommand();
        doc.Transaction = tx;
        doc.CommandText = "INSERT INTO documents (path, json, version, updated_ms) VALUES ($p, $j, 1, $t)";
        var (p, j, dt) = (doc.Parameters.Add("$p", SqliteType.Text), doc.Parameters.Add("$j", SqliteType.Text), doc.Parameters.Add("$t", SqliteType.Integer));
        var random = new Random(1);
        for (int i = 0; i < entries; i++)
        {
            var e = Entry(i, random);
            (u.Value, sc.Value, t.Value) = (e.UserId, e.Score, e.UpdatedMs);
            await score.ExecuteNonQueryAsync();
            (p.Value, j.Value, dt.Value) = ("users/" + e.UserId, Profile(i), e.UpdatedMs);
            await doc.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    static async Task SeedPostgres(string conn, int entries)
    {
        await using (var store = new PostgresServerStore(conn)) await store.InitializeAsync();
        await using var c = new NpgsqlConnection(conn);
        await c.OpenAsync();
        var random = new Random(1);
        // Made into a list because both COPY passes need the same entries; enumerating the query
        // twice would draw new random numbers.
        var all = Enumerable.Range(0, entries).Select(i => Entry(i, random)).ToList();
        await using (var copy = await c.BeginBinaryImportAsync("COPY scores (contest_id, user_id, score, updated_ms) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var e in all) await copy.WriteRowAsync(default, "big", e.UserId, e.Score, e.UpdatedMs);
            // Without this call, disposing the importer cancels the COPY and no row is kept.
            await copy.CompleteAsync();
        }
        await using (var copy = await c.BeginBinaryImportAsync("COPY documents (path, json, version, updated_ms) FROM STDIN (FORMAT BINARY)"))
        {
            // Binary COPY does not convert values to the column's type, so the version is written
            // as a long.
            for (int i = 0; i < all.Count; i++) await copy.WriteRowAsync(default, "users/" + all[i].UserId, Profile(i), 1L, all[i].UpdatedMs);
            await copy.CompleteAsync();
        }
        // Gives the query planner statistics on the new rows before the server's first query,
        // without waiting for the automatic run.
        await using var analyze = new NpgsqlCommand("ANALYZE", c);
        await analyze.ExecuteNonQueryAsync();
    }
}
