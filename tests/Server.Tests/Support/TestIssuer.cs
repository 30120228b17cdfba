/*
 * Runs a small web app on loopback that plays the issuer's side of OpenID Connect, so a verifier
 * can fetch the key over HTTP. StartAsync maps two endpoints, starts the app and only then learns
 * its address, so Url is empty until that point. IdToken puts this address in the iss claim and by
 * default signs with the private half of the key whose public half /jwks serves.
 */
using Glintwhistle.Server.Accounts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>An OpenID Connect issuer of the test's own on loopback: a discovery document, its key set, and ID tokens signed with its RSA key.</summary>
public sealed class TestIssuer : IAsyncDisposable
{
    readonly WebApplication app;
    public RSA Key { get; } = RSA.Create(2048);
    public string Kid { get; } = "k1";
    public string Url { get; private set; } = "";

    TestIssuer(WebApplication app) => this.app = app;

    public static async Task<TestIssuer> StartAsync()
    {
        var builder = WebApplication.CreateBuilder(["--urls=http://127.0.0.1:0"]);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var issuer = new TestIssuer(app);
        // The handler reads issuer.Url at each request, so it serves the address assigned after
        // the route was mapped.
        app.MapGet("/.well-known/openid-configuration", () => Results.Text(new JsonObject { ["issuer"] = issuer.Url, ["jwks_uri"] = issuer.Url + "/jwks" }.ToJsonString(), "application/json"));
        app.MapGet("/jwks", () =>
        {
            // Passing false leaves the private parameters out of the export.
            var p = issuer.Key.ExportParameters(false);
            var key = new JsonObject { ["kty"] = "RSA", ["use"] = "sig", ["kid"] = issuer.Kid, ["alg"] = "RS256", ["n"] = AccessTokens.Base64Url(p.Modulus), ["e"] = AccessTokens.Base64Url(p.Exponent) };
            return Results.Text(new JsonObject { ["keys"] = new JsonArray(key) }.ToJsonString(), "application/json");
        });
        await app.StartAsync();
        // With port 0 the system chooses the port, so the real address is known only after the
        // start. Trimming the slash keeps "/jwks" from following a double one.
        issuer.Url = app.Urls.First().TrimEnd('/');
        return issuer;
    }

    /// <summary>An ID token; <paramref name="change"/> edits the claims before signing, <paramref name="signWith"/> signs with another key.</summary>
    public string IdToken(string subject, string audience, DateTimeOffset now, Action<JsonObject>? change = null, RSA? signWith = null, string? kid = null)
    {
        // With signWith alone, the header still names the published key, which then does not match
        // the signature.
        var header = new JsonObject { ["alg"] = "RS256", ["typ"] = "JWT", ["kid"] = kid ?? Kid };
        var claims = new JsonObject
        {
            ["iss"] = Url,
            ["aud"] = audience,
            ["sub"] = subject,
            ["email"] = subject + "@example.test",
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.AddMinutes(10).ToUnixTimeSeconds(),
        };
        // This runs before the claims are serialized, so the signature covers whatever was
        // changed.
        change?.Invoke(claims);
        var body = AccessTokens.Base64Url(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + AccessTokens.Base64Url(Encoding.UTF8.GetBytes(claims.ToJsonString()));
        var signature = (signWith ?? Key).SignData(Encoding.ASCII.GetBytes(body), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return body + "." + AccessTokens.Base64Url(signature);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Key.Dispose();
    }
}
