/*
 * Runs the server's storage operations as parameterised SQL over plain ADO.NET. A derived class
 * supplies the connection, the optional write gate, the list of migrations and the JSON expression
 * for a profile's name. Public reads open a connection of their own, while changes go through
 * Write, which holds the gate, where there is one, until the connection is closed again.
 * Statements that must stand or fall together share a transaction, and leaving before CommitAsync
 * rolls it back. PutIn checks and raises document versions, which is how competing writers are
 * noticed. InitializeAsync must run first, because MigrateAsync creates the tables the rest relies
 * on.
 */
using System.Data;
using System.Data.Common;

namespace Glintwhistle.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both speak <c>ON CONFLICT</c> upserts,
/// <c>RETURNING</c> and named parameters. Every value reaches the database as a parameter.
/// </summary>
public abstract class SqlServerStore : IServerStore
{
    /// <summary>
    /// The connection must come back already open, since no caller here opens it, and it belongs to
    /// the caller, who disposes it when the operation ends.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Serialises writes where the engine needs it (SQLite has one writer); null where it does not.</summary>
    protected virtual SemaphoreSlim? WriteGate => null;

    /// <summary>The schema's migrations, oldest first; see <see cref="Migrations(string)"/>.</summary>
    protected abstract IReadOnlyList<Migration> SchemaMigrations { get; }

    /// <summary>One step of the schema: its number (1, 2, …, in order, never reused) and its statements.</summary>
    public sealed record Migration(int Version, string Name, IReadOnlyList<string> Statements);

    /// <summary>
    /// Runs the pending migrations in one transaction, so a failure in a late step leaves the
    /// database at the version it had before. PostgresServerStore overrides this to take a lock
    /// ahead of MigrateAsync.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync(cancel);
        await MigrateAsync(c, tx, cancel);
        await tx.CommitAsync(cancel);
    }

    /// <summary>
    /// Brings the schema to the newest version inside the caller's transaction: each migration not
    /// yet recorded in <c>schema_version</c> runs and is recorded, in order. A database written by a
    /// newer server is refused rather than guessed at.
    /// </summary>
    protected async Task MigrateAsync(DbConnection c, DbTransaction tx, CancellationToken cancel)
    {
        // The version table has to exist before the next query can read it. IF NOT EXISTS lets the
        // same start-up code serve an empty database and one that was migrated earlier.
        await Run(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL)", cancel);
        long current;
        // MAX over an empty table is NULL, which COALESCE turns into 0, so a new database counts
        // as older than version 1 and gets the whole list of migrations.
        await using (var read = Command(c, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
        {
            read.Transaction = tx;
            current = Convert.ToInt64(await read.ExecuteScalarAsync(cancel));
        }
        // Takes the last entry as the newest, so SchemaMigrations must not be empty and must be in
        // ascending order.
        int newest = SchemaMigrations[^1].Version;
        if (current > newest)
            throw new InvalidDataException($"the database is at schema version {current}, newer than this server knows ({newest}); run a newer server");
        // The filter keeps the list's order and does not sort. At version 4 of a list ending in 6,
        // steps 5 and 6 run; at 6 nothing runs; at 7 the check above has already thrown.
        foreach (var m in SchemaMigrations.Where(m => m.Version > current))
        {
            foreach (var sql in m.Statements) await Run(c, tx, sql, cancel);
            // The row is written in the transaction that holds the step's own statements, so a
            // version is recorded exactly when its changes take effect. Were it committed apart, a
            // crash in between could make a plain CREATE TABLE run twice and fail.
            await using var record = Command(c, "INSERT INTO schema_version (version, name, applied_ms) VALUES (@v, @n, @t)",
                ("@v", m.Version), ("@n", m.Name), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            record.Transaction = tx;
            await record.ExecuteNonQueryAsync(cancel);
        }
    }

    static async Task Run(DbConnection c, DbTransaction tx, string sql, CancellationToken cancel)
    {
        await using var cmd = Command(c, sql);
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync(cancel);
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Bypasses the write gate, so a readiness check is not held up behind queued writes. The query
    /// names no table, so it tests the connection and not the schema.
    /// </summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT 1");
        await cmd.ExecuteScalarAsync(cancel);
    }

    protected static DbCommand Command(DbConnection c, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull, and a plain null can be taken for a value that
            // was never supplied. AddIdentityAsync depends on this for an identity without a
            // secret.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// The one way to a connection for changes. The connection is disposed when the try block ends,
    /// before the finally clause frees the gate, so the next writer does not overlap it.
    /// SemaphoreSlim is not re-entrant: work must use helpers such as PutIn on the connection it is
    /// given and not call a public writing method, which with a gate of one place would wait for
    /// itself for ever.
    /// </summary>
    async Task<T> Write<T>(Func<DbConnection, Task<T>> work)
    {
        var gate = WriteGate;
        // Waiting happens outside the try, so a wait that fails does not release a place that was
        // never taken.
        if (gate != null) await gate.WaitAsync();
        try
        {
            await using var c = await OpenAsync();
            return await work(c);
        }
        finally { gate?.Release(); }
    }

    /// <summary>
    /// Adapts work that has no result to the generic overload, so the gate and connection handling
    /// exist once; the true is a filler nobody reads.
    /// </summary>
    Task Write(Func<DbConnection, Task> work) => Write<bool>(async c => { await work(c); return true; });

    // ---- documents -----------------------------------------------------------------------

    public async Task<StoredDocument?> GetDocumentAsync(string path)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT json, version, updated_ms FROM documents WHERE path = @p", ("@p", path));
        await using var r = await cmd.ExecuteReaderAsync();
        // The primary key on path allows one row at most, so a single read decides between the
        // document and null.
        return await r.ReadAsync() ? new StoredDocument(path, r.GetString(0), r.GetInt64(1), r.GetInt64(2)) : null;
    }

    public async Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(string prefix)
    {
        await using var c = await OpenAsync();
        // Keys never hold '/', and '0' follows '/', so this range is exactly the paths below the prefix.
        string from = prefix.Length == 0 ? "" : prefix + "/", to = prefix.Length == 0 ? "\uffff" : prefix + "0";
        // For the prefix "users" the range runs from "users/" up to but not including "users0": it
        // takes "users/a" and leaves out "users" itself and "users2". This holds only while path
        // compares byte by byte, which the byteOrder collation in Migrations provides. The query
        // does not fetch updated_ms, so UpdatedMs stays at its default of 0 in these results.
        await using var cmd = Command(c, "SELECT path, json, version FROM documents WHERE path >= @a AND path < @b ORDER BY path", ("@a", from), ("@b", to));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<StoredDocument>();
        while (await r.ReadAsync()) list.Add(new StoredDocument(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    public Task<long> PutDocumentAsync(string path, string json, long? expectedVersion, long nowMs, ScoreRow? score = null) => Write(async c =>
    {
        // A document alone is one statement, which commits by itself: one round trip, not three.
        if (score == null) return await PutIn(c, null, path, json, expectedVersion, nowMs);
        // With a score there are two statements, and the transaction keeps the document and its
        // score row in step. A version conflict thrown by PutIn leaves before the commit, so
        // neither is changed.
        await using var tx = await c.BeginTransactionAsync();
        long version = await PutIn(c, tx, path, json, expectedVersion, nowMs);
        await UpsertScore(c, tx, score);
        await tx.CommitAsync();
        return version;
    });

    /// <summary>
    /// Stores the document and the note about its writer together, so VersionWrittenByAsync cannot
    /// report a write whose document was rolled back, nor miss one that was just committed.
    /// </summary>
    public Task<long> PutNotedDocumentAsync(string path, string json, long? expectedVersion, long nowMs, string writeId, int keep) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        long version = await PutIn(c, tx, path, json, expectedVersion, nowMs);
        // One command, one round trip: the notes older than those kept go, and so do any above the new
        // version (a document removed and made again counts its versions from 1; those were the old one's).
        await using (var note = Command(c, "DELETE FROM document_writes WHERE path = @p AND (version <= @old OR version >= @v); " +
                                           "INSERT INTO document_writes (path, version, write_id) VALUES (@p, @v, @w)",
                         ("@p", path), ("@old", version - Math.Max(1, keep)), ("@v", version), ("@w", writeId)))
        {
            note.Transaction = tx;
            await note.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return version;
    });

    public async Task<long?> VersionWrittenByAsync(string path, string writeId)
    {
        await using var c = await OpenAsync();
        // The table's key is path and version, so nothing stops one write id from having notes on
        // several versions; the highest is taken.
        await using var cmd = Command(c, "SELECT version FROM document_writes WHERE path = @p AND write_id = @w ORDER BY version DESC LIMIT 1", ("@p", path), ("@w", writeId));
        var v = await cmd.ExecuteScalarAsync();
        return v is null or DBNull ? null : Convert.ToInt64(v);
    }

    /// <summary>
    /// Writes a document under its version rule and returns the new version. With version 4 stored,
    /// an expected null or 4 gives 5, while 0 or 3 throws. The condition is part of the writing
    /// statement in each case, so no other writer can slip in between check and write. A null tx
    /// makes that statement commit by itself; otherwise the caller commits, and must let the
    /// exception end its transaction.
    /// </summary>
    async Task<long> PutIn(DbConnection c, DbTransaction? tx, string path, string json, long? expected, long nowMs)
    {
        DbCommand cmd;
        // No version was asked for, so the row is made at version 1 or overwritten. Inside the
        // upsert, documents.version is the stored number and excluded holds the values that failed
        // to insert.
        if (expected == null)
            cmd = Command(c, "INSERT INTO documents (path, json, version, updated_ms) VALUES (@p, @j, 1, @t) " +
                             "ON CONFLICT (path) DO UPDATE SET json = excluded.json, version = documents.version + 1, updated_ms = excluded.updated_ms RETURNING version",
                             ("@p", path), ("@j", json), ("@t", nowMs));
        else if (expected == 0)
            cmd = Command(c, "INSERT INTO documents (path, json, version, updated_ms) VALUES (@p, @j, 1, @t) ON CONFLICT (path) DO NOTHING RETURNING version",
                             ("@p", path), ("@j", json), ("@t", nowMs));
        else
            cmd = Command(c, "UPDATE documents SET json = @j, version = version + 1, updated_ms = @t WHERE path = @p AND version = @v RETURNING version",
                             ("@p", path), ("@j", json), ("@t", nowMs), ("@v", expected.Value));
        cmd.Transaction = tx;
        await using (cmd)
        {
            // RETURNING yields a row only when something was written. DO NOTHING on an existing
            // path, or an UPDATE whose version does not match, gives a null result and falls
            // through to the conflict.
            var result = await cmd.ExecuteScalarAsync();
            if (result is long or int) return Convert.ToInt64(result);
        }
        // The stored version is looked up just to fill the exception. If the document was removed
        // meanwhile, a caller who expected 4 is told the actual version is 0.
        throw new VersionConflictException(path, expected, await VersionIn(c, tx, path));
    }

    /// <summary>
    /// Versions start at 1, so 0 can stand for a document that does not exist without being
    /// mistaken for a real version.
    /// </summary>
    static async Task<long> VersionIn(DbConnection c, DbTransaction? tx, string path)
    {
        await using var cmd = Command(c, "SELECT version FROM documents WHERE path = @p", ("@p", path));
        cmd.Transaction = tx;
        var v = await cmd.ExecuteScalarAsync();
        return v is null or DBNull ? 0 : Convert.ToInt64(v);
    }

    public Task<bool> DeleteDocumentAsync(string path, long? expectedVersion) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        // The wanted version sits in the WHERE clause, so comparing and deleting are one step and
        // a document changed a moment earlier is left in place.
        await using var cmd = expectedVersion is long v and > 0
            ? Command(c, "DELETE FROM documents WHERE path = @p AND version = @v", ("@p", path), ("@v", v))
            : Command(c, "DELETE FROM documents WHERE path = @p", ("@p", path));
        cmd.Transaction = tx;
        int n = await cmd.ExecuteNonQueryAsync();
        // Zero rows means two things. When a version above 0 was named, the document is gone or
        // has moved on, and that is a conflict; when none was named, a missing document is an
        // ordinary false.
        if (n == 0 && expectedVersion is > 0) throw new VersionConflictException(path, expectedVersion, await VersionIn(c, tx, path));
        await tx.CommitAsync();
        return n > 0;
    });

    /// <summary>
    /// Clears and refills a part of the tree so that other connections see the old content or the
    /// new, not a gap. The given paths are full paths, not relative to the prefix, and they are
    /// written as they stand. Versions start again at 1, because the old rows are deleted first.
    /// </summary>
    public Task ReplaceSubtreeAsync(string prefix, IReadOnlyList<(string Path, string Json)> documents, long nowMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        string from = prefix.Length == 0 ? "" : prefix + "/", to = prefix.Length == 0 ? "\uffff" : prefix + "0";
        // The prefix's own document lies outside the range, which begins after the slash, so it is
        // matched by name. For "users/ab" this removes "users/ab" and "users/ab/x" but keeps
        // "users/abc".
        await using (var del = Command(c, "DELETE FROM documents WHERE path = @p OR (path >= @a AND path < @b)", ("@p", prefix), ("@a", from), ("@b", to)))
        {
            del.Transaction = tx;
            await del.ExecuteNonQueryAsync();
        }
        // Passing null as the expected version makes a path listed twice end with its later
        // content, at version 2, instead of failing.
        foreach (var (path, json) in documents) await PutIn(c, tx, path, json, null, nowMs);
        await tx.CommitAsync();
    });

    /// <summary>The SQL that picks a profile's name out when it is text, cut to @n characters: (the selected expression, the condition).</summary>
    protected abstract (string Select, string Where) NameOfProfile { get; }

    /// <summary>
    /// Players without a profile document, or whose name is not text, are missing from the result,
    /// so callers must look names up with that in mind.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> DisplayNamesAsync(IReadOnlyList<string> userIds, int maxLength)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        // An empty list would produce "IN ()", which PostgreSQL rejects as a syntax error.
        if (userIds.Count == 0) return names;
        await using var c = await OpenAsync();
        var args = userIds.Select((u, i) => ($"@u{i}", (object?)("users/" + u))).Append(("@n", maxLength)).ToArray();
        var (select, where) = NameOfProfile;
        await using var cmd = Command(c, $"SELECT path, {select} FROM documents WHERE path IN ({string.Join(',', userIds.Select((_, i) => $"@u{i}"))}) AND {where}", args);
        await using var r = await cmd.ExecuteReaderAsync();
        // The path is cut back to the bare user id, which is the key the caller asked with.
        while (await r.ReadAsync())
            if (!r.IsDBNull(1)) names[r.GetString(0)["users/".Length..]] = r.GetString(1);
        return names;
    }

    public Task WriteBatchAsync(DocumentBatch batch, long nowMs, CancellationToken cancel = default) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync(cancel);
        // Clearing comes before the changes, so a change below a cleared prefix finds its document
        // absent: an expected 0 or null succeeds there, and any version above 0 conflicts.
        foreach (var prefix in batch.Cleared)
        {
            await using var del = Command(c, "DELETE FROM documents WHERE path = @p OR (path >= @a AND path < @b)", ("@p", prefix), ("@a", prefix + "/"), ("@b", prefix + "0"));
            del.Transaction = tx;
            await del.ExecuteNonQueryAsync(cancel);
        }
        // Changes apply in list order and see the ones before them. A path listed twice meets the
        // version its first change produced, so the second must expect that one or null.
        foreach (var change in batch.Changes)
        {
            // PutIn takes no cancellation token, so a long batch is stopped here, between changes;
            // the exception rolls back what was already done.
            cancel.ThrowIfCancellationRequested();
            if (change.Json != null) await PutIn(c, tx, change.Path, change.Json, change.ExpectedVersion, nowMs);
            else
            {
                await using var del = change.ExpectedVersion is long v and > 0
                    ? Command(c, "DELETE FROM documents WHERE path = @p AND version = @v", ("@p", change.Path), ("@v", v))
                    : Command(c, "DELETE FROM documents WHERE path = @p", ("@p", change.Path));
                del.Transaction = tx;
                if (await del.ExecuteNonQueryAsync(cancel) == 0 && change.ExpectedVersion is > 0)
                    throw new VersionConflictException(change.Path, change.ExpectedVersion, await VersionIn(c, tx, change.Path));
            }
            // Runs after a removal as well as after a write, so a score row may accompany either.
            if (change.Score != null) await UpsertScore(c, tx, change.Score);
        }
        foreach (var (contestId, userId) in batch.Rewards)
        {
            await using var cmd = Command(c, "INSERT INTO rewards (contest_id, user_id, collected_ms) VALUES (@c, @u, @t) ON CONFLICT (contest_id, user_id) DO NOTHING",
                ("@c", contestId), ("@u", userId), ("@t", nowMs));
            cmd.Transaction = tx;
            // An existing row makes DO NOTHING report zero rows. Throwing here also undoes the
            // documents above, so a reward cannot be paid out twice through two batches.
            if (await cmd.ExecuteNonQueryAsync(cancel) != 1) throw new RewardTakenException(contestId);
        }
        await tx.CommitAsync(cancel);
        return true;
    });

    // ---- contests ------------------------------------------------------------------------

    static async Task UpsertScore(DbConnection c, DbTransaction tx, ScoreRow s)
    {
        // The new score replaces the stored one even when it is lower; the statement does not keep
        // the better of the two.
        await using var cmd = Command(c,
            "INSERT INTO scores (contest_id, user_id, score, updated_ms) VALUES (@c, @u, @s, @t) " +
            "ON CONFLICT (contest_id, user_id) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms",
            ("@c", s.ContestId), ("@u", s.UserId), ("@s", s.Score), ("@t", s.UpdatedMs));
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// One statement decides, so two nodes asking together cannot both win. When the WHERE clause
    /// turns the update down, RETURNING gives no row and the answer is false. With a lease of node
    /// a expiring at 1000, node b gets false at 999 and takes it at 1000. Time is the caller's
    /// nowMs, so the nodes' clocks need to agree reasonably well.
    /// </summary>
    public Task<bool> TryHoldLeaseAsync(string name, string holder, long nowMs, long untilMs) => Write(async c =>
    {
        // Taken when free, expired or already ours; the row names its holder, so a node that lost
        // it (paused past its expiry) finds out at its next renewal instead of writing on.
        await using var cmd = Command(c, "INSERT INTO leases (name, holder, expires_ms) VALUES (@n, @h, @u) " +
            "ON CONFLICT (name) DO UPDATE SET holder = excluded.holder, expires_ms = excluded.expires_ms " +
            "WHERE leases.holder = excluded.holder OR leases.expires_ms <= @t RETURNING holder",
            ("@n", name), ("@h", holder), ("@u", untilMs), ("@t", nowMs));
        return await cmd.ExecuteScalarAsync() is string held && held == holder;
    });

    /// <summary>
    /// The insert into scheduled_contests is the claim, and it must come first: its primary key
    /// lets one of several nodes through, and the others see zero rows and return MadeBefore with
    /// nothing changed.
    /// </summary>
    public Task<ScheduledCreation> TryCreateScheduledContestAsync(string contestId, string schedule, long startMs, string json, long nowMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        await using (var claim = Command(c, "INSERT INTO scheduled_contests (contest_id, schedule, start_ms, created_ms) VALUES (@c, @s, @m, @t) ON CONFLICT (contest_id) DO NOTHING",
                         ("@c", contestId), ("@s", schedule), ("@m", startMs), ("@t", nowMs)))
        {
            claim.Transaction = tx;
            if (await claim.ExecuteNonQueryAsync() == 0) return ScheduledCreation.MadeBefore;
        }
        // An id an operator used already (for a contest or for entries) stays theirs; it is recorded
        // as handed out so it is not tried again.
        string events = "events/" + contestId, entries = "events_data/" + contestId;
        // Checks the contest's own document and anything below its entries path. Entries alone are
        // enough to count as taken, since a new contest would otherwise inherit them.
        await using (var taken = Command(c, "SELECT 1 FROM documents WHERE path = @e OR (path >= @a AND path < @b)", ("@e", events), ("@a", entries + "/"), ("@b", entries + "0")))
        {
            taken.Transaction = tx;
            // The commit here is deliberate: it keeps the claim although no contest is written.
            // Returning without it would roll the claim back, and the id would be tried again next
            // time.
            if (await taken.ExecuteScalarAsync() != null) { await tx.CommitAsync(); return ScheduledCreation.IdTaken; }
        }
        // Expecting 0 means a document that appeared since the check is not overwritten; the
        // conflict rolls back the claim with it.
        await PutIn(c, tx, events, json, 0, nowMs);
        await tx.CommitAsync();
        return ScheduledCreation.Created;
    });

    public Task RecordVouchedPurchaseAsync(string transactionId, string userId, long gold, long nowMs) => Write(async c =>
    {
        // The first record stands, with its player and gold. The key is the transaction id alone,
        // so an id recorded for one player is not recorded again for another.
        await using var cmd = Command(c, "INSERT INTO vouched_purchases (transaction_id, user_id, gold, checked_ms) VALUES (@x, @u, @g, @t) ON CONFLICT (transaction_id) DO NOTHING",
            ("@x", transactionId), ("@u", userId), ("@g", gold), ("@t", nowMs));
        await cmd.ExecuteNonQueryAsync();
    });

    /// <summary>
    /// Ids are tested for membership, so repeats count once: x, x and y with 100 and 50 gold give
    /// 150. Ids that are unknown, or recorded for another player, add nothing.
    /// </summary>
    public async Task<long> VouchedGoldAsync(string userId, IReadOnlyCollection<string> transactionIds)
    {
        if (transactionIds.Count == 0) return 0;
        await using var c = await OpenAsync();
        var args = transactionIds.Select((x, i) => ($"@x{i}", (object?)x)).Append(("@u", userId)).ToArray();
        await using var cmd = Command(c, $"SELECT COALESCE(SUM(gold), 0) FROM vouched_purchases WHERE user_id = @u AND transaction_id IN ({string.Join(',', transactionIds.Select((_, i) => $"@x{i}"))})", args);
        // PostgreSQL sums BIGINT into a numeric, which arrives as a decimal, while SQLite gives a
        // long; Convert takes both.
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    public async Task<long?> BreaksUsedUntilAsync(string userId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT until_ms FROM breaks_used WHERE user_id = @u", ("@u", userId));
        return await cmd.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt64(v) : null;
    }

    public Task SetBreaksUsedUntilAsync(string userId, long untilMs) => Write(async c =>
    {
        // Stores the time as given, even if it is earlier than the one already there, so the
        // caller must pass the boundary that should hold from now on.
        await using var cmd = Command(c, "INSERT INTO breaks_used (user_id, until_ms) VALUES (@u, @t) ON CONFLICT (user_id) DO UPDATE SET until_ms = excluded.until_ms",
            ("@u", userId), ("@t", untilMs));
        await cmd.ExecuteNonQueryAsync();
    });

    public async Task<long?> UserCreatedMsAsync(string userId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT created_ms FROM users WHERE user_id = @u", ("@u", userId));
        return await cmd.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt64(v) : null;
    }

    public Task KeepRefusedSaveAsync(string userId, string reason, string json, long nowMs) => Write(async c =>
    {
        // The first refusal starts the count at 1. Later ones replace reason, text and time but
        // add to refused_saves.refusals, the stored count, so the total survives though earlier
        // saves do not.
        await using var cmd = Command(c, "INSERT INTO refused_saves (user_id, reason, json, refused_ms, refusals) VALUES (@u, @r, @j, @t, 1) " +
            "ON CONFLICT (user_id) DO UPDATE SET reason = excluded.reason, json = excluded.json, refused_ms = excluded.refused_ms, refusals = refused_saves.refusals + 1",
            ("@u", userId), ("@r", reason), ("@j", json), ("@t", nowMs));
        await cmd.ExecuteNonQueryAsync();
    });

    public async Task<RefusedSave?> RefusedSaveAsync(string userId)
        => (await RefusedSavesAsync("WHERE user_id = @u", 1, ("@u", userId))).SingleOrDefault();

    public Task<IReadOnlyList<RefusedSave>> ListRefusedSavesAsync(int limit) => RefusedSavesAsync("", limit);

    async Task<IReadOnlyList<RefusedSave>> RefusedSavesAsync(string where, int limit, params (string, object?)[] args)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, $"SELECT user_id, reason, json, refused_ms, refusals FROM refused_saves {where} ORDER BY refused_ms DESC, user_id LIMIT @n",
            [.. args, ("@n", limit)]);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<RefusedSave>();
        while (await r.ReadAsync()) list.Add(new RefusedSave(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)));
        return list;
    }

    public async Task<IReadOnlyList<ScoreRow>> LoadScoresAsync()
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT contest_id, user_id, score, updated_ms FROM scores");
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<ScoreRow>();
        while (await r.ReadAsync()) list.Add(new ScoreRow(r.GetString(0), r.GetString(1), r.GetDouble(2), r.GetInt64(3)));
        return list;
    }

    public Task<bool> TryRecordRewardAsync(string contestId, string userId, long nowMs) => Write(async c =>
    {
        await using var cmd = Command(c, "INSERT INTO rewards (contest_id, user_id, collected_ms) VALUES (@c, @u, @t) ON CONFLICT (contest_id, user_id) DO NOTHING",
            ("@c", contestId), ("@u", userId), ("@t", nowMs));
        // One row means this call recorded the reward, zero that it was there before. The primary
        // key decides, so of two calls at once one gets true.
        return await cmd.ExecuteNonQueryAsync() == 1;
    });

    public async Task<bool> HasRewardAsync(string contestId, string userId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT 1 FROM rewards WHERE contest_id = @c AND user_id = @u", ("@c", contestId), ("@u", userId));
        return await cmd.ExecuteScalarAsync() != null;
    }

    // ---- accounts ------------------------------------------------------------------------

    public Task CreateUserAsync(string userId, long nowMs) => Write(async c =>
    {
        // There is no conflict clause, so an id that already exists surfaces as the database's own
        // exception.
        await using var cmd = Command(c, "INSERT INTO users (user_id, created_ms) VALUES (@u, @t)", ("@u", userId), ("@t", nowMs));
        await cmd.ExecuteNonQueryAsync();
    });

    public async Task<bool> UserExistsAsync(string userId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT 1 FROM users WHERE user_id = @u", ("@u", userId));
        return await cmd.ExecuteScalarAsync() != null;
    }

    public Task DeleteUserAsync(string userId) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        // The tables declare no foreign keys, so nothing is removed by cascade and every table to
        // be emptied has to be named here. Documents, scores and rewards are left alone.
        foreach (var sql in new[] { "DELETE FROM refresh_tokens WHERE user_id = @u", "DELETE FROM identities WHERE user_id = @u",
            "DELETE FROM vouched_purchases WHERE user_id = @u", "DELETE FROM refused_saves WHERE user_id = @u", "DELETE FROM breaks_used WHERE user_id = @u", "DELETE FROM users WHERE user_id = @u" })
        {
            await using var cmd = Command(c, sql, ("@u", userId));
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    });

    public Task<bool> AddIdentityAsync(string userId, string provider, string subject, string? secret, long nowMs) => Write(async c =>
    {
        // The key is provider and subject, so a second claim on the same pair inserts nothing and
        // yields false, even for the same account. One account may hold several identities.
        await using var cmd = Command(c, "INSERT INTO identities (provider, subject, user_id, secret, created_ms) VALUES (@p, @s, @u, @x, @t) ON CONFLICT DO NOTHING",
            ("@p", provider), ("@s", subject), ("@u", userId), ("@x", secret), ("@t", nowMs));
        return await cmd.ExecuteNonQueryAsync() == 1;
    });

    public async Task<Identity?> FindIdentityAsync(string provider, string subject)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT user_id, secret FROM identities WHERE provider = @p AND subject = @s", ("@p", provider), ("@s", subject));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new Identity(r.GetString(0), provider, subject, r.IsDBNull(1) ? null : r.GetString(1)) : null;
    }

    public async Task<IReadOnlyList<Identity>> ListIdentitiesAsync(string userId)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT provider, subject, secret FROM identities WHERE user_id = @u ORDER BY provider", ("@u", userId));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<Identity>();
        while (await r.ReadAsync()) list.Add(new Identity(userId, r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)));
        return list;
    }

    public Task<bool> RemoveIdentityAsync(string userId, string provider) => Write(async c =>
    {
        await using var cmd = Command(c, "DELETE FROM identities WHERE user_id = @u AND provider = @p", ("@u", userId), ("@p", provider));
        // An account may have more than one identity with a provider; they go together, and one or
        // more counts as true.
        return await cmd.ExecuteNonQueryAsync() > 0;
    });

    // ---- refresh tokens ------------------------------------------------------------------

    public Task InsertRefreshTokenAsync(string tokenHash, string userId, string family, long expiresMs) => Write(async c =>
    {
        // Nothing checks the family here. A token stored into a revoked family starts with revoked
        // at 0, yet UseIn refuses it because of the family's mark.
        await using var cmd = Command(c, "INSERT INTO refresh_tokens (token_hash, user_id, family, expires_ms, used, revoked) VALUES (@h, @u, @f, @e, 0, 0)",
            ("@h", tokenHash), ("@u", userId), ("@f", family), ("@e", expiresMs));
        await cmd.ExecuteNonQueryAsync();
    });

    public Task<RefreshUse> UseRefreshTokenAsync(string tokenHash, long nowMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        var use = await UseIn(c, tx, tokenHash, nowMs);
        await tx.CommitAsync();
        return use;
    });

    /// <summary>
    /// Spending the old token and storing the next commit together, so a crash cannot leave the
    /// player with a spent token and no successor. For any status but Valid no successor is stored,
    /// and acting on a reuse is up to the caller, who gets the family in the result.
    /// </summary>
    public Task<RefreshUse> RotateRefreshTokenAsync(string tokenHash, string nextHash, long nextExpiresMs, long nowMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        var use = await UseIn(c, tx, tokenHash, nowMs);
        if (use.Status == RefreshStatus.Valid)
        {
            await using var insert = Command(c, "INSERT INTO refresh_tokens (token_hash, user_id, family, expires_ms, used, revoked) VALUES (@h, @u, @f, @e, 0, 0)",
                ("@h", nextHash), ("@u", use.UserId), ("@f", use.Family), ("@e", nextExpiresMs));
            insert.Transaction = tx;
            await insert.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return use;
    });

    /// <summary>
    /// Tries to spend the token first and asks why only if that failed. It neither commits nor
    /// revokes anything; both are left to the caller.
    /// </summary>
    static async Task<RefreshUse> UseIn(DbConnection c, DbTransaction tx, string tokenHash, long nowMs)
    {
        // Every condition is in the UPDATE itself, so when two requests bring the same token one
        // of them gets the row. A token whose expiry equals nowMs no longer counts as good, which
        // matches the purge.
        await using (var use = Command(c, "UPDATE refresh_tokens SET used = 1 WHERE token_hash = @h AND used = 0 AND revoked = 0 AND expires_ms > @t " +
            "AND NOT EXISTS (SELECT 1 FROM revoked_families f WHERE f.family = refresh_tokens.family) RETURNING user_id, family", ("@h", tokenHash), ("@t", nowMs)))
        {
            use.Transaction = tx;
            await using var r = await use.ExecuteReaderAsync();
            if (await r.ReadAsync()) return new RefreshUse(RefreshStatus.Valid, r.GetString(0), r.GetString(1));
        }
        // The left join keeps the token's row when its family has no mark; column 5 is then NULL,
        // which the status below reads as not revoked.
        await using var look = Command(c, "SELECT t.user_id, t.family, t.expires_ms, t.used, t.revoked, f.family FROM refresh_tokens t " +
            "LEFT JOIN revoked_families f ON f.family = t.family WHERE t.token_hash = @h", ("@h", tokenHash));
        look.Transaction = tx;
        await using var row = await look.ExecuteReaderAsync();
        if (!await row.ReadAsync()) return new RefreshUse(RefreshStatus.Unknown, null, null);
        string uid = row.GetString(0), family = row.GetString(1);
        // The order sets which reason wins. A token that was used and then revoked reports
        // Revoked, and one that was used and has since expired reports Reused. Expired is what
        // remains once the other grounds are ruled out.
        var status = Convert.ToInt64(row.GetValue(4)) != 0 || !row.IsDBNull(5) ? RefreshStatus.Revoked
            : Convert.ToInt64(row.GetValue(3)) != 0 ? RefreshStatus.Reused
            : RefreshStatus.Expired;
        return new RefreshUse(status, uid, family);
    }

    public async Task<bool> IsFamilyRevokedAsync(string family)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT 1 FROM revoked_families WHERE family = @f", ("@f", family));
        return await cmd.ExecuteScalarAsync() != null;
    }

    public Task RevokeRefreshFamilyAsync(string family, long nowMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        // The mark covers tokens stored after this moment, which the UPDATE below cannot reach.
        // Revoking again keeps the first time, from which PurgeAsync counts.
        await using (var mark = Command(c, "INSERT INTO revoked_families (family, revoked_ms) VALUES (@f, @t) ON CONFLICT (family) DO NOTHING", ("@f", family), ("@t", nowMs)))
        {
            mark.Transaction = tx;
            await mark.ExecuteNonQueryAsync();
        }
        await using var cmd = Command(c, "UPDATE refresh_tokens SET revoked = 1 WHERE family = @f", ("@f", family));
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync();
        await tx.CommitAsync();
    });

    public Task<int> PurgeAsync(long nowMs, long closedBeforeMs, long idleBeforeMs) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        int tokens;
        // Expired tokens go first, so a family that loses its last token here can lose its mark in
        // the same run. A purged token is reported as Unknown from then on.
        await using (var cmd = Command(c, "DELETE FROM refresh_tokens WHERE expires_ms <= @t", ("@t", nowMs)))
        {
            cmd.Transaction = tx;
            tokens = await cmd.ExecuteNonQueryAsync();
        }
        // The mark stays while any token of the family is stored, however old it is, since it may
        // be what makes that token refused.
        await using (var cmd = Command(c, "DELETE FROM revoked_families WHERE revoked_ms < @c AND NOT EXISTS (SELECT 1 FROM refresh_tokens t WHERE t.family = revoked_families.family)", ("@c", closedBeforeMs)))
        {
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        // Both conditions must hold, so a long wait still running is not cut short because the
        // address has been quiet. A count that earned no wait has 0 here and passes that test.
        await using (var cmd = Command(c, "DELETE FROM wrong_passwords WHERE updated_ms < @i AND retry_after_ms < @t", ("@i", idleBeforeMs), ("@t", nowMs)))
        {
            cmd.Transaction = tx;
            await cmd.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return tokens;
    });

    /// <summary>
    /// Returns the stored time without comparing it to the clock. It may already have passed, and
    /// is 0 for an address whose failures earned no wait, so the caller compares it with now.
    /// </summary>
    public async Task<long?> SignInWaitAsync(string address)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT retry_after_ms FROM wrong_passwords WHERE address = @a", ("@a", address));
        var v = await cmd.ExecuteScalarAsync();
        return v is null or DBNull ? null : Convert.ToInt64(v);
    }

    /// <summary>
    /// Counting and setting the wait share a transaction, and the count is raised inside the
    /// upsert, so parallel failures are each counted. The waitFor callback runs while the
    /// transaction and any gate are held; it must be quick and must not call the store.
    /// </summary>
    public Task<int> RecordWrongPasswordAsync(string address, long nowMs, Func<int, TimeSpan> waitFor) => Write(async c =>
    {
        await using var tx = await c.BeginTransactionAsync();
        await using var count = Command(c, "INSERT INTO wrong_passwords (address, failures, retry_after_ms, updated_ms) VALUES (@a, 1, 0, @t) " +
            "ON CONFLICT (address) DO UPDATE SET failures = wrong_passwords.failures + 1, updated_ms = excluded.updated_ms RETURNING failures", ("@a", address), ("@t", nowMs));
        count.Transaction = tx;
        int failures = Convert.ToInt32(await count.ExecuteScalarAsync());
        var wait = waitFor(failures);
        // A wait of zero leaves the stored time as it was. With nowMs 1000000 and a wait of 2
        // seconds, the address may try again at 1002000.
        if (wait > TimeSpan.Zero)
        {
            await using var set = Command(c, "UPDATE wrong_passwords SET retry_after_ms = @r WHERE address = @a", ("@a", address), ("@r", nowMs + (long)wait.TotalMilliseconds));
            set.Transaction = tx;
            await set.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
        return failures;
    });

    /// <summary>
    /// Removes the row and not just the wait, so the next wrong password counts as the first again.
    /// </summary>
    public Task ClearWrongPasswordsAsync(string address) => Write(async c =>
    {
        await using var cmd = Command(c, "DELETE FROM wrong_passwords WHERE address = @a", ("@a", address));
        await cmd.ExecuteNonQueryAsync();
    });

    /// <summary>
    /// Flags the tokens stored now. Unlike RevokeRefreshFamilyAsync it writes no mark, so
    /// IsFamilyRevokedAsync does not turn true because of it.
    /// </summary>
    public Task RevokeRefreshTokensOfUserAsync(string userId) => Write(async c =>
    {
        await using var cmd = Command(c, "UPDATE refresh_tokens SET revoked = 1 WHERE user_id = @u", ("@u", userId));
        await cmd.ExecuteNonQueryAsync();
    });

    /// <summary>
    /// The schema, step by step; <paramref name="byteOrder"/> makes text compare byte by byte (path
    /// ranges rely on it). Version 1 is the layout servers made before versions were recorded, so
    /// its statements make nothing that is already there. Add a change as the next version; never
    /// edit one that has shipped.
    /// </summary>
    protected static IReadOnlyList<Migration> Migrations(string byteOrder) =>
    [
        new(1, "documents, scores, rewards, accounts and refresh tokens",
        [
            $"CREATE TABLE IF NOT EXISTS documents (path TEXT{byteOrder} PRIMARY KEY, json TEXT NOT NULL, version BIGINT NOT NULL, updated_ms BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS scores (contest_id TEXT NOT NULL, user_id TEXT NOT NULL, score DOUBLE PRECISION NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (contest_id, user_id))",
            "CREATE TABLE IF NOT EXISTS rewards (contest_id TEXT NOT NULL, user_id TEXT NOT NULL, collected_ms BIGINT NOT NULL, PRIMARY KEY (contest_id, user_id))",
            "CREATE TABLE IF NOT EXISTS users (user_id TEXT PRIMARY KEY, created_ms BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS identities (provider TEXT NOT NULL, subject TEXT NOT NULL, user_id TEXT NOT NULL, secret TEXT, created_ms BIGINT NOT NULL, PRIMARY KEY (provider, subject))",
            "CREATE INDEX IF NOT EXISTS identities_by_user ON identities (user_id)",
            "CREATE TABLE IF NOT EXISTS refresh_tokens (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, family TEXT NOT NULL, expires_ms BIGINT NOT NULL, used INTEGER NOT NULL, revoked INTEGER NOT NULL)",
            "CREATE INDEX IF NOT EXISTS refresh_by_family ON refresh_tokens (family)",
            "CREATE INDEX IF NOT EXISTS refresh_by_user ON refresh_tokens (user_id)",
        ]),
        new(2, "closed sign-ins and wrong-password counts",
        [
            "CREATE TABLE revoked_families (family TEXT PRIMARY KEY, revoked_ms BIGINT NOT NULL)",
            "CREATE TABLE wrong_passwords (address TEXT PRIMARY KEY, failures INTEGER NOT NULL, retry_after_ms BIGINT NOT NULL, updated_ms BIGINT NOT NULL)",
        ]),
        new(3, "refresh tokens by expiry, for the purge",
        [
            "CREATE INDEX refresh_by_expiry ON refresh_tokens (expires_ms)",
        ]),
        new(4, "leases and the contests the schedule made",
        [
            "CREATE TABLE leases (name TEXT PRIMARY KEY, holder TEXT NOT NULL, expires_ms BIGINT NOT NULL)",
            "CREATE TABLE scheduled_contests (contest_id TEXT PRIMARY KEY, schedule TEXT NOT NULL, start_ms BIGINT NOT NULL, created_ms BIGINT NOT NULL)",
        ]),
        new(5, "purchases the server vouched for, refused saves and the sponsor breaks saves used",
        [
            "CREATE TABLE vouched_purchases (transaction_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, gold BIGINT NOT NULL, checked_ms BIGINT NOT NULL)",
            "CREATE INDEX vouched_by_user ON vouched_purchases (user_id)",
            "CREATE TABLE refused_saves (user_id TEXT PRIMARY KEY, reason TEXT NOT NULL, json TEXT NOT NULL, refused_ms BIGINT NOT NULL, refusals BIGINT NOT NULL)",
            "CREATE INDEX refused_by_time ON refused_saves (refused_ms)",
            "CREATE TABLE breaks_used (user_id TEXT PRIMARY KEY, until_ms BIGINT NOT NULL)",
        ]),
        new(6, "which write made each recent version of a save",
        [
            $"CREATE TABLE document_writes (path TEXT{byteOrder} NOT NULL, version BIGINT NOT NULL, write_id TEXT NOT NULL, PRIMARY KEY (path, version))",
        ]),
    ];
}
