using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace Glintwhistle.Server.Accounts;

/// <summary>An OpenID Connect issuer the server trusts: its name as a sign-in provider, its issuer URL and our client id there.</summary>
public sealed class OidcProviderSettings
{
    public string Name { get; set; } = "";
    public string Issuer { get; set; } = "";
    public string Audience { get; set; } = "";
}

/// <summary>
/// Checks an ID token from a trusted issuer with Microsoft.IdentityModel: the issuer's discovery
/// document and published keys are fetched and cached by OpenID Connect's configuration manager
/// (fetched again, at most once a minute, when a token names a key not seen yet, as after the
/// issuer rotates), the signature (RS256 only) by JsonWebTokenHandler, then issuer, audience,
/// expiry and not-before by the server's clock with a minute's tolerance.
/// </summary>
public sealed class OidcVerifier
{
    static readonly TimeSpan Skew = TimeSpan.FromMinutes(1);
    readonly IReadOnlyList<OidcProviderSettings> providers;
    readonly TimeProvider time;
    readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };
    readonly Dictionary<string, ConfigurationManager<OpenIdConnectConfiguration>> issuers = new(StringComparer.Ordinal);

    public OidcVerifier(IReadOnlyList<OidcProviderSettings> providers, HttpClient http, TimeProvider time)
    {
        this.providers = providers;
        this.time = time;
        foreach (var p in providers)
        {
            var discovery = p.Issuer.TrimEnd('/') + "/.well-known/openid-configuration";
            // Keys come over HTTPS; plain HTTP only from this machine (a test's own issuer).
            var retriever = new HttpDocumentRetriever(http) { RequireHttps = !new Uri(discovery).IsLoopback };
            issuers[p.Name] = new ConfigurationManager<OpenIdConnectConfiguration>(discovery, new OpenIdConnectConfigurationRetriever(), retriever)
            {
                AutomaticRefreshInterval = TimeSpan.FromHours(1),
                RefreshInterval = TimeSpan.FromMinutes(1),
            };
        }
    }

    public sealed record Verified(string Provider, string Subject, string? Email);

    public OidcProviderSettings? Provider(string name) => providers.FirstOrDefault(p => p.Name == name);

    public async Task<Verified> VerifyAsync(string providerName, string idToken)
    {
        var provider = Provider(providerName) ?? throw new AuthException(400, $"'{providerName}' is not a sign-in provider of this server", "operation-not-allowed");
        if (idToken.Length == 0 || idToken.Length > 16 * 1024) throw Invalid("it is not a signed token");
        var manager = issuers[provider.Name];
        var result = await ValidateAsync(provider, manager, idToken);
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException)
        {
            // A key we have not seen: the issuer may have rotated. Ask again (the manager allows this once a minute).
            manager.RequestRefresh();
            result = await ValidateAsync(provider, manager, idToken);
        }
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt) throw Invalid(Why(result.Exception));
        if (!jwt.TryGetPayloadValue("sub", out string? sub) || string.IsNullOrEmpty(sub)) throw Invalid("it names no subject");
        jwt.TryGetPayloadValue("email", out string? email);
        return new Verified(provider.Name, sub, email);
    }

    async Task<TokenValidationResult> ValidateAsync(OidcProviderSettings provider, ConfigurationManager<OpenIdConnectConfiguration> manager, string idToken)
    {
        OpenIdConnectConfiguration config;
        try { config = await manager.GetConfigurationAsync(CancellationToken.None); }
        catch (InvalidOperationException e) { throw new AuthException(502, $"the issuer {provider.Issuer} could not be asked for its keys: {e.Message}", "network-request-failed"); }
        return await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = provider.Issuer,
            ValidAudience = provider.Audience,
            IssuerSigningKeys = config.SigningKeys,
            TryAllIssuerSigningKeys = false,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                var now = time.GetUtcNow().UtcDateTime;
                return expires is DateTime e && now < e + Skew && (notBefore is not DateTime nb || nb - Skew <= now);
            },
        });
    }

    static string Why(Exception? e) => e switch
    {
        SecurityTokenInvalidIssuerException => "it comes from another issuer",
        SecurityTokenInvalidAudienceException => "it was issued for another client",
        SecurityTokenInvalidLifetimeException or SecurityTokenExpiredException or SecurityTokenNotYetValidException => "it is expired or not valid yet",
        SecurityTokenSignatureKeyNotFoundException => "its signing key is not one the issuer publishes",
        SecurityTokenInvalidSignatureException => "its signature does not match",
        SecurityTokenInvalidAlgorithmException => "it is not signed with RS256",
        _ => "it is not a valid ID token",
    };

    static AuthException Invalid(string why) => new(401, "the ID token was refused: " + why, "invalid-credential");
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
