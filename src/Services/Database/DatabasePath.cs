namespace Glintwhistle.Services.Database;

/// <summary>
/// Paths are keys joined by '/'. Keys come partly from outside (user ids, contest ids, the stored
/// file), so every key is checked the same way wherever it comes from, and a bad one is refused,
/// never rewritten: a key can never climb out of its node, address a reserved one or change on
/// its way to the file.
/// </summary>
public static class DatabasePath
{
    public const string InfoRoot = ".info";
    public const int MaxKeyLength = 768;

    /// <summary>Splits and checks a path; the empty path (or a lone '/') is the root. One leading and one trailing '/' are allowed.</summary>
    public static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var inner = path.AsSpan();
        if (inner.StartsWith("/")) inner = inner[1..];
        if (inner.EndsWith("/")) inner = inner[..^1];
        if (inner.IsEmpty) return [];
        var keys = inner.ToString().Split('/');
        for (int i = 0; i < keys.Length; i++)
        {
            if (i == 0 && keys[0] == InfoRoot) continue;
            if (keys[i].Length == 0) throw new ArgumentException($"'{Printable(path)}' has an empty key between two '/'", nameof(path));
            Check(keys[i]);
        }
        return keys;
    }

    public static string Join(IReadOnlyList<string> keys) => string.Join('/', keys);

    /// <summary>Throws <see cref="ArgumentException"/> when <paramref name="key"/> is not a valid single key.</summary>
    public static void Check(string key)
    {
        if (!IsValidKey(key))
            throw new ArgumentException($"'{Printable(key)}' is not a valid database key ({WhyInvalid(key)})", nameof(key));
    }

    public static bool IsValidKey(string? key) => WhyInvalid(key) == null;

    /// <summary>Why <paramref name="key"/> cannot be a key, or null when it can.</summary>
    public static string? WhyInvalid(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "it is empty";
        if (key.Length > MaxKeyLength) return $"it is longer than {MaxKeyLength} characters";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c is '.' or '#' or '$' or '[' or ']' or '/') return $"it holds '{c}'";
            if (char.IsControl(c)) return $"it holds the control character U+{(int)c:X4}";
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"it holds a lone UTF-16 surrogate U+{(int)c:X4}";
        }
        return null;
    }

    /// <summary>True when <paramref name="text"/> has no lone UTF-16 surrogate, so it survives the trip to UTF-8 unchanged.</summary>
    public static bool IsWellFormedText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    static string Printable(string? key)
    {
        if (key == null) return "null";
        var shown = key.Length > 40 ? key[..40] + "…" : key;
        var sb = new System.Text.StringBuilder(shown.Length);
        foreach (char c in shown) sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
