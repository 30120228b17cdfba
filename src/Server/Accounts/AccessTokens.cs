using Glintwhistle.Server.Access;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using System.Security.Cryptography;

namespace Glintwhistle.Server.Accounts;

/// <summary>
/// Short-lived signed access tokens: JWTs (HS256) made and checked by Microsoft.IdentityModel's
/// JsonWebTokenHandler, naming the user, the role, the sign-in session and the expiry. Each token's
/// header carries the <c>kid</c> of the key that signed it (derived from the key, so every node
/// agrees without being told), and tokens from the previous keys still verify: the signing key can
/// be rotated without signing every player out. A token signed by another key, altered, unsigned,
/// for another issuer or audience, or expired by the server's clock is refused.
/// </summary>
public sealed class AccessTokens
{
    const string Issuer = "glintwhistle-server", Audience = "glintwhistle-players";
    readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false, MapInboundClaims = false };
    readonly SigningCredentials signing;
    readonly TokenValidationParameters validation;
    readonly TimeProvider time;
    readonly TimeSpan lifetime;

    /// <param name="previousKeys">Keys that signed tokens before <paramref name="signingKey"/> did; their tokens are still accepted.</param>
    public AccessTokens(byte[] signingKey, TimeProvider time, TimeSpan lifetime, IEnumerable<byte[]>? previousKeys = null)
    {
        this.time = time;
        this.lifetime = lifetime;
        var current = Key(signingKey);
        signing = new SigningCredentials(current, SecurityAlgorithms.HmacSha256);
        validation = new TokenValidationParameters
        {
            ValidIssuer = Issuer,
            ValidAudience = Audience,
            IssuerSigningKeys = [current, .. (previousKeys ?? []).Select(Key)],
            // The key is chosen by the token's kid; a token naming no key we hold is refused.
            TryAllIssuerSigningKeys = false,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            // Expiry by the server's own clock, to the second, with no grace.
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = time.GetUtcNow().UtcDateTime;
                return expires is DateTime e && now < e && (notBefore is not DateTime nb || nb <= now);
            },
        };
    }

    static SymmetricSecurityKey Key(byte[] bytes) => new(bytes) { KeyId = KeyId(bytes) };

    /// <summary>The name a key goes by in token headers: the start of its SHA-256, so it tells nothing of the key.</summary>
    public static string KeyId(byte[] key) => Convert.ToHexStringLower(SHA256.HashData(key))[..16];

    public TimeSpan Lifetime => lifetime;

    /// <param name="sessionId">The sign-in the token belongs to; closing that sign-in ends the token at once.</param>
    public string Issue(string subject, bool isOperator, string? sessionId = null)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var claims = new Dictionary<string, object> { ["sub"] = subject, ["role"] = isOperator ? "operator" : "player" };
        if (sessionId != null) claims["sid"] = sessionId;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Audience,
            Claims = claims,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.Add(lifetime),
            SigningCredentials = signing,
        });
    }

    /// <summary>The principal a token stands for, or <see cref="Principal.Nobody"/> when it is not valid now.</summary>
    public async Task<Principal> VerifyAsync(string? token)
    {
        // One spelling per token: unpadded base64url parts only, so a token with '=' added is not a second key to the same door.
        if (string.IsNullOrEmpty(token) || token.Length > 4096 || !token.Split('.').All(IsBase64Url)) return Principal.Nobody;
        var result = await handler.ValidateTokenAsync(token, validation);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt) return Principal.Nobody;
        jwt.TryGetPayloadValue("sub", out string? sub);
        jwt.TryGetPayloadValue("role", out string? role);
        jwt.TryGetPayloadValue("sid", out string? sid);
        bool op = role == "operator";
        // A player's token always names its sign-in; one without could not be closed by signing out.
        if (sub == null || (role != "player" && !op) || (!op && sid == null)) return Principal.Nobody;
        return new Principal(op ? null : sub, op, new DateTimeOffset(jwt.ValidTo, TimeSpan.Zero).ToUnixTimeMilliseconds(), sid);
    }

    static bool IsBase64Url(string part) => part.Length % 4 != 1 && part.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Base64UrlEncoder.Encode(bytes.ToArray());

    public static byte[] FromBase64Url(string text) => Base64UrlEncoder.DecodeBytes(text);
}
