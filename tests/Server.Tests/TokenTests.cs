/*
 * Checks which access tokens a running server takes, by starting real nodes with chosen signing
 * keys and calling them over HTTP. The rotation test runs three nodes one after another on the
 * same folder, so the player and the refresh token outlive each restart. The refusal test takes a
 * real token apart with Part, changes one thing and signs it again with Sign, so that a refusal
 * can be put down to that change. Both tests use the two random keys, old and new, made for the
 * test instance.
 */
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Tests.Support;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>Access tokens name their signing key, so the key rotates without signing players out; anything else shaped like one is refused.</summary>
public sealed class TokenTests : IDisposable
{
    readonly string dir = TempDir.Make("tokens");
    readonly byte[] oldKey = RandomNumberGenerator.GetBytes(32), newKey = RandomNumberGenerator.GetBytes(32);

    public void Dispose() => TempDir.Remove(dir);

    /// <summary>
    /// Decodes one dot-separated part of a token, 0 for the header and 1 for the payload, without
    /// checking the signature.
    /// </summary>
    static JsonObject Part(string token, int i) => JsonNode.Parse(AccessTokens.FromBase64Url(token.Split('.')[i]))!.AsObject();

    /// <summary>
    /// Builds a token by hand with an HMAC-SHA256 signature over the two encoded parts, so a test
    /// can combine any header, payload and key.
    /// </summary>
    static string Sign(JsonObject header, JsonObject payload, byte[] key)
    {
        var body = AccessTokens.Base64Url(Encoding.UTF8.GetBytes(header.ToJsonString())) + "." + AccessTokens.Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + AccessTokens.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    [Fact]
    public async Task After_a_key_rotation_tokens_of_the_previous_key_still_work_and_new_ones_name_the_new_key()
    {
        TestServer.Player p;
        // The block disposes this node before the next one starts on the same folder.
        await using (var before = await TestServer.StartAsync(dir, adjust: s => s.SigningKey = Convert.ToBase64String(oldKey)))
            p = await before.DeviceSignInAsync();
        Assert.Equal(AccessTokens.KeyId(oldKey), (string)Part(p.AccessToken, 0)["kid"]!);

        await using (var rotated = await TestServer.StartAsync(dir, adjust: s => { s.SigningKey = Convert.ToBase64String(newKey); s.PreviousSigningKeys = [Convert.ToBase64String(oldKey)]; }))
        {
            // This token was signed with oldKey, which the node now holds only as a previous key.
            Assert.Equal(200, (await rotated.GetAsync($"users/{p.UserId}", p.AccessToken)).Status);
            var fresh = (await rotated.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Body;
            // From here on p carries a token signed with newKey, and that is the one the last node
            // is asked to take.
            p = p with { AccessToken = (string)fresh["accessToken"]!, RefreshToken = (string)fresh["refreshToken"]! };
            Assert.Equal(AccessTokens.KeyId(newKey), (string)Part(p.AccessToken, 0)["kid"]!);
        }
        // Once the old key is dropped its tokens stop; the new ones go on.
        await using var after = await TestServer.StartAsync(dir, adjust: s => s.SigningKey = Convert.ToBase64String(newKey));
        Assert.Equal(200, (await after.GetAsync($"users/{p.UserId}", p.AccessToken)).Status);
    }

    [Fact]
    public async Task Tokens_that_are_forged_unsigned_misaddressed_or_out_of_time_are_refused()
    {
        await using var server = await TestServer.StartAsync(dir, adjust: s => s.SigningKey = Convert.ToBase64String(newKey));
        var p = await server.DeviceSignInAsync();
        var path = $"users/{p.UserId}";
        var header = Part(p.AccessToken, 0);
        var payload = Part(p.AccessToken, 1);
        // Cloning keeps the shared header and payload unchanged, so alterations do not pile up
        // from case to case.
        JsonObject With(JsonObject o, string key, JsonNode? value) { var c = o.DeepClone().AsObject(); c[key] = value; return c; }
        JsonObject Without(JsonObject o, string key) { var c = o.DeepClone().AsObject(); c.Remove(key); return c; }
        // The time comes from the server's manual clock, so now - 1 is one second past expiry and
        // now + 60 is a minute too early, whatever the real time is.
        long now = server.Time.GetUtcNow().ToUnixTimeSeconds();
        var cases = new (string What, string Token)[]
        {
            ("signed with another key", Sign(header, payload, oldKey)),
            ("unsigned (alg none)", AccessTokens.Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"none\",\"typ\":\"JWT\"}")) + "." + p.AccessToken.Split('.')[1] + "."),
            ("naming no key", Sign(Without(header, "kid"), payload, newKey)),
            ("naming a key we do not hold", Sign(With(header, "kid", "0011223344556677"), payload, newKey)),
            ("for another audience", Sign(header, With(payload, "aud", "someone-else"), newKey)),
            ("from another issuer", Sign(header, With(payload, "iss", "elsewhere"), newKey)),
            ("expired by the server's clock", Sign(header, With(payload, "exp", now - 1), newKey)),
            ("not valid yet", Sign(header, With(payload, "nbf", now + 60), newKey)),
            ("without a sign-in session", Sign(header, Without(payload, "sid"), newKey)),
            ("with a role of its own", Sign(header, With(payload, "role", "admin"), newKey)),
            ("with its payload altered", p.AccessToken.Split('.')[0] + "." + AccessTokens.Base64Url(Encoding.UTF8.GetBytes(With(payload, "sub", "someone").ToJsonString())) + "." + p.AccessToken.Split('.')[2]),
        };
        // This is the control: the unchanged header and payload, signed by the same helper, are
        // accepted. Without it, a mistake in Sign would make the cases below pass for the wrong
        // reason.
        Assert.Equal(200, (await server.GetAsync(path, Sign(header, payload, newKey))).Status);
        foreach (var (what, token) in cases)
            Assert.True((await server.GetAsync(path, token)).Status == 401, $"a token {what} was taken");
        // Only the clock moves here, so the token issued at sign-in must have run out after 15
        // minutes for the last check to hold.
        server.Time.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(401, (await server.GetAsync(path, p.AccessToken)).Status);
    }
}
