using Konscious.Security.Cryptography;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Glintwhistle.Services.Auth;

/// <summary>
/// Argon2id password hashes in the encoded form <c>$argon2id$v=19$m=KiB,t=passes,p=lanes$salt$hash</c>.
/// The cost travels with each hash, so it can be raised later and old hashes still verify. The
/// default cost is the current OWASP minimum for Argon2id: 19 MiB of memory, 2 passes, 1 lane.
/// </summary>
public sealed class Argon2idPasswordHash(int memoryKiB = Argon2idPasswordHash.DefaultMemoryKiB, int iterations = Argon2idPasswordHash.DefaultIterations, int parallelism = 1)
{
    public const int DefaultMemoryKiB = 19 * 1024;
    public const int DefaultIterations = 2;
    const int SaltBytes = 16, HashBytes = 32;

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Compute(password, salt, memoryKiB, iterations, parallelism);
        return string.Create(CultureInfo.InvariantCulture,
            $"$argon2id$v=19$m={memoryKiB},t={iterations},p={parallelism}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    /// <summary>True when <paramref name="password"/> matches; a hash that is not ours is a mismatch, never an error.</summary>
    public static bool Verify(string password, string encoded)
    {
        var parts = encoded.Split('$');
        if (parts.Length != 6 || parts[0] != "" || parts[1] != "argon2id" || parts[2] != "v=19") return false;
        int m = 0, t = 0, p = 0;
        foreach (var kv in parts[3].Split(','))
        {
            var pair = kv.Split('=');
            if (pair.Length != 2 || !int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return false;
            switch (pair[0]) { case "m": m = v; break; case "t": t = v; break; case "p": p = v; break; default: return false; }
        }
        // Costs far outside what we write would let a damaged file stall or exhaust the machine.
        if (m < 8 || m > 1024 * 1024 || t < 1 || t > 64 || p < 1 || p > 16) return false;
        byte[] salt, expected;
        try { salt = Convert.FromBase64String(parts[4]); expected = Convert.FromBase64String(parts[5]); }
        catch (FormatException) { return false; }
        if (expected.Length is < 16 or > 64) return false;
        var actual = Compute(password, salt, m, t, p, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    static byte[] Compute(string password, byte[] salt, int memoryKiB, int iterations, int parallelism, int length = HashBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        try
        {
            using var argon = new Argon2id(bytes) { Salt = salt, MemorySize = memoryKiB, Iterations = iterations, DegreeOfParallelism = parallelism };
            return argon.GetBytes(length);
        }
        finally { CryptographicOperations.ZeroMemory(bytes); }
    }
}
