/*
 * Turns a password into a self-describing Argon2id string and checks a password against one. Hash
 * and Verify share Compute, so both derive the same way; Hash takes its cost from the constructor,
 * while the static Verify takes it from the string.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Konscious.Security.Cryptography;

namespace Glintwhistle.Server.Accounts;

/// <summary>
/// Argon2id password hashes in the usual encoded form <c>$argon2id$v=19$m=…,t=…,p=…$salt$hash</c>,
/// so the cost can be raised later and old hashes still verify.
/// </summary>
public sealed class PasswordHasher(int memoryKiB = 19 * 1024, int iterations = 2, int parallelism = 1)
{
    /// <summary>
    /// Verify reads the salt from the string, so its size can change freely, but a new HashBytes
    /// makes every stored hash fail, as the lengths would differ.
    /// </summary>
    const int SaltBytes = 16, HashBytes = 32;

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Compute(password, salt, memoryKiB, iterations, parallelism);
        return $"$argon2id$v=19$m={memoryKiB},t={iterations},p={parallelism}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string encoded)
    {
        // The leading '$' makes parts[0] empty, hence six parts; Base64 has no '$' to split on.
        var parts = encoded.Split('$');
        if (parts.Length != 6 || parts[1] != "argon2id") return false;
        var cost = parts[3].Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var salt = Convert.FromBase64String(parts[4]);
        var expected = Convert.FromBase64String(parts[5]);
        var actual = Compute(password, salt, cost["m"], cost["t"], cost["p"]);
        // Compares in time that does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    static byte[] Compute(string password, byte[] salt, int memoryKiB, int iterations, int parallelism)
    {
        using var argon = new Argon2id(Encoding.UTF8.GetBytes(password))
        {
            Salt = salt,
            MemorySize = memoryKiB,
            Iterations = iterations,
            DegreeOfParallelism = parallelism,
        };
        return argon.GetBytes(HashBytes);
    }
}
