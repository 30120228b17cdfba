/*
 * Runs the SQLite and PostgreSQL stores through InitializeAsync from three starting points: an
 * empty database, the unversioned tables with data in them, and a database marked with a higher
 * version than the store knows. Each test makes a Database, opens stores on it and also runs plain
 * SQL beside them, so results are checked in the schema_version table as well as through the
 * store. The test cases share no database.
 */
using Glintwhistle.Server.Storage;
using Glintwhistle.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;
using System.Data.Common;

namespace Glintwhistle.Server.Tests;

/// <summary>The schema moves forward by numbered migrations, from an empty database or from the layout made before versions were kept.</summary>
public sealed class MigrationTests : IDisposable
{
    readonly string dir = TempDir.Make("migrations");

    public void Dispose() => TempDir.Remove(dir);

    /// <summary>The tables exactly as servers made them before the schema had versions.</summary>
    static readonly string[] UnversionedLayout =
    [
        "CREATE TABLE documents (path TEXT{0} PRIMARY KEY, json TEXT NOT NULL, version BIGINT NOT NULL, updated_ms BIGINT NOT NULL)",
        "CREATE TABLE scores (contest_id TEXT NOT NULL, user_id TEXT NOT NULL, score DOUBLE PRECISION NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (contest_id, user_id))",
        "CREATE TABLE rewards (contest_id TEXT NOT NULL, user_id TEXT NOT NULL, collected_ms BIGINT NOT NULL, PRIMARY KEY (contest_id, user_id))",
        "CREATE TABLE users (user_id TEXT PRIMARY KEY, created_ms BIGINT NOT NULL)",
        "CREATE TABLE identities (provider TEXT NOT NULL, subject TEXT NOT NULL, user_id TEXT NOT NULL, secret TEXT, created_ms BIGINT NOT NULL, PRIMARY KEY (provider, subject))",
        "CREATE INDEX identities_by_user ON identities (user_id)",
        "CREATE TABLE refresh_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, family TEXT NOT NULL, expires_ms BIGINT NOT NULL, used INTEGER NOT NULL, revoked INTEGER NOT NULL)",
        "CREATE INDEX refresh_by_family ON refresh_tokens (family)",
        "CREATE INDEX refresh_by_user ON refresh_tokens (user_id)",
        "INSERT INTO users (user_id, created_ms) VALUES ('olduser', 1)",
        "INSERT INTO documents (path, json, version, updated_ms) VALUES ('users/olduser', '{\"name\":\"Old\"}', 4, 1)",
        "INSERT INTO scores (contest_id, user_id, score, updated_ms) VALUES ('c1', 'olduser', 12, 1)",
    ];

    /// <summary>
    /// Connection is a file path when Kind is "sqlite" and a connection string otherwise; any other
    /// Kind is treated as PostgreSQL.
    /// </summary>
    sealed record Database(string Kind, string Connection) : IAsyncDisposable
    {
        /// <summary>
        /// Each call makes a new store that the caller must dispose. Opening a second one on the
        /// same database plays a server restart.
        /// </summary>
        public IServerStore Store() => Kind == "sqlite" ? new SqliteServerStore(Connection) : new PostgresServerStore(Connection);

        public async Task<DbConnection> OpenAsync()
        {
            // A pooled SQLite connection would keep the file open after it is disposed, which can
            // stop the temporary directory from being removed.
            DbConnection c = Kind == "sqlite" ? new SqliteConnection($"Data Source={Connection};Pooling=False") : new NpgsqlConnection(Connection);
            await c.OpenAsync();
            return c;
        }

        public async Task ExecuteAsync(string sql)
        {
            await using var c = await OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            await cmd.ExecuteNonQueryAsync();
        }

        /// <summary>
        /// Reads over a connection of its own, so it sees only what the store has committed.
        /// Convert.ToInt64 accepts whichever integer type the provider returns for the column.
        /// </summary>
        public async Task<List<long>> VersionsAsync()
        {
            await using var c = await OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT version FROM schema_version ORDER BY version";
            await using var r = await cmd.ExecuteReaderAsync();
            var list = new List<long>();
            while (await r.ReadAsync()) list.Add(Convert.ToInt64(r.GetValue(0)));
            return list;
        }

        // Each store lets its own pool go when it is disposed; the test's own connections are not pooled.
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>
    /// The GUID gives each call its own SQLite file name; nothing is created on disk here.
    /// </summary>
    Database Make(string kind) => new(kind, kind == "sqlite" ? Path.Combine(dir, Guid.NewGuid().ToString("N") + ".db") : ExternalServices.NewPostgresDatabase());

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_empty_database_gets_every_migration_once_in_order(string kind)
    {
        await using var db = Make(kind);
        // The second run starts on a database that is already migrated. If it applied or recorded
        // a migration again, it would fail or leave a version twice in the list.
        for (int run = 0; run < 2; run++)
            await using (var store = db.Store())
                await store.InitializeAsync();
        // A new migration has to be added to this list and to those in the two tests below.
        Assert.Equal([1, 2, 3, 4, 5, 6], await db.VersionsAsync());
        await using var again = db.Store();
        await again.InitializeAsync();
        // On this third start, 0 shows that the purge runs against the migrated tables and finds
        // nothing to remove.
        Assert.Equal(0, await again.PurgeAsync(1, 0, 0));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_layout_from_before_versions_is_brought_forward_keeping_its_data(string kind)
    {
        await using var db = Make(kind);
        // Only the documents table holds the {0} mark; on PostgreSQL its path column becomes TEXT
        // COLLATE "C", which sorts by byte value. Replace is used because string.Format would fail
        // on the braces of the JSON in the INSERT.
        foreach (var sql in UnversionedLayout) await db.ExecuteAsync(sql.Replace("{0}", kind == "sqlite" ? "" : " COLLATE \"C\""));
        await using (var store = db.Store())
        {
            await store.InitializeAsync();
            Assert.Equal([1, 2, 3, 4, 5, 6], await db.VersionsAsync());
            var doc = await store.GetDocumentAsync("users/olduser");
            // The version must survive along with the JSON: conditional writes compare against it,
            // so a reset to 1 would refuse a client that still holds 4.
            Assert.Equal(("{\"name\":\"Old\"}", 4L), (doc!.Json, doc.Version));
            Assert.Equal(12, (await store.LoadScoresAsync()).Single().Score);
            // The tables the later migrations made are there and work.
            await store.RecordWrongPasswordAsync("a@example.test", 1, _ => TimeSpan.FromSeconds(5));
            // The wait is returned as a point in time, not a length: recorded at 1 ms plus 5 s
            // gives 1 + 5000 = 5001.
            Assert.Equal(5001, await store.SignInWaitAsync("a@example.test"));
            // The first write to a path without a document gives version 1, and its id, "write-1",
            // must then lead back to that version.
            Assert.Equal(1, await store.PutNotedDocumentAsync("saves/olduser", "{}", 0, 1, "write-1", keep: 32));
            Assert.Equal(1, await store.VersionWrittenByAsync("saves/olduser", "write-1"));
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_database_from_a_newer_server_is_refused_untouched(string kind)
    {
        await using var db = Make(kind);
        await using (var store = db.Store()) await store.InitializeAsync();
        // The store's own last version is 6, so a row with 99 is enough to make the database look
        // newer; no table is changed.
        await db.ExecuteAsync("INSERT INTO schema_version (version, name, applied_ms) VALUES (99, 'from the future', 1)");
        // This is the same store code as above; only the added row makes it the older side.
        await using var older = db.Store();
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => older.InitializeAsync());
        // The message has to name the version that was found, so the reader can tell why the start
        // was refused.
        Assert.Contains("99", e.Message);
        // The refusal must come before anything is recorded: the list is the earlier six and the
        // added 99, with nothing new.
        Assert.Equal([1, 2, 3, 4, 5, 6, 99], await db.VersionsAsync());
    }
}
