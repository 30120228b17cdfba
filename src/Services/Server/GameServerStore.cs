using Glintwhistle.Services.Purchases;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Server;

/// <summary>
/// The purchase side of our game server: its test store's checkout, which issues a signed receipt
/// without charging anything, and the receipt check the game asks before it grants gold.
/// </summary>
public sealed class GameServerStore(GameServerClient client)
{
    public const string TestPurchasePath = "v1/store/test-purchase", CheckPath = "v1/store/receipts/check";

    /// <summary>A receipt for <paramref name="productId"/> signed by the server, for the signed-in player.</summary>
    public async Task<StoreReceipt> BuyTestProductAsync(string productId)
    {
        var (body, _) = await client.SendAsync(HttpMethod.Post, TestPurchasePath, new JsonObject { ["productId"] = productId }).ConfigureAwait(false);
        return StoreReceipt.FromJson(body["receipt"]) ?? throw new GameServerException(502, "the game server's test store sent no usable receipt");
    }

    /// <summary>The server's word on a receipt: the gold it is good for, or null when it is not genuine or not this player's.</summary>
    public async Task<int?> CheckAsync(StoreReceipt receipt)
    {
        var (body, _) = await client.SendAsync(HttpMethod.Post, CheckPath, new JsonObject { ["receipt"] = receipt.ToJson() }).ConfigureAwait(false);
        if (body["valid"] is not JsonValue v || !v.TryGetValue(out bool valid) || !valid) return null;
        return body["gold"] is JsonValue g && g.TryGetValue(out int gold) && gold > 0 ? gold : null;
    }
}
