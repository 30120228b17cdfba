using System.Text.Json;
using System.Text.Json.Nodes;
using Glintwhistle.Server.Storage;

namespace Glintwhistle.Server.Economy;

/// <summary>
/// Holds a player's save written to the server against the one accepted before (or, for the
/// first, against a fresh game since the account was made), with what the server itself granted
/// between: receipts it vouched for and contest rewards it recorded. A refused save is kept aside
/// for the operators with its reason.
/// </summary>
public sealed class SaveReview(IServerStore store, SaveCheck check)
{
    /// <summary>Why the save cannot be taken, or null when it can.</summary>
    public async Task<string?> RefusalAsync(string userId, StoredDocument? current, JsonNode save, long nowMs)
    {
        SaveFigures next;
        try { next = Figures(save); }
        catch (InvalidDataException e) { return "the save is not one the game writes: " + e.Message; }
        SaveFigures? accepted = null;
        // A stored save the figures cannot be read from (kept from before saves were checked) is
        // no measure; the new one is then held against a fresh game since the account was made.
        try { if (current != null) accepted = Figures(JsonNode.Parse(current.Json)); }
        catch (Exception e) when (e is InvalidDataException or JsonException) { }
        var last = accepted ?? SaveFigures.Fresh;
        long since = accepted != null ? current!.UpdatedMs : await store.UserCreatedMsAsync(userId) ?? nowMs;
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
        return check.Refusal(last, next, (nowMs - since) / 1000.0, since / 1000.0, new SaveCheck.Grants(purchaseGold, contestGold, contestTokens));
    }

    static SaveFigures Figures(JsonNode? save) => SaveFigures.Read(JsonSerializer.SerializeToElement(save));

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
