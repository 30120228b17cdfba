namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>
/// An OpenID Connect issuer the game signs in with: the provider id accounts record it under, the
/// issuer's URL (its discovery document is at <c>/.well-known/openid-configuration</c>) and our
/// client id there, which every ID token must name as its audience.
/// </summary>
public sealed record OidcIssuer(string ProviderId, string Issuer, string ClientId)
{
    /// <summary>Issuers are reached over HTTPS; plain HTTP only on this machine (a test's own issuer).</summary>
    public static Uri CheckedUri(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) throw new AuthServiceException(AuthError.Failure, $"'{text}' is not an address");
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return uri;
        throw new AuthServiceException(AuthError.Failure, $"the sign-in address {uri} is not HTTPS");
    }
}
