namespace Glintwhistle.Services.Database;

/// <summary>
/// Paths are keys joined by '/'. Keys come partly from outside (user ids, contest ids), so every
/// key is checked: a key can never climb out of its node or address a reserved one.
/// </summary>
public static class DatabasePath
{
    public const string InfoRoot = ".info";
    public const int MaxKeyLength = 768;

    /// <summary>Splits and checks a path; the empty path is the root.</summary>
    public static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i == 0 && keys[0] == InfoRoot) continue;
            Check(keys[i]);
        }
        return keys;
    }

    public static string Join(IReadOnlyList<string> keys) => string.Join('/', keys);

    /// <summary>Throws <see cref="ArgumentException"/> when <paramref name="key"/> is not a valid single key.</summary>
    public static void Check(string key)
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"'{Printable(key)}' is not a valid database key (empty, too long, or holds one of . # $ [ ] / or a control character)", nameof(key));
    }

    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength) return false;
        foreach (char c in key)
            if (c is '.' or '#' or '$' or '[' or ']' or '/' || char.IsControl(c)) return false;
        return true;
    }

    static string Printable(string? key) => key == null ? "null" : key.Length > 40 ? key[..40] + "…" : key;
}
