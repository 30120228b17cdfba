using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Purchases;

/// <summary>
/// What a store hands over for one paid purchase: the transaction (unique per payment), the
/// product's store identifier, the buyer, when it was paid and the store's signature over all of
/// that. A receipt of the offline test store carries no signature and no buyer.
/// </summary>
public sealed record StoreReceipt(string TransactionId, string ProductId, string? UserId, long PaidAtMs, string? Signature)
{
    /// <summary>The longest transaction id or product id a receipt may carry.</summary>
    public const int MaxIdLength = 128;

    /// <summary>The bytes the signature covers; fields joined by a line feed, which no field may hold.</summary>
    public string SignedText => string.Join('\n', TransactionId, ProductId, UserId ?? "", PaidAtMs.ToString(CultureInfo.InvariantCulture));

    public JsonObject ToJson() => new()
    {
        ["transactionId"] = TransactionId,
        ["productId"] = ProductId,
        ["userId"] = UserId,
        ["paidAt"] = PaidAtMs,
        ["signature"] = Signature,
    };

    /// <summary>A receipt read back from JSON; null when a field is missing, of the wrong kind or out of bounds.</summary>
    public static StoreReceipt? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        string? tx = Text(o["transactionId"]), product = Text(o["productId"]), user = Text(o["userId"]), signature = Text(o["signature"]);
        if (!IsId(tx) || !IsId(product)) return null;
        if (user != null && !IsId(user)) return null;
        if (signature != null && signature.Length > 512) return null;
        if (o["paidAt"] is not JsonValue paid || !paid.TryGetValue(out long paidAt)) return null;
        return new StoreReceipt(tx!, product!, user, paidAt, signature);
    }

    static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>An id is short printable ASCII with no separator in it.</summary>
    public static bool IsId(string? id) => id is { Length: > 0 and <= MaxIdLength } && id.All(c => c is > ' ' and < (char)127);
}
