using Microsoft.Data.Sqlite;
using System.Data.Common;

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
        KeepPrivate(filePath);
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

    /// <summary>
    /// The file holds password and token hashes: it is made readable by the server's user only
    /// before SQLite opens it (its log and index files take the same mode), and a file left wider
    /// by an earlier version is narrowed.
    /// </summary>
    static void KeepPrivate(string filePath)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(filePath))
        {
            try { using var _ = new FileStream(filePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = owner }); }
            catch (IOException) when (File.Exists(filePath)) { } // made by another process at the same moment
        }
        foreach (var file in new[] { filePath, filePath + "-wal", filePath + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~owner) != 0) File.SetUnixFileMode(file, owner);
    }

    Timer? checkpoints;

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        // The journal mode is a property of the file, set outside any transaction.
        await using (var c = await OpenAsync())
        await using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL";
            await wal.ExecuteNonQueryAsync(cancel);
        }
        await base.InitializeAsync(cancel);
        // Checkpoints (copying the log into the database file, with its flush to disk) run beside
        // the writes, once a second, instead of stalling whichever write fills the log.
        checkpoints ??= new Timer(_ => Checkpoint("PASSIVE"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    void Checkpoint(string mode)
    {
        try
        {
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { } // busy: the next round catches up
    }

    protected override SemaphoreSlim? WriteGate => writeGate;

    protected override (string Select, string Where) NameOfProfile => ("substr(json_extract(json, '$.name'), 1, @n)", "json_valid(json) AND json_type(json, '$.name') = 'text'");

    protected override IReadOnlyList<Migration> SchemaMigrations => Migrations("");

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync();
        // Each write is durable once its transaction commits; NORMAL in WAL mode keeps that across a process crash.
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 0";
        await cmd.ExecuteNonQueryAsync();
        return c;
    }

    public override ValueTask DisposeAsync()
    {
        checkpoints?.Dispose();
        checkpoints = null;
        Checkpoint("TRUNCATE");
        // Only this store's pool: the process may hold other stores (tests run several servers
        // side by side), and clearing every pool closes their idle connections under them.
        using (var own = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(own);
        return ValueTask.CompletedTask;
    }
}
