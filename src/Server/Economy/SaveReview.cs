using Glintwhistle.Server.Storage;
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Economy;

/// <summary>
/// Holds a player's save written to the server against the one accepted before (or, for the
/// first, against a fresh game since the account was made), with what the server itself granted
/// between: receipts it vouched for and contest rewards it recorded. A refused save is kept aside
/// for the operators with its reason.
/// </summary>
public sealed class SaveReview(IServerStore store, SaveCheck check)
{
    /// <summary>Players whose accepted save's figures are kept in memory, so the next save need not read the stored one again.</summary>
    public const int KeptFigures = 20_000;
    readonly ConcurrentDictionary<string, (long Version, long UpdatedMs, SaveFigures Figures)> accepted = new(StringComparer.Ordinal);

    /// <summary>What the review found: why the save cannot be taken (null when it can), its figures when they could be read, and how far its tokens used the sponsor breaks.</summary>
    public sealed record Verdict(string? Refusal, SaveFigures? Figures, long? BreaksUsedUntilMs = null);

    /// <summary>Reviews the save <paramref name="saveJson"/> (its stored text) written over <paramref name="current"/>.</summary>
    public async Task<Verdict> ReviewAsync(string userId, StoredDocument? current, string saveJson, long nowMs)
    {
        SaveFigures next;
        try { next = Read(saveJson); }
        catch (Exception e) when (e is InvalidDataException or JsonException) { return new Verdict("the save is not one the game writes: " + e.Message, null); }
        var last = current == null ? null : Accepted(userId, current);
        long since = last != null ? current!.UpdatedMs : await store.UserCreatedMsAsync(userId) ?? nowMs;
        last ??= SaveFigures.Fresh;
        var newPurchases = next.GrantedPurchases.Where(x => !last.GrantedPurchases.Contains(x)).ToList();
        long purchaseGold = await store.VouchedGoldAsync(userId, newPurchases);
        long contestGold = 0, contestTokens = 0;
        foreach (var id in next.CollectedContests.Where(x => !last.CollectedContests.Contains(x)))
        {
            if (!Glintwhistle.Services.Database.DatabasePath.IsValidKey(id) || !await store.HasRewardAsync(id, userId)) continue;
            var (gold, tokens) = await BestTierAsync(id);
            contestGold += gold;
            contestTokens += tokens;
        }
        // Breaks are counted from when saves last used them (from the account's start before any did),
        // an hour's at most or the time since the save before; they are looked up only when tokens or
        // gold grew, which only they may pay for.
        long breaksFrom = nowMs;
        if (next.AdTokens > last.AdTokens || next.Gold > last.Gold)
            breaksFrom = Math.Max(await store.BreaksUsedUntilAsync(userId) ?? await store.UserCreatedMsAsync(userId) ?? nowMs,
                nowMs - Math.Max((long)(SaveCheck.MostBreakSecondsInHand * 1000), nowMs - since));
        var grants = new SaveCheck.Grants(purchaseGold, contestGold, contestTokens, (nowMs - breaksFrom) / 1000.0);
        var refusal = check.Refusal(last, next, (nowMs - since) / 1000.0, since / 1000.0, grants, out double breaksUsed);
        return new Verdict(refusal, next, breaksUsed > 0 ? breaksFrom + (long)(breaksUsed * check.BreakSeconds * 1000) : null);
    }

    /// <summary>Records the breaks the save just stored used, and notes its figures at <paramref name="version"/> at <paramref name="storedMs"/>, for the player's next save.</summary>
    public async Task StoredAsync(string userId, long version, long storedMs, Verdict verdict)
    {
        if (verdict.BreaksUsedUntilMs is long until) await store.SetBreaksUsedUntilAsync(userId, until);
        var figures = verdict.Figures!;
        if (accepted.Count >= KeptFigures) accepted.Clear();
        accepted[userId] = (version, storedMs, figures);
    }

    /// <summary>
    /// The figures of the stored save, from memory when this node stored that version, else read
    /// from its text. A stored save they cannot be read from (kept from before saves were checked)
    /// is no measure: null, and the new one is held against a fresh game since the account was made.
    /// </summary>
    SaveFigures? Accepted(string userId, StoredDocument current)
    {
        if (accepted.TryGetValue(userId, out var kept) && kept.Version == current.Version && kept.UpdatedMs == current.UpdatedMs) return kept.Figures;
        try { return Read(current.Json); }
        catch (Exception e) when (e is InvalidDataException or JsonException) { return null; }
    }

    static SaveFigures Read(string json) => SaveFigures.Read(json);

    /// <summary>The most gold and ad tokens any tier of the contest pays (the player collected one tier).</summary>
    async Task<(long Gold, long Tokens)> BestTierAsync(string contestId)
    {
        var doc = await store.GetDocumentAsync("events/" + contestId);
        if (doc == null || JsonNode.Parse(doc.Json)?["rewards"] is not JsonObject tiers) return (0, 0);
        long gold = 0, tokens = 0;
        foreach (var (_, tier) in tiers)
        {
            gold = Math.Max(gold, Whole(tier?["goldAmount"]));
            tokens = Math.Max(tokens, Whole(tier?["tockenAmount"]));
        }
        return (gold, tokens);
    }

    static long Whole(JsonNode? n) => n is JsonValue v && v.TryGetValue(out long x) ? Math.Max(0, x) : n is JsonValue d && d.TryGetValue(out double y) && double.IsFinite(y) ? (long)Math.Max(0, y) : 0;
}
