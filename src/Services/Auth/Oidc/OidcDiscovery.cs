/*
 * Fetches an issuer's discovery document and reduces it to checked endpoint addresses, turning
 * network, parsing and content failures into AuthServiceException. IdTokenVerifier caches the
 * result.
 */
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>The endpoints an issuer's discovery document names.</summary>
public sealed record OidcDiscovery(string Issuer, Uri AuthorizationEndpoint, Uri TokenEndpoint, Uri JwksUri)
{
    public static async Task<OidcDiscovery> FetchAsync(OidcIssuer issuer, HttpClient http, CancellationToken ct = default)
    {
        // Trimming keeps an issuer URL that ends in a slash from producing a double slash here.
        var url = OidcIssuer.CheckedUri(issuer.Issuer.TrimEnd('/') + "/.well-known/openid-configuration");
        JsonNode doc;
        // A body holding just the JSON word null parses to a null node, so it is thrown as a
        // FormatException to join the unreadable case below.
        try { doc = JsonNode.Parse(await http.GetStringAsync(url, ct).ConfigureAwait(false)) ?? throw new FormatException("empty"); }
        catch (HttpRequestException e) { throw new AuthServiceException(AuthError.NetworkRequestFailed, $"the sign-in service at {issuer.Issuer} did not answer: {e.Message}"); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException) { throw new AuthServiceException(AuthError.Failure, $"the sign-in service at {issuer.Issuer} sent an unreadable discovery document"); }
        string Field(string name) => (string?)doc[name] ?? throw new AuthServiceException(AuthError.Failure, $"the discovery document of {issuer.Issuer} names no {name}");
        // A discovery document for some other issuer would have us trust its keys for ours.
        if (Field("issuer") != issuer.Issuer) throw new AuthServiceException(AuthError.Failure, $"the discovery document at {issuer.Issuer} is for another issuer");
        // Each endpoint passes the HTTPS-or-loopback check here, before a browser, code or key
        // request can use it.
        return new OidcDiscovery(issuer.Issuer, OidcIssuer.CheckedUri(Field("authorization_endpoint")), OidcIssuer.CheckedUri(Field("token_endpoint")), OidcIssuer.CheckedUri(Field("jwks_uri")));
    }
}
