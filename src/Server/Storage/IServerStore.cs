namespace Glintwhistle.Server.Storage;

/// <summary>
/// Everything the server keeps: the database tree cut into documents, accounts and their sign-in
/// identities, refresh tokens, contest scores and collected rewards. SQLite and PostgreSQL both
/// implement it with the same SQL, so a node can move between them without a code change.
/// </summary>
public interface IServerStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>One round trip to the database (for the readiness check); throws when it does not answer.</summary>
    Task PingAsync(CancellationToken cancel);

    // ---- documents -----------------------------------------------------------------------

    Task<StoredDocument?> GetDocumentAsync(string path);

    /// <summary>Every document whose path starts with <paramref name="prefix"/> followed by '/'.</summary>
    Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(string prefix);

    /// <summary>
    /// Writes one document. <paramref name="expectedVersion"/> null writes whatever is there; 0 means
    /// "must not exist yet"; any other number must equal the stored version, or
    /// <see cref="VersionConflictException"/> is thrown and nothing changes. A score row given
    /// alongside is upserted in the same transaction. Returns the new version.
    /// </summary>
    Task<long> PutDocumentAsync(string path, string json, long? expectedVersion, long nowMs, ScoreRow? score = null);

    /// <summary>
    /// Writes one document as <see cref="PutDocumentAsync"/> does and, in the same transaction, notes
    /// that the write named <paramref name="writeId"/> made its new version. The notes of the
    /// document's last <paramref name="keep"/> versions are kept, older ones let go.
    /// </summary>
    Task<long> PutNotedDocumentAsync(string path, string json, long? expectedVersion, long nowMs, string writeId, int keep);

    /// <summary>The version of the document the write named <paramref name="writeId"/> made, while its note is kept; else null.</summary>
    Task<long?> VersionWrittenByAsync(string path, string writeId);

    /// <summary>Removes one document (same version rule); true when there was one.</summary>
    Task<bool> DeleteDocumentAsync(string path, long? expectedVersion);

    /// <summary>Replaces every document under <paramref name="prefix"/> (and the prefix itself) with <paramref name="documents"/>, in one transaction.</summary>
    Task ReplaceSubtreeAsync(string prefix, IReadOnlyList<(string Path, string Json)> documents, long nowMs);

    /// <summary>
    /// The display names (<c>users/uid/name</c>, when it is text) of these players, each cut to
    /// <paramref name="maxLength"/> characters; the database picks the name out, so a leaderboard
    /// moves names only, never whole profiles.
    /// </summary>
    Task<IReadOnlyDictionary<string, string>> DisplayNamesAsync(IReadOnlyList<string> userIds, int maxLength);

    /// <summary>
    /// Writes several documents in one transaction: every prefix in <see cref="DocumentBatch.Cleared"/>
    /// is emptied, then each change is applied under its version rule with its score row, and each
    /// reward is recorded. Any stale version throws <see cref="VersionConflictException"/>, a reward
    /// already recorded throws <see cref="RewardTakenException"/>; either way nothing changes.
    /// </summary>
    Task WriteBatchAsync(DocumentBatch batch, long nowMs, CancellationToken cancel = default);

    // ---- contests ------------------------------------------------------------------------

    Task<IReadOnlyList<ScoreRow>> LoadScoresAsync();

    /// <summary>Records that the player collected the contest's reward; false when it already was.</summary>
    Task<bool> TryRecordRewardAsync(string contestId, string userId, long nowMs);

    Task<bool> HasRewardAsync(string contestId, string userId);

    // ---- the schedule --------------------------------------------------------------------

    /// <summary>
    /// Takes or renews the named lease for <paramref name="holder"/> until <paramref name="untilMs"/>;
    /// true when it is theirs. Another holder's lease is taken only once it has expired.
    /// </summary>
    Task<bool> TryHoldLeaseAsync(string name, string holder, long nowMs, long untilMs);

    /// <summary>
    /// Records that the schedule hands out <paramref name="contestId"/> and writes its definition
    /// to events/, in one transaction. An id recorded before is never written again, even after an
    /// operator removed its contest; an id already used by an operator's contest or its entries is
    /// recorded and left alone.
    /// </summary>
    Task<ScheduledCreation> TryCreateScheduledContestAsync(string contestId, string schedule, long startMs, string json, long nowMs);

    // ---- the save check ------------------------------------------------------------------

    /// <summary>Records that the store's receipt <paramref name="transactionId"/> of this player was checked and pays <paramref name="gold"/>; a receipt checked again changes nothing.</summary>
    Task RecordVouchedPurchaseAsync(string transactionId, string userId, long gold, long nowMs);

    /// <summary>The gold of those of <paramref name="transactionIds"/> the server vouched for to this player.</summary>
    Task<long> VouchedGoldAsync(string userId, IReadOnlyCollection<string> transactionIds);

    /// <summary>Up to when (Unix ms) the player's sponsor breaks have been used by accepted saves, or null when none was.</summary>
    Task<long?> BreaksUsedUntilAsync(string userId);

    /// <summary>Records that accepted saves have used the player's sponsor breaks up to <paramref name="untilMs"/>.</summary>
    Task SetBreaksUsedUntilAsync(string userId, long untilMs);

    /// <summary>When the account was made (Unix ms), or null when there is none.</summary>
    Task<long?> UserCreatedMsAsync(string userId);

    /// <summary>Keeps a refused save for the operators with the reason: the player's latest, with how many were refused in all.</summary>
    Task KeepRefusedSaveAsync(string userId, string reason, string json, long nowMs);

    /// <summary>The refused save kept for this player, or null.</summary>
    Task<RefusedSave?> RefusedSaveAsync(string userId);

    /// <summary>The refused saves kept, the latest refused first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<RefusedSave>> ListRefusedSavesAsync(int limit);

    // ---- accounts ------------------------------------------------------------------------

    Task CreateUserAsync(string userId, long nowMs);
    Task<bool> UserExistsAsync(string userId);
    /// <summary>Removes the account, its identities and its refresh tokens (not its game data).</summary>
    Task DeleteUserAsync(string userId);

    /// <summary>Adds a sign-in identity; false when (provider, subject) already belongs to an account.</summary>
    Task<bool> AddIdentityAsync(string userId, string provider, string subject, string? secret, long nowMs);
    Task<Identity?> FindIdentityAsync(string provider, string subject);
    Task<IReadOnlyList<Identity>> ListIdentitiesAsync(string userId);
    Task<bool> RemoveIdentityAsync(string userId, string provider);

    // ---- wrong passwords -----------------------------------------------------------------

    /// <summary>Until when password sign-ins to this address wait (Unix ms), or null when they need not.</summary>
    Task<long?> SignInWaitAsync(string address);

    /// <summary>Counts one more wrong password for the address and sets its wait to <paramref name="waitFor"/> of the count; returns the count.</summary>
    Task<int> RecordWrongPasswordAsync(string address, long nowMs, Func<int, TimeSpan> waitFor);

    Task ClearWrongPasswordsAsync(string address);

    // ---- refresh tokens ------------------------------------------------------------------

    Task InsertRefreshTokenAsync(string tokenHash, string userId, string family, long expiresMs);

    /// <summary>Marks the token used, once; tells what it found.</summary>
    Task<RefreshUse> UseRefreshTokenAsync(string tokenHash, long nowMs);

    /// <summary>
    /// Uses a refresh token and, when it was good, stores its successor in the same family, in one
    /// transaction: a family revoked at any moment, before or after, never leaves a working successor.
    /// </summary>
    Task<RefreshUse> RotateRefreshTokenAsync(string tokenHash, string nextHash, long nextExpiresMs, long nowMs);

    Task<bool> IsFamilyRevokedAsync(string family);

    /// <summary>Revokes every token of the family, those stored already and any stored later.</summary>
    Task RevokeRefreshFamilyAsync(string family, long nowMs);
    Task RevokeRefreshTokensOfUserAsync(string userId);

    /// <summary>
    /// Removes refresh tokens past their expiry (a used or revoked one is kept until then, so a
    /// replay is still recognised), closed sign-ins with no token left once <paramref name="closedBeforeMs"/>
    /// has passed for them, and wrong-password counts untouched since <paramref name="idleBeforeMs"/>.
    /// Returns how many refresh tokens went.
    /// </summary>
    Task<int> PurgeAsync(long nowMs, long closedBeforeMs, long idleBeforeMs);
}

/// <summary>One document written by a batch: <see cref="Json"/> null removes it; <see cref="ExpectedVersion"/> as in <see cref="IServerStore.PutDocumentAsync"/>.</summary>
public sealed record DocumentChange(string Path, string? Json, long? ExpectedVersion, ScoreRow? Score);

public sealed record DocumentBatch(IReadOnlyList<string> Cleared, IReadOnlyList<DocumentChange> Changes, IReadOnlyList<(string ContestId, string UserId)> Rewards);

public sealed class RewardTakenException(string contestId) : Exception($"the reward of contest '{contestId}' was already collected");

/// <summary>A player's latest save the server refused, why, when, and how many of the player's saves were refused in all.</summary>
public sealed record RefusedSave(string UserId, string Reason, string Json, long RefusedMs, long Refusals);

public enum ScheduledCreation { Created, MadeBefore, IdTaken }

/// <summary>A stored document; <see cref="UpdatedMs"/> is when it was last written (server time, Unix ms).</summary>
public sealed record StoredDocument(string Path, string Json, long Version, long UpdatedMs = 0);

/// <summary>A player's score in a contest; <see cref="UpdatedMs"/> breaks ties (earlier ranks higher).</summary>
public sealed record ScoreRow(string ContestId, string UserId, double Score, long UpdatedMs);

public sealed record Identity(string UserId, string Provider, string Subject, string? Secret);

public enum RefreshStatus { Valid, Unknown, Expired, Revoked, Reused }

public sealed record RefreshUse(RefreshStatus Status, string? UserId, string? Family);

/// <summary>A write that named a version the document no longer has.</summary>
public sealed class VersionConflictException(string path, long? expected, long actual)
    : Exception($"{path} is at version {actual}, not {(expected is 0 ? "absent" : expected?.ToString() ?? "?")}: it was changed by someone else")
{
    public string Path { get; } = path;
    public long Actual { get; } = actual;
}
