/*
 * Exercises the server's account routes over HTTP: device sign-in, token refresh, password and
 * OpenID Connect links, unlinking, deletion and operator sign-in. Each test gets its own
 * TestServer and a TestIssuer that mints ID tokens for it. Most checks read the status and the
 * JSON body, while two tests also open the server's SQLite file to see what was really stored.
 * Steps within a test build on each other, since refresh tokens are spent by use and linked
 * addresses stay taken, so their order matters.
 */
using Glintwhistle.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class AccountTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("accounts");
    TestServer server = null!;
    TestIssuer issuer = null!;

    public async Task InitializeAsync()
    {
        issuer = await TestIssuer.StartAsync();
        // The issuer has to be running already, because its URL goes into the server's settings
        // here. Tokens must name this audience, and google is the provider name used in the
        // routes.
        server = await TestServer.StartAsync(dir, adjust: s => s.Oidc.Add(new() { Name = "google", Issuer = issuer.Url, Audience = "glintwhistle-client" }));
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the issuer it refers to and before the folder that holds
        // its database.
        await server.DisposeAsync();
        await issuer.DisposeAsync();
        TempDir.Remove(dir);
    }

    [Fact]
    public async Task A_device_signs_in_to_the_same_account_by_its_secret_and_another_device_gets_its_own()
    {
        // The account follows from the secret alone: the same 40 characters give the same user id
        // twice, and 40 different ones give another. The five characters of \"short\" are refused
        // with 400 below.
        var secret = new string('s', 40);
        var first = await server.DeviceSignInAsync(secret);
        var again = await server.DeviceSignInAsync(secret);
        var other = await server.DeviceSignInAsync(new string('t', 40));
        Assert.Equal(first.UserId, again.UserId);
        Assert.NotEqual(first.UserId, other.UserId);
        Assert.True(Services.Auth.DeviceAnonymousAuth.IsValidUserId(first.UserId));
        Assert.Equal(400, (await server.PostAsync("/v1/auth/device", new JsonObject { ["deviceSecret"] = "short" })).Status);
    }

    [Fact]
    public async Task Refresh_tokens_rotate_are_stored_hashed_and_a_replayed_one_closes_the_whole_sign_in()
    {
        var p = await server.DeviceSignInAsync();
        // A refresh answers with a new pair of tokens and spends the one sent. From here on
        // p.RefreshToken is the used token and second is its live successor.
        var (status, rotated) = await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken });
        Assert.Equal(200, status);
        var second = (string)rotated["refreshToken"]!;
        Assert.NotEqual(p.RefreshToken, second);
        Assert.Equal(p.UserId, (string)rotated["userId"]!);
        Assert.Equal(200, (await server.GetAsync($"users/{p.UserId}", (string)rotated["accessToken"]!)).Status);

        // Read-only, so the check cannot alter the server's data, and unpooled, so the file handle
        // is released when the block ends instead of lingering while the folder is removed.
        using (var db = new SqliteConnection($"Data Source={server.Node.Settings.ResolvedSqlitePath};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Joins the hashes of all rows into one string, so a single search covers the whole
            // table.
            cmd.CommandText = "SELECT group_concat(token_hash, ' ') FROM refresh_tokens";
            var hashes = (string)cmd.ExecuteScalar()!;
            Assert.DoesNotContain(second, hashes);
            // The counterpart to the line above: finding the hash of the same token shows that its
            // row is there, so the missing plain text is not just due to an empty table.
            Assert.Contains(Accounts.AccountService.Sha256(second), hashes);
        }

        // The first token shows up again: someone copied it. Both it and its successor stop working.
        Assert.Equal(401, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Status);
        // This token was never used, so its refusal can come only from the replay just before.
        // Sent ahead of the replay, it would have been rotated normally.
        Assert.Equal(401, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = second })).Status);
        Assert.Equal(401, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = "made-up" })).Status);
    }

    [Fact]
    public async Task An_email_linked_to_a_device_account_keeps_its_id_and_signs_in_elsewhere_with_Argon2id()
    {
        var p = await server.DeviceSignInAsync();
        // The address is linked with spaces and a capital, then used in plain lower case for the
        // sign-in below, so both must be normalised to the same form.
        var link = new JsonObject { ["email"] = " Ann@Example.test ", ["password"] = "correct horse", ["refreshToken"] = p.RefreshToken };
        var (status, linked) = await server.PostAsync("/v1/auth/link/password", link, p.AccessToken);
        Assert.Equal(200, status);
        Assert.Equal(p.UserId, (string)linked["userId"]!);
        Assert.False((bool)linked["isAnonymous"]!);

        var (inStatus, signedIn) = await server.PostAsync("/v1/auth/password/signin", new JsonObject { ["email"] = "ann@example.test", ["password"] = "correct horse" });
        Assert.Equal(200, inStatus);
        Assert.Equal(p.UserId, (string)signedIn["userId"]!);

        // A second account is needed for the 409 below: the address must be held by somebody else
        // than the caller.
        var other = await server.DeviceSignInAsync();
        // A wrong password and an unknown address must give the same status and code, so the
        // answer does not tell whether an address has an account. The last row sends no token, and
        // so gets 401 although its address and password are acceptable.
        var refusals = new (string Route, JsonObject Body, string? Token, int Status)[]
        {
            ("/v1/auth/password/signin", new() { ["email"] = "ann@example.test", ["password"] = "wrong horse" }, null, 401),
            ("/v1/auth/password/signin", new() { ["email"] = "nobody@example.test", ["password"] = "correct horse" }, null, 401),
            ("/v1/auth/link/password", new() { ["email"] = "ann@example.test", ["password"] = "another one" }, other.AccessToken, 409),
            ("/v1/auth/link/password", new() { ["email"] = "bob@example.test", ["password"] = "short" }, other.AccessToken, 400),
            ("/v1/auth/link/password", new() { ["email"] = "not an address", ["password"] = "long enough" }, other.AccessToken, 400),
            ("/v1/auth/link/password", new() { ["email"] = "bob@example.test", ["password"] = "long enough" }, null, 401),
        };
        // Matched with the refusals by position. Zip stops at the shorter list, so a row added
        // above needs its code here or it is not run at all.
        string[] codes = ["wrong-password", "wrong-password", "email-already-in-use", "weak-password", "invalid-email", "requires-sign-in"];
        foreach (var (r, code) in refusals.Zip(codes))
        {
            var (got, body) = await server.PostAsync(r.Route, r.Body, r.Token);
            Assert.True(got == r.Status && (string?)body["code"] == code, $"{r.Route} {r.Body}: {got} {body}");
        }

        using var db = new SqliteConnection($"Data Source={server.Node.Settings.ResolvedSqlitePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT secret FROM identities WHERE provider = 'password'";
        // ExecuteScalar returns the first row's value, and there is one password identity here:
        // Ann's, as the other link attempts were refused.
        var stored = (string)cmd.ExecuteScalar()!;
        // The encoded form names the algorithm and its version at the front, so this shows which
        // hash was used without knowing the salt.
        Assert.StartsWith("$argon2id$v=19$", stored);
        Assert.DoesNotContain("correct horse", stored);
    }

    [Fact]
    public async Task Unlinking_removes_a_way_in_but_never_the_last_one()
    {
        var p = await server.DeviceSignInAsync();
        await server.PostAsync("/v1/auth/link/password", new JsonObject { ["email"] = "cat@example.test", ["password"] = "long enough" }, p.AccessToken);
        // Refused although a password is linked too, so a second way in is not enough to let the
        // device go.
        Assert.Equal(400, (await server.PostAsync("/v1/auth/unlink", new JsonObject { ["provider"] = "device" }, p.AccessToken)).Status);
        var (status, body) = await server.PostAsync("/v1/auth/unlink", new JsonObject { ["provider"] = "password" }, p.AccessToken);
        Assert.Equal(200, status);
        Assert.Equal("[\"device\"]", body["providers"]!.ToJsonString());
        Assert.Equal(401, (await server.PostAsync("/v1/auth/password/signin", new JsonObject { ["email"] = "cat@example.test", ["password"] = "long enough" })).Status);
        // The password was already removed by the call above, so there is nothing left to unlink
        // and the answer is 404, not a second 200.
        Assert.Equal(404, (await server.PostAsync("/v1/auth/unlink", new JsonObject { ["provider"] = "password" }, p.AccessToken)).Status);

        // An account made by sign-up has no device behind it. Its password is the one way in, and
        // unlinking it is a conflict, 409.
        var solo = (await server.PostAsync("/v1/auth/password/signup", new JsonObject { ["email"] = "solo@example.test", ["password"] = "long enough" })).Body;
        Assert.Equal(409, (await server.PostAsync("/v1/auth/unlink", new JsonObject { ["provider"] = "password" }, (string)solo["accessToken"]!)).Status);
    }

    [Fact]
    public async Task An_ID_token_is_accepted_only_with_the_right_signature_issuer_audience_and_time()
    {
        // Tokens are dated by the server's own clock, which the test controls. Dated by real time,
        // the good token could look expired or not yet valid.
        var now = server.Time.GetUtcNow();
        // A key the issuer does not publish, so the token signed with it is well formed but its
        // signature does not match.
        using var stranger = System.Security.Cryptography.RSA.Create(2048);
        // Each refused token departs from the good one in a single respect, so a 401 points at
        // that check. The unsigned one keeps a header and a payload and ends in a dot with an
        // empty signature.
        var cases = new (string What, string Token, int Status)[]
        {
            ("good", issuer.IdToken("g-1", "glintwhistle-client", now), 200),
            ("another client's", issuer.IdToken("g-1", "someone-else", now), 401),
            ("another issuer's", issuer.IdToken("g-1", "glintwhistle-client", now, c => c["iss"] = "https://elsewhere.test"), 401),
            ("expired", issuer.IdToken("g-1", "glintwhistle-client", now, c => c["exp"] = now.AddMinutes(-5).ToUnixTimeSeconds()), 401),
            ("not yet valid", issuer.IdToken("g-1", "glintwhistle-client", now, c => c["nbf"] = now.AddMinutes(10).ToUnixTimeSeconds()), 401),
            ("signed by a stranger", issuer.IdToken("g-1", "glintwhistle-client", now, signWith: stranger), 401),
            ("with an unknown key id", issuer.IdToken("g-1", "glintwhistle-client", now, kid: "k9"), 401),
            ("unsigned", issuer.IdToken("g-1", "glintwhistle-client", now).Split('.')[0] + "." + issuer.IdToken("g-1", "glintwhistle-client", now).Split('.')[1] + ".", 401),
        };
        string? uid = null;
        foreach (var c in cases)
        {
            var (status, body) = await server.PostAsync("/v1/auth/oidc/google", new JsonObject { ["idToken"] = c.Token });
            Assert.True(status == c.Status, $"{c.What} token: {status} {body}");
            // Just the good token reaches this, so uid is the account made for subject g-1.
            if (status == 200) uid = (string)body["userId"]!;
        }
        // A newly minted token for the same subject must find the same account, so the account
        // hangs on the subject and not on the token.
        var again = (await server.PostAsync("/v1/auth/oidc/google", new JsonObject { ["idToken"] = issuer.IdToken("g-1", "glintwhistle-client", now) })).Body;
        Assert.Equal(uid, (string)again["userId"]!);
        // The token is the good one, but the setup adds no provider named apple, so the route
        // itself is refused with 400.
        Assert.Equal(400, (await server.PostAsync("/v1/auth/oidc/apple", new JsonObject { ["idToken"] = cases[0].Token })).Status);

        // Linking another subject to a device account keeps the device account's id.
        var p = await server.DeviceSignInAsync();
        // Subject g-1 already has an account of its own from the cases above, so the link needs a
        // subject that is still free.
        var (linkStatus, linked) = await server.PostAsync("/v1/auth/link/oidc/google", new JsonObject { ["idToken"] = issuer.IdToken("g-2", "glintwhistle-client", now) }, p.AccessToken);
        Assert.Equal(200, linkStatus);
        Assert.Equal(p.UserId, (string)linked["userId"]!);
        Assert.Contains("google", linked["providers"]!.AsArray().Select(x => (string)x!));
    }

    [Fact]
    public async Task Deleting_an_account_removes_its_save_and_profile_and_closes_its_tokens()
    {
        var p = await server.DeviceSignInAsync();
        await server.PutAsync($"saves/{p.UserId}", JsonNode.Parse("{\"saveTime\":1}")!, p.AccessToken, ifMatch: 0);
        await server.PutAsync($"users/{p.UserId}/name", JsonValue.Create("Dee")!, p.AccessToken);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Delete, "/v1/auth/account", null, p.AccessToken)).Status);
        // The player's own token no longer works after the deletion, so an operator has to look
        // for what is left.
        var op = await server.OperatorTokenAsync();
        Assert.Null((await server.GetAsync($"saves/{p.UserId}", op)).Body["value"]);
        Assert.Null((await server.GetAsync($"users/{p.UserId}", op)).Body["value"]);
        // The access token is refused at once although the clock has not moved, so it is not left
        // to run out.
        Assert.Equal(401, (await server.GetAsync($"users/{p.UserId}", p.AccessToken)).Status);
        Assert.Equal(401, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })).Status);
    }

    [Fact]
    public async Task The_generated_secrets_are_readable_by_the_server_user_only_and_a_wrong_operator_key_is_refused()
    {
        // Unix file modes are not supported on Windows. Elsewhere the mode must equal owner read
        // and write exactly; one more bit, such as group read, fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.Node.Settings.ResolvedSecretsFile));
        Assert.Equal(401, (await server.PostAsync("/v1/auth/operator", new JsonObject { ["key"] = "guess" })).Status);
        Assert.Equal(200, (await server.PostAsync("/v1/auth/operator", new JsonObject { ["key"] = server.OperatorKey })).Status);
    }
}
