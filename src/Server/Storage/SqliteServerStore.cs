using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Glintwhistle.Server.Storage;

/// <summary>One SQLite file in write-ahead-log mode: readers run alongside the single writer.</summary>
public sealed class SqliteServerStore : SqlServerStore
{
    readonly string connectionString;
    readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteServerStore(string filePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    protected override SemaphoreSlim? WriteGate => writeGate;

    protected override IReadOnlyList<string> SchemaStatements => ["PRAGMA journal_mode = WAL", .. CommonSchema("")];

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        // Each write is durable once its transaction commits; NORMAL in WAL mode keeps that across a process crash.
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000";
        await cmd.ExecuteNonQueryAsync();
        return c;
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
