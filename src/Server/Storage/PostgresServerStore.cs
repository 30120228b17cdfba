using Npgsql;
using System.Data.Common;

namespace Glintwhistle.Server.Storage;

/// <summary>PostgreSQL through one pooled data source; many nodes may share the database.</summary>
public sealed class PostgresServerStore(string connectionString) : SqlServerStore
{
    readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    protected override IReadOnlyList<Migration> SchemaMigrations => Migrations(" COLLATE \"C\"");

    protected override (string Select, string Where) NameOfProfile => ("left(json::jsonb ->> 'name', @n)", "jsonb_typeof(json::jsonb -> 'name') = 'string'");

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        // Two nodes starting together must not both migrate: one takes the lock, the other waits and finds it done.
        await using var c = await source.OpenConnectionAsync(cancel);
        await using var tx = await c.BeginTransactionAsync(cancel);
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7171)", c, tx)) await lockCmd.ExecuteNonQueryAsync(cancel);
        await MigrateAsync(c, tx, cancel);
        await tx.CommitAsync(cancel);
    }

    protected override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
