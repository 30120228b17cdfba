/*
 * Turns a raw token string into a VerifiedIdToken, or throws. VerifyAsync splits and parses the
 * token, gets the signing key from KeyAsync, checks the signature and only then reads the claims.
 * KeyAsync answers from a cached key set or calls FetchKeysAsync, which needs DiscoveryAsync first
 * to learn where the keys are. The two dictionaries are the state calls share, so the caching
 * helps only when one instance serves repeated sign-ins.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>
/// Checks an ID token before anything trusts it: an RS256 signature by one of the keys the issuer
/// publishes (found through its discovery document, kept for an hour, fetched again for a key id
/// it has not seen, at most once a minute), the issuer, our client id as its audience (and as the
/// authorised party when it names several), expiry and issue time with a minute's tolerance for
/// clocks, a subject, and the nonce the sign-in sent. Any failure is an
/// <see cref="AuthError.InvalidCredential"/> refusal saying which check failed.
/// </summary>
public sealed class IdTokenVerifier(IReadOnlyList<OidcIssuer> issuers, HttpClient http, IClock clock)
{
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);
    /// <summary>
    /// The first limit is how long a key set answers for the ids it holds; the second stops a run
    /// of tokens with unknown key ids from causing a request each.
    /// </summary>
    static readonly TimeSpan KeysKeptFor = TimeSpan.FromHours(1), RefetchAtMostEvery = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Both caches are keyed by the issuer's URL, not the provider id. Two calls that miss together
    /// may both fetch, and the later write stands.
    /// </summary>
    readonly ConcurrentDictionary<string, KeySet> keys = new();
    readonly ConcurrentDictionary<string, OidcDiscovery> discovered = new();

    sealed record KeySet(DateTime FetchedUtc, IReadOnlyDictionary<string, RSAParameters> ByKid);

    public OidcIssuer? Issuer(string providerId) => issuers.FirstOrDefault(i => i.ProviderId == providerId);

    public async Task<OidcDiscovery> DiscoveryAsync(OidcIssuer issuer, CancellationToken ct = default)
    {
        // A document stays cached as long as this verifier lives. A failed fetch throws before the
        // store below, so the next call tries again.
        if (discovered.TryGetValue(issuer.Issuer, out var d)) return d;
        d = await OidcDiscovery.FetchAsync(issuer, http, ct).ConfigureAwait(false);
        discovered[issuer.Issuer] = d;
        return d;
    }

    /// <summary>
    /// An unknown provider gives OperationNotAllowed, and a failed fetch of discovery or keys keeps
    /// its own error, so a caller can tell an unreachable issuer from a bad token.
    /// </summary>
    public async Task<VerifiedIdToken> VerifyAsync(string providerId, string idToken, string expectedNonce, CancellationToken ct = default)
    {
        var issuer = Issuer(providerId) ?? throw new AuthServiceException(AuthError.OperationNotAllowed, $"'{providerId}' is not a sign-in this game trusts");
        var parts = (idToken ?? "").Split('.');
        if (parts.Length != 3) throw Refused("it is not a signed token");
        JsonObject header, claims;
        byte[] signature;
        // A part that is JSON null or an array fails in AsObject with a NullReferenceException or
        // InvalidOperationException; the filter turns these into the same refusal as bad base64url
        // or bad JSON.
        try
        {
            header = JsonNode.Parse(FromBase64Url(parts[0]))!.AsObject();
            claims = JsonNode.Parse(FromBase64Url(parts[1]))!.AsObject();
            signature = FromBase64Url(parts[2]);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or NullReferenceException) { throw Refused("it does not parse"); }

        // The algorithm is fixed here instead of being taken from the header, and a token naming
        // another one is refused before any key is fetched.
        if (Text(header, "alg") != "RS256") throw Refused("it is not signed with RS256");
        var key = await KeyAsync(issuer, Text(header, "kid") ?? "", ct).ConfigureAwait(false) ?? throw Refused("its signing key is not one the issuer publishes");
        using (var rsa = RSA.Create(key))
        {
            // The signature covers the first two parts exactly as received, joined by the dot.
            // Rebuilding that text from the parsed JSON could change spacing or order and break
            // the match.
            if (!rsa.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
                throw Refused("its signature does not match");
        }

        if (Text(claims, "iss") != issuer.Issuer) throw Refused("it comes from another issuer");
        // The audience may be one string or an array. Array entries that are not strings become
        // null but still count, so our client id beside a number makes two and the authorised
        // party is then required.
        var audiences = claims["aud"] switch
        {
            JsonArray a => a.Select(x => x is JsonValue v && v.TryGetValue<string>(out var s) ? s : null).ToList(),
            JsonValue v when v.TryGetValue<string>(out var s) => new List<string?> { s },
            _ => new List<string?>(),
        };
        if (!audiences.Contains(issuer.ClientId)) throw Refused("it was issued for another client");
        if (audiences.Count > 1 && Text(claims, "azp") != issuer.ClientId) throw Refused("it was issued to another party");

        var now = clock.UtcNow;
        var exp = Time(claims, "exp") ?? throw Refused("it has no expiry");
        // With an expiry of 12:00:00 the token passes until just before 12:01:00 and is refused
        // from then on.
        if (exp + ClockSkew <= now) throw Refused("it has expired");
        var iat = Time(claims, "iat") ?? throw Refused("it has no issue time");
        if (iat - ClockSkew > now) throw Refused("it was issued in the future");
        if (Time(claims, "nbf") is DateTime nbf && nbf - ClockSkew > now) throw Refused("it is not valid yet");

        var nonce = Text(claims, "nonce");
        // An empty expected nonce is refused, so a caller cannot skip the check by passing none.
        // The comparison takes the same time wherever equally long values differ.
        if (string.IsNullOrEmpty(expectedNonce) || nonce == null
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(nonce), Encoding.UTF8.GetBytes(expectedNonce)))
            throw Refused("its nonce is not the one this sign-in sent");
        var sub = Text(claims, "sub");
        if (string.IsNullOrEmpty(sub) || sub.Length > 255) throw Refused("it names no subject");
        // An address the issuer marks with a JSON false as unverified is dropped, but the sign-in
        // goes on with a null e-mail.
        var email = claims["email_verified"] is JsonValue ev && ev.TryGetValue<bool>(out var verified) && !verified ? null : Text(claims, "email");
        return new VerifiedIdToken(providerId, issuer.Issuer, sub, email, exp, nonce);
    }

    static AuthServiceException Refused(string why) => new(AuthError.InvalidCredential, "the ID token was refused: " + why);

    static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static DateTime? Time(JsonObject o, string name)
    {
        // Null covers both a missing claim and one that is not a number: VerifyAsync refuses that
        // for exp and iat, and passes over it for nbf.
        if (o[name] is not JsonValue v) return null;
        if (v.TryGetValue<long>(out var l)) return DateTime.UnixEpoch.AddSeconds(l);
        // Reached by numbers that are not whole, such as 1700000000.5, which the long read above
        // rejects.
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) < 1e11) return DateTime.UnixEpoch.AddSeconds(d);
        return null;
    }

    async Task<RSAParameters?> KeyAsync(OidcIssuer issuer, string kid, CancellationToken ct)
    {
        var now = clock.UtcNow;
        keys.TryGetValue(issuer.Issuer, out var set);
        if (set != null && now - set.FetchedUtc < KeysKeptFor && set.ByKid.TryGetValue(kid, out var hit)) return hit;
        // For a set fetched at 12:00:00, an unknown key id at 12:00:40 is refused from the cache,
        // while at 12:01:10 it leads to a new fetch.
        if (set != null && now - set.FetchedUtc < RefetchAtMostEvery) return set.ByKid.TryGetValue(kid, out hit) ? hit : null;
        // If the fetch throws, the old set stays in the cache with its old time.
        set = new KeySet(now, await FetchKeysAsync(issuer, ct).ConfigureAwait(false));
        keys[issuer.Issuer] = set;
        return set.ByKid.TryGetValue(kid, out hit) ? hit : null;
    }

    async Task<IReadOnlyDictionary<string, RSAParameters>> FetchKeysAsync(OidcIssuer issuer, CancellationToken ct)
    {
        var discovery = await DiscoveryAsync(issuer, ct).ConfigureAwait(false);
        JsonNode jwks;
        try { jwks = JsonNode.Parse(await http.GetStringAsync(discovery.JwksUri, ct).ConfigureAwait(false))!; }
        catch (HttpRequestException e) { throw new AuthServiceException(AuthError.NetworkRequestFailed, $"the keys of {issuer.Issuer} could not be fetched: {e.Message}"); }
        catch (Exception e) when (e is JsonException or NullReferenceException) { throw new AuthServiceException(AuthError.Failure, $"the keys of {issuer.Issuer} do not parse"); }
        var result = new Dictionary<string, RSAParameters>();
        foreach (var k in jwks["keys"] as JsonArray ?? [])
        {
            // A key that states no use or no algorithm is kept; only one that names a different
            // use or algorithm is passed over.
            if (k is not JsonObject o || Text(o, "kty") != "RSA" || (Text(o, "use") is string use && use != "sig")) continue;
            if (Text(o, "alg") is string alg && alg != "RS256") continue;
            var n = Text(o, "n");
            var e = Text(o, "e");
            if (n == null || e == null) continue;
            // A key without an id is stored under the empty string, which is also what VerifyAsync
            // looks up for a header without one. A repeated id keeps the last key, and a malformed
            // key is skipped so the others stay usable.
            try { result[Text(o, "kid") ?? ""] = new RSAParameters { Modulus = FromBase64Url(n), Exponent = FromBase64Url(e) }; }
            catch (FormatException) { }
        }
        return result;
    }

    public static byte[] FromBase64Url(string s)
    {
        var b = s.Replace('-', '+').Replace('_', '/');
        // Restores the padding base64url leaves off: a 256-byte signature arrives as 342
        // characters, remainder 2, and gets two signs to make 344. A remainder of 1 cannot come
        // from whole bytes.
        switch (b.Length % 4)
        {
            case 2: b += "=="; break;
            case 3: b += "="; break;
            case 1: throw new FormatException("not base64url");
        }
        return Convert.FromBase64String(b);
    }
}
