using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glintwhistle.Server.Access;

namespace Glintwhistle.Server.Accounts;

/// <summary>
/// Short-lived signed access tokens: compact JWTs (HS256) naming the user, the role and the expiry.
/// The signing key comes from the server's secrets; a token signed by another key, altered or
/// expired is refused.
/// </summary>
public sealed class AccessTokens(byte[] signingKey, TimeProvider time, TimeSpan lifetime)
{
    const string Issuer = "glintwhistle-server";
    static readonly string Header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8);

    public TimeSpan Lifetime => lifetime;

    /// <param name="sessionId">The sign-in the token belongs to; closing that sign-in ends the token at once.</param>
    public string Issue(string subject, bool isOperator, string? sessionId = null)
    {
        var now = time.GetUtcNow();
        var payload = new JsonObject
        {
            ["iss"] = Issuer,
            ["sub"] = subject,
            ["role"] = isOperator ? "operator" : "player",
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.Add(lifetime).ToUnixTimeMilliseconds() / 1000.0,
        };
        if (sessionId != null) payload["sid"] = sessionId;
        var body = Header + "." + Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>The principal a token stands for, or <see cref="Principal.Nobody"/> when it is not valid now.</summary>
    public Principal Verify(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return Principal.Nobody;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Header || !parts.All(IsBase64Url)) return Principal.Nobody;
        byte[] signature;
        try { signature = FromBase64Url(parts[2]); }
        catch (FormatException) { return Principal.Nobody; }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(parts[0] + "." + parts[1]))) return Principal.Nobody;
        try
        {
            var payload = JsonNode.Parse(FromBase64Url(parts[1]))!.AsObject();
            if ((string?)payload["iss"] != Issuer) return Principal.Nobody;
            long expMs = (long)(payload["exp"]!.GetValue<double>() * 1000);
            if (time.GetUtcNow().ToUnixTimeMilliseconds() >= expMs) return Principal.Nobody;
            var sub = (string?)payload["sub"];
            bool op = (string?)payload["role"] == "operator";
            var sid = payload["sid"] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
            // A player's token always names its sign-in; one without could not be closed by signing out.
            if (sub == null || (!op && sid == null)) return Principal.Nobody;
            return new Principal(op ? null : sub, op, expMs, sid);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException) { return Principal.Nobody; }
    }

    /// <summary>Unpadded base64url only: '=' padding or any other character makes a second spelling of one token.</summary>
    static bool IsBase64Url(string part) => part.Length % 4 != 1 && part.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    byte[] Sign(string text) => HMACSHA256.HashData(signingKey, Encoding.ASCII.GetBytes(text));

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
