/*
 * Serves a whole sign-in from one background task, which takes requests one at a time and routes
 * them by path. An authorization request stores its challenge, nonce and redirect under a fresh
 * code, and the token request takes that entry out again, checks it and answers with a signed ID
 * token. The test steers this from its own thread through the settable properties and reads the
 * counters afterwards. The listener must be running before the task starts, and disposal stops it
 * first so that the task can end before the keys go.
 */
using Glintwhistle.Services.Auth.Oidc;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.TestSupport;

/// <summary>
/// A small OpenID Connect issuer of our own on 127.0.0.1, with an RSA key made for the test: a
/// discovery document, its published key, an authorization endpoint that approves at once as
/// <see cref="Subject"/> (checking the client, the loopback redirect and the PKCE challenge) and a
/// token endpoint that checks the code and its verifier and signs an ID token. <see cref="Next"/>
/// makes the next token faulty in one way, to show the game refuses it.
/// </summary>
public sealed class LoopbackOidcIssuer : IDisposable
{
    /// <summary>
    /// WrongState acts in Authorize and StaleNonce in Token; the other faults act in IdToken.
    /// Calling IdToken directly with either of those two therefore gives a token without a defect.
    /// </summary>
    public enum Fault { None, BadSignature, WrongAudience, Expired, WrongIssuer, StaleNonce, NoSignature, WrongState }

    public const string ClientId = "glintwhistle-desktop-test";
    const string KeyId = "test-key-1";

    readonly HttpListener listener;
    // The platform's listener keeps one table of endpoints for the process, which is not safe to
    // change from several threads at once; issuers of tests running side by side take turns.
    static readonly object endpoints = new();
    /// <summary>
    /// Only key is published at /jwks. strangerKey signs the BadSignature token, so its signature
    /// is well formed but does not match the published key.
    /// </summary>
    readonly RSA key = RSA.Create(2048), strangerKey = RSA.Create(2048);
    /// <summary>
    /// Grants waiting to be exchanged, keyed by authorization code. Authorize adds an entry and
    /// Token removes it.
    /// </summary>
    readonly Dictionary<string, (string challenge, string nonce, string redirect)> codes = new();
    readonly Func<DateTime> now;
    readonly Task loop;
    /// <summary>
    /// The nonce of the last successful exchange, kept so that StaleNonce can replay it; null until
    /// one has succeeded.
    /// </summary>
    string? previousNonce;

    public string Issuer { get; }
    /// <summary>
    /// Read when a token is built, so a change shows in the next ID token and not in those already
    /// issued.
    /// </summary>
    public string Subject { get; set; } = "google-subject-1";
    public string Email { get; set; } = "player@example.com";
    /// <summary>
    /// Stays set through authorization and refused exchanges; the next successful exchange uses it
    /// and puts it back to None.
    /// </summary>
    public Fault Next { get; set; }
    public int TokensIssued { get; private set; }
    public int RefusedExchanges { get; private set; }

    public LoopbackOidcIssuer(Func<DateTime> utcNow)
    {
        now = utcNow;
        (listener, Issuer) = Listen();
        // Started last because Serve reads the listener and its answers use the clock.
        loop = Task.Run(Serve);
    }

    public OidcIssuer AsIssuer(string providerId = "google.com") => new(providerId, Issuer, ClientId);

    /// <summary>A listener on a free loopback port; another test may take a port between the probe and the start, so a few are tried.</summary>
    static (HttpListener, string) Listen()
    {
        // Attempts 0 to 4 swallow a failed start and try another port; a failure on attempt 5, the
        // sixth, reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            string issuer = $"http://127.0.0.1:{FreePort()}";
            var candidate = new HttpListener();
            // HttpListener requires a prefix to end in a slash, while the issuer goes without one
            // so that paths such as "/token" can be appended.
            candidate.Prefixes.Add(issuer + "/");
            try
            {
                lock (endpoints) candidate.Start();
                return (candidate, issuer);
            }
            catch (HttpListenerException) when (attempt < 5) { candidate.Close(); }
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, which is released again before the
    /// number is returned.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping or closing the listener makes this wait fail, which is how the loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // A request that throws is answered with 500 and the message, so one bad request does
            // not end the loop.
            try { await Answer(context); }
            catch (Exception e) { await Send(context, 500, "text/plain", e.Message); }
        }
    }

    async Task Answer(HttpListenerContext c)
    {
        var path = c.Request.Url!.AbsolutePath;
        switch (path)
        {
            case "/.well-known/openid-configuration":
                await Send(c, 200, "application/json", new JsonObject
                {
                    ["issuer"] = Issuer,
                    ["authorization_endpoint"] = Issuer + "/authorize",
                    ["token_endpoint"] = Issuer + "/token",
                    ["jwks_uri"] = Issuer + "/jwks",
                    ["response_types_supported"] = new JsonArray("code"),
                    ["id_token_signing_alg_values_supported"] = new JsonArray("RS256"),
                    ["code_challenge_methods_supported"] = new JsonArray("S256"),
                }.ToJsonString());
                return;
            case "/jwks":
                // False leaves the private parts out of the export.
                var p = key.ExportParameters(false);
                await Send(c, 200, "application/json", new JsonObject
                {
                    ["keys"] = new JsonArray(new JsonObject { ["kty"] = "RSA", ["use"] = "sig", ["alg"] = "RS256", ["kid"] = KeyId, ["n"] = B64(p.Modulus!), ["e"] = B64(p.Exponent!) }),
                }.ToJsonString());
                return;
            case "/authorize":
                Authorize(c);
                return;
            case "/token":
                await Token(c);
                return;
            default:
                await Send(c, 404, "text/plain", "not found");
                return;
        }
    }

    void Authorize(HttpListenerContext c)
    {
        var q = c.Request.QueryString;
        var redirect = q["redirect_uri"] ?? "";
        // Scope is split on spaces, so "openid email" passes and "openidx" does not. A refusal is
        // a plain 400 without a redirect.
        bool ok = q["response_type"] == "code" && q["client_id"] == ClientId && redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)
            && q["code_challenge_method"] == "S256" && !string.IsNullOrEmpty(q["code_challenge"]) && !string.IsNullOrEmpty(q["nonce"])
            && (q["scope"] ?? "").Split(' ').Contains("openid");
        if (!ok)
        {
            c.Response.StatusCode = 400;
            c.Response.Close();
            return;
        }
        var code = B64(RandomNumberGenerator.GetBytes(16));
        lock (codes) codes[code] = (q["code_challenge"]!, q["nonce"]!, redirect);
        var state = Next == Fault.WrongState ? "not-the-state-sent" : q["state"] ?? "";
        c.Response.StatusCode = 302;
        c.Response.RedirectLocation = $"{redirect}?code={Uri.EscapeDataString(code)}&state={Uri.EscapeDataString(state)}";
        c.Response.Close();
    }

    async Task Token(HttpListenerContext c)
    {
        string body;
        using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        // Plus signs become spaces before unescaping, so "a%2Bb+c" reads as "a+b c". A repeated
        // field makes ToDictionary throw, which Serve answers with 500.
        var form = body.Split('&').Select(kv => kv.Split('=', 2)).ToDictionary(kv => Uri.UnescapeDataString(kv[0].Replace('+', ' ')), kv => kv.Length > 1 ? Uri.UnescapeDataString(kv[1].Replace('+', ' ')) : "");
        (string challenge, string nonce, string redirect) grant = ("", "", "");
        bool known;
        // The code is removed before the other checks, so it works once only, and a wrong verifier
        // spends it too.
        lock (codes) known = form.TryGetValue("code", out var code) && codes.Remove(code, out grant);
        var verifier = form.GetValueOrDefault("code_verifier") ?? "";
        if (!known || form.GetValueOrDefault("grant_type") != "authorization_code" || form.GetValueOrDefault("client_id") != ClientId
            || form.GetValueOrDefault("redirect_uri") != grant.redirect || Pkce.ChallengeOf(verifier) != grant.challenge)
        {
            RefusedExchanges++;
            await Send(c, 400, "application/json", "{\"error\":\"invalid_grant\"}");
            return;
        }
        var fault = Next;
        Next = Fault.None;
        // Without an earlier exchange a fixed text stands in, which still differs from the nonce
        // sent.
        string nonce = fault == Fault.StaleNonce ? previousNonce ?? "an-earlier-nonce" : grant.nonce;
        previousNonce = grant.nonce;
        TokensIssued++;
        await Send(c, 200, "application/json", new JsonObject { ["id_token"] = IdToken(nonce, fault), ["token_type"] = "Bearer", ["expires_in"] = 3600 }.ToJsonString());
    }

    /// <summary>An ID token for <see cref="Subject"/> with <paramref name="nonce"/>, faulty as <paramref name="fault"/> says.</summary>
    public string IdToken(string nonce, Fault fault = Fault.None)
    {
        var t = now();
        // With the clock at 12:00, a good token runs from 12:00 to 13:00 and an expired one from
        // 10:00 to 11:00.
        long iat = new DateTimeOffset(fault == Fault.Expired ? t.AddHours(-2) : t).ToUnixTimeSeconds();
        long exp = new DateTimeOffset(fault == Fault.Expired ? t.AddHours(-1) : t.AddHours(1)).ToUnixTimeSeconds();
        var header = new JsonObject { ["alg"] = fault == Fault.NoSignature ? "none" : "RS256", ["kid"] = KeyId, ["typ"] = "JWT" };
        var claims = new JsonObject
        {
            ["iss"] = fault == Fault.WrongIssuer ? "http://127.0.0.1:1/another-issuer" : Issuer,
            ["aud"] = fault == Fault.WrongAudience ? "another-client" : ClientId,
            ["sub"] = Subject,
            ["email"] = Email,
            ["email_verified"] = true,
            ["iat"] = iat,
            ["exp"] = exp,
            ["nonce"] = nonce,
        };
        var signed = B64(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + B64(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        // An unsigned JWT keeps its final dot, with an empty third part.
        if (fault == Fault.NoSignature) return signed + ".";
        var signer = fault == Fault.BadSignature ? strangerKey : key;
        return signed + "." + B64(signer.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }

    /// <summary>
    /// Base64url without padding, as JWTs and JWKs need: 16 bytes give 22 characters.
    /// </summary>
    static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Failures from a closed connection or listener are swallowed, since Serve also calls this
    /// from its catch block, where a throw would end the loop.
    /// </summary>
    static async Task Send(HttpListenerContext c, int status, string type, string text)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            c.Response.StatusCode = status;
            c.Response.ContentType = type;
            // Counts bytes, not characters, and has to be set before the body is written.
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        lock (endpoints)
        {
            // The platform's table can answer a close with "address in use" when another listener of the
            // process took the port in the meantime; the issuer is gone either way.
            try
            {
                listener.Stop();
                listener.Close();
            }
            catch (HttpListenerException) { }
        }
        // Waits up to five seconds for the loop, since an answer in progress may still be signing
        // with a key.
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        key.Dispose();
        strangerKey.Dispose();
    }
}
