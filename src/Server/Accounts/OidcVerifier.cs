using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Accounts;

/// <summary>An OpenID Connect issuer the server trusts: its name as a sign-in provider, its issuer URL and our client id there.</summary>
public sealed class OidcProviderSettings
{
    public string Name { get; set; } = "";
    public string Issuer { get; set; } = "";
    public string Audience { get; set; } = "";
}

/// <summary>
/// Checks an ID token from a trusted issuer: RS256 signature against the issuer's published keys
/// (found through its discovery document, cached, fetched again for an unknown key id), issuer,
/// audience, expiry and not-before, with a minute of clock tolerance.
/// </summary>
public sealed class OidcVerifier(IReadOnlyList<OidcProviderSettings> providers, HttpClient http, TimeProvider time)
{
    static readonly TimeSpan Skew = TimeSpan.FromMinutes(1), KeyLifetime = TimeSpan.FromHours(1), RefetchPause = TimeSpan.FromMinutes(1);
    readonly ConcurrentDictionary<string, (DateTimeOffset Fetched, Dictionary<string, RSAParameters> Keys)> keys = new();

    public sealed record Verified(string Provider, string Subject, string? Email);

    public OidcProviderSettings? Provider(string name) => providers.FirstOrDefault(p => p.Name == name);

    public async Task<Verified> VerifyAsync(string providerName, string idToken)
    {
        var provider = Provider(providerName) ?? throw new AuthException(400, $"'{providerName}' is not a sign-in provider of this server", "operation-not-allowed");
        var parts = idToken.Split('.');
        if (parts.Length != 3) throw Invalid("it is not a signed token");
        JsonObject header, payload;
        try
        {
            header = JsonNode.Parse(AccessTokens.FromBase64Url(parts[0]))!.AsObject();
            payload = JsonNode.Parse(AccessTokens.FromBase64Url(parts[1]))!.AsObject();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException) { throw Invalid("it does not parse"); }
        if ((string?)header["alg"] != "RS256") throw Invalid("it is not signed with RS256");
        var kid = (string?)header["kid"] ?? "";
        var key = await KeyAsync(provider, kid) ?? throw Invalid("its signing key is not one the issuer publishes");
        using (var rsa = RSA.Create(key))
        {
            var signed = Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]);
            byte[] signature;
            try { signature = AccessTokens.FromBase64Url(parts[2]); }
            catch (FormatException) { throw Invalid("its signature does not parse"); }
            if (!rsa.VerifyData(signed, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)) throw Invalid("its signature does not match");
        }
        if ((string?)payload["iss"] != provider.Issuer) throw Invalid("it comes from another issuer");
        bool audienceOk = payload["aud"] switch
        {
            JsonArray a => a.Any(x => (string?)x == provider.Audience),
            JsonValue v => (string?)v == provider.Audience,
            _ => false,
        };
        if (!audienceOk) throw Invalid("it was issued for another client");
        var now = time.GetUtcNow();
        if (payload["exp"] is not JsonValue exp || DateTimeOffset.FromUnixTimeSeconds((long)exp.GetValue<double>()) + Skew <= now) throw Invalid("it has expired");
        if (payload["nbf"] is JsonValue nbf && DateTimeOffset.FromUnixTimeSeconds((long)nbf.GetValue<double>()) - Skew > now) throw Invalid("it is not valid yet");
        var sub = (string?)payload["sub"];
        if (string.IsNullOrEmpty(sub)) throw Invalid("it names no subject");
        return new Verified(provider.Name, sub, (string?)payload["email"]);
    }

    static AuthException Invalid(string why) => new(401, "the ID token was refused: " + why, "invalid-credential");

    async Task<RSAParameters?> KeyAsync(OidcProviderSettings provider, string kid)
    {
        var now = time.GetUtcNow();
        if (keys.TryGetValue(provider.Name, out var cached) && now - cached.Fetched < KeyLifetime)
        {
            if (cached.Keys.TryGetValue(kid, out var hit)) return hit;
            // An unknown key id fetches the keys again (the issuer may have rotated), but at most once a minute.
            if (now - cached.Fetched < RefetchPause) return null;
        }
        var fresh = await FetchKeysAsync(provider);
        keys[provider.Name] = (now, fresh);
        return fresh.TryGetValue(kid, out var key) ? key : null;
    }

    async Task<Dictionary<string, RSAParameters>> FetchKeysAsync(OidcProviderSettings provider)
    {
        var discovery = JsonNode.Parse(await http.GetStringAsync(CheckedUri(provider.Issuer.TrimEnd('/') + "/.well-known/openid-configuration")))!;
        var jwksUri = (string?)discovery["jwks_uri"] ?? throw new AuthException(502, $"the issuer {provider.Issuer} publishes no keys");
        var jwks = JsonNode.Parse(await http.GetStringAsync(CheckedUri(jwksUri)))!;
        var result = new Dictionary<string, RSAParameters>();
        foreach (var k in jwks["keys"]?.AsArray() ?? [])
        {
            if (k == null || (string?)k["kty"] != "RSA" || (string?)k["use"] is string use && use != "sig") continue;
            result[(string?)k["kid"] ?? ""] = new RSAParameters
            {
                Modulus = AccessTokens.FromBase64Url((string)k["n"]!),
                Exponent = AccessTokens.FromBase64Url((string)k["e"]!),
            };
        }
        return result;
    }

    /// <summary>Keys are fetched over HTTPS; plain HTTP only from this machine (a test's own issuer).</summary>
    static Uri CheckedUri(string text)
    {
        var uri = new Uri(text);
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return uri;
        throw new AuthException(502, $"the issuer's address {uri} is not HTTPS");
    }
}

/// <summary>A refused sign-in or account request, with its HTTP status.</summary>
/// <summary>A refused sign-in or account request: its HTTP status, and a code that names the reason for the client.</summary>
public sealed class AuthException(int status, string message, string code = "failure") : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;
    /// <summary>Set on a refusal for load (429, 503): how long to wait before asking again.</summary>
    public int? RetryAfterSeconds { get; init; }
}
