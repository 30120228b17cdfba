/*
 * Turns one trip through the player's browser into an ID token credential. SignInAsync gets the
 * issuer's endpoints from the verifier, sends the browser to the authorization address and waits
 * on the loopback redirect; ExchangeAsync then trades the returned code at the token endpoint.
 * State, nonce and proof key live only in one call's locals, so the steps must run in order within
 * that call.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Auth.Oidc;

/// <summary>
/// Sign-in with an OpenID Connect issuer the way installed apps do it: the authorization code flow
/// with PKCE, the player's browser opened on the issuer's page, the answer caught on a loopback
/// redirect, the code exchanged for an ID token, and that token checked (signature, issuer,
/// audience, expiry, nonce) before it is handed on. The state and nonce are fresh for every
/// sign-in, so an answer meant for another sign-in is refused.
/// </summary>
public sealed class OidcSignIn(OidcIssuer issuer, int redirectPort, IBrowser browser, HttpClient http, IdTokenVerifier verifier)
{
    public static readonly TimeSpan PlayerTimeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// "openid" is what makes this an OpenID Connect request, so the token response carries an ID
    /// token.
    /// </summary>
    public const string Scopes = "openid email profile";

    public async Task<IdTokenCredential> SignInAsync(CancellationToken ct = default)
    {
        var discovery = await verifier.DiscoveryAsync(issuer, ct).ConfigureAwait(false);
        var pkce = Pkce.Create();
        // 24 random bytes become 32 Base64Url characters. The state returns in the redirect and is
        // compared below; the nonce returns inside the ID token for the verifier to match.
        var state = AccountStore.Base64Url(RandomNumberGenerator.GetBytes(24));
        var nonce = AccountStore.Base64Url(RandomNumberGenerator.GetBytes(24));
        // Created before the query because its RedirectUri goes into it.
        using var redirect = new LoopbackRedirect(redirectPort);
        var query = string.Join("&", new (string, string)[]
        {
            ("response_type", "code"), ("client_id", issuer.ClientId), ("redirect_uri", redirect.RedirectUri), ("scope", Scopes),
            ("state", state), ("nonce", nonce), ("code_challenge", pkce.Challenge), ("code_challenge_method", Pkce.Method),
        }.Select(p => p.Item1 + "=" + Uri.EscapeDataString(p.Item2)));
        // Keeps a query the endpoint already has: "?a=1" gives "a=1&response_type=code&...".
        var authorize = new UriBuilder(discovery.AuthorizationEndpoint) { Query = (discovery.AuthorizationEndpoint.Query.TrimStart('?') is { Length: > 0 } q ? q + "&" : "") + query }.Uri;

        using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // The limit covers only the wait for the redirect; the other calls take the caller's ct.
        wait.CancelAfter(PlayerTimeout);
        // Started before the browser opens, so an answer that returns at once finds the wait
        // running.
        var answerTask = redirect.WaitAsync(wait.Token);
        await browser.OpenAsync(authorize, ct).ConfigureAwait(false);
        IReadOnlyDictionary<string, string> answer;
        // The timeout and the caller's own cancellation both end here as Cancelled.
        try { answer = await answerTask.ConfigureAwait(false); }
        catch (OperationCanceledException) { throw new AuthServiceException(AuthError.Cancelled, "the sign-in in the browser was not finished"); }

        // Checked before error or code is read, so an answer with another state decides nothing.
        // FixedTimeEquals returns false for unequal lengths.
        if (!answer.TryGetValue("state", out var returnedState) || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(returnedState), Encoding.UTF8.GetBytes(state)))
            throw new AuthServiceException(AuthError.InvalidCredential, "the browser came back from another sign-in");
        // "access_denied" means the request was declined, so it counts as Cancelled rather than
        // Failure.
        if (answer.TryGetValue("error", out var error))
            throw new AuthServiceException(error == "access_denied" ? AuthError.Cancelled : AuthError.Failure, "the sign-in service said " + error);
        if (!answer.TryGetValue("code", out var code) || code.Length == 0) throw new AuthServiceException(AuthError.Failure, "the sign-in service sent no code");

        // The token endpoint expects the same redirect address that the authorization request
        // named.
        var idToken = await ExchangeAsync(discovery, code, redirect.RedirectUri, pkce, ct).ConfigureAwait(false);
        await verifier.VerifyAsync(issuer.ProviderId, idToken, nonce, ct).ConfigureAwait(false);
        return new IdTokenCredential(issuer.ProviderId, idToken, nonce);
    }

    async Task<string> ExchangeAsync(OidcDiscovery discovery, string code, string redirectUri, Pkce pkce, CancellationToken ct)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirectUri,
            ["client_id"] = issuer.ClientId,
            ["code_verifier"] = pkce.Verifier,
        });
        HttpResponseMessage response;
        try { response = await http.PostAsync(discovery.TokenEndpoint, form, ct).ConfigureAwait(false); }
        catch (HttpRequestException e) { throw new AuthServiceException(AuthError.NetworkRequestFailed, "the sign-in service did not answer: " + e.Message); }
        using (response)
        {
            var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            JsonNode? json = null;
            // A body that is not JSON leaves json null and the status decides: an HTML page with
            // 502 reports "(502 )", one with 200 reports a missing ID token.
            try { json = JsonNode.Parse(body); } catch (System.Text.Json.JsonException) { }
            if (!response.IsSuccessStatusCode)
                throw new AuthServiceException(AuthError.InvalidCredential, $"the sign-in service refused the code ({(int)response.StatusCode} {(string?)json?["error"]})");
            return (string?)json?["id_token"] ?? throw new AuthServiceException(AuthError.Failure, "the sign-in service sent no ID token");
        }
    }
}
