using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Purchases;

/// <summary>
/// Signs and checks receipts with an HMAC-SHA256 key that only the signing side holds. The game
/// never has the key: it asks the side that holds it to check a receipt.
/// </summary>
public sealed class ReceiptSigner
{
    public const int MinKeyBytes = 32;
    readonly byte[] key;

    public ReceiptSigner(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < MinKeyBytes) throw new ArgumentException($"a receipt key needs at least {MinKeyBytes} bytes", nameof(key));
        this.key = (byte[])key.Clone();
    }

    public StoreReceipt Sign(StoreReceipt receipt) => receipt with { Signature = Compute(receipt) };

    /// <summary>True when the receipt carries the signature this key makes for it.</summary>
    public bool IsGenuine(StoreReceipt receipt)
    {
        if (receipt.Signature == null) return false;
        byte[] given;
        try { given = Convert.FromBase64String(receipt.Signature); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(given, HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(receipt.SignedText)));
    }

    string Compute(StoreReceipt receipt) => Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(receipt.SignedText)));
}
