using System.Text.RegularExpressions;

namespace Glintwhistle.Engine;

/// <summary>
/// Takes what must never be written down out of a log line: e-mail addresses, tokens (signed web
/// tokens, bearer credentials, long random words) and the value of anything named a password,
/// token, secret or key. A player sends their log to us; it must not carry their account.
/// </summary>
public static partial class LogRedaction
{
    public const string Hidden = "<hidden>";

    [GeneratedRegex(@"[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)*\.[A-Za-z]{2,}")]
    private static partial Regex Email();

    // header.payload.signature, each part base64url
    [GeneratedRegex(@"\beyJ[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+(\.[A-Za-z0-9_\-]*)?")]
    private static partial Regex WebToken();

    [GeneratedRegex(@"(?i)\b(bearer|basic)\s+[A-Za-z0-9._~+/=\-]+")]
    private static partial Regex Credential();

    // name=value, name: value, "name":"value" where the name speaks of a secret; a plain number
    // is a count ("adTokens = 12"), not a secret.
    [GeneratedRegex(@"(?i)(""?[A-Za-z_\-]*(password|passwd|token|secret|apikey|api_key|credential|authorization|operatorkey|signingkey)[A-Za-z_\-]*""?\s*[:=]\s*""?)(?![0-9.]+(?:[\s"",;&}]|$))([^\s"",;&}]+)")]
    private static partial Regex NamedSecret();

    // A word of 40 or more base64url characters with capitals, small letters and digits in it, not
    // part of a path or a file name: a random credential (a refresh token is 43), whatever it is called.
    [GeneratedRegex(@"(?<![A-Za-z0-9_\-/.\\])(?=[A-Za-z0-9_\-]*[0-9])(?=[A-Za-z0-9_\-]*[A-Z])(?=[A-Za-z0-9_\-]*[a-z])[A-Za-z0-9_\-]{40,}(?![A-Za-z0-9_\-/.\\])")]
    private static partial Regex LongRandom();

    /// <summary>The line with every secret it holds replaced by <see cref="Hidden"/>.</summary>
    public static string Clean(string line)
    {
        if (string.IsNullOrEmpty(line)) return line;
        line = WebToken().Replace(line, Hidden);
        line = Credential().Replace(line, m => m.Groups[1].Value + " " + Hidden);
        line = NamedSecret().Replace(line, m => m.Groups[1].Value + Hidden);
        line = Email().Replace(line, Hidden);
        line = LongRandom().Replace(line, Hidden);
        return line;
    }
}
