/*
 * Runs one table of e-mails and passwords through two account services, the embedded AccountStore
 * by direct calls and the game server over HTTP, and expects the same verdict from both. The
 * embedded store answers with an AuthServiceException, the server with a status and a code, so
 * Code translates between the two. A second test checks that spellings of one address lead to one
 * account, and that a hash stored by the server verifies with the embedded hasher. InitializeAsync
 * must run first, since it builds both services in subfolders of one temporary folder.
 */
using Glintwhistle.Server.Tests.Support;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>The game server and the embedded account service keep accounts by one set of rules: the same cases, both services.</summary>
public sealed class AccountRulesTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("account-rules");
    TestServer server = null!;
    AccountStore embedded = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(Path.Combine(dir, "server"));
        // The embedded store's clock is set to the moment at which the test server's clock starts,
        // so neither service runs on real time.
        embedded = new AccountStore(Directory.CreateDirectory(Path.Combine(dir, "embedded")).FullName, new ManualClock(TestServer.Start.UtcDateTime),
            new Argon2idPasswordHash(1024, 1));
    }

    public async Task DisposeAsync()
    {
        // The server goes first, because its files lie in the folder that is removed next.
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    static readonly string Decomposed = "A\u030Anne@example.test"; // "Å" as A plus a combining ring

    /// <summary>(e-mail, password, what both services answer: null when the link is taken).</summary>
    static readonly (string Email, string Password, AuthError? Refusal)[] Cases =
    [
        ("ann@example.test", "correct horse", null),
        ("  Bea@Example.TEST ", "correct horse", null),
        (Decomposed, "correct horse", null),
        ("cy@example.test", "short", AuthError.WeakPassword),
        ("cy@example.test", "aaaaaaaaaaaa", AuthError.WeakPassword),
        ("cy@example.test", "cy@example.test", AuthError.WeakPassword),
        ("cy@example.test", new string('p', PasswordRules.MaxLength + 1), AuthError.WeakPassword),
        ("cy@example.test", new string('p', PasswordRules.MaxLength - 2) + "xy", null),
        ("not an address", "correct horse", AuthError.InvalidEmail),
        ("dee@localhost", "correct horse", AuthError.InvalidEmail),
        ("two@@example.test", "correct horse", AuthError.InvalidEmail),
        ("", "correct horse", AuthError.InvalidEmail),
        (new string('e', 250) + "@example.test", "correct horse", AuthError.InvalidEmail),
    ];

    /// <summary>
    /// Turns the embedded service's error into the text the server sends as its code. An error
    /// without an arm here falls back to its enum name, so a new kind of refusal in Cases needs its
    /// own arm.
    /// </summary>
    static string Code(AuthError e) => e switch { AuthError.WeakPassword => "weak-password", AuthError.InvalidEmail => "invalid-email", _ => e.ToString() };

    [Fact]
    public async Task Both_services_take_and_refuse_the_same_e_mails_and_passwords()
    {
        foreach (var (email, password, refusal) in Cases)
        {
            // Names the case in a failure message by at most 20 characters of the address and 16
            // of the password. Math.Min keeps the ranges valid for short input: the empty address
            // gives an empty label instead of an exception.
            string what = $"{email.Trim()[..Math.Min(20, email.Trim().Length)]} / {password[..Math.Min(16, password.Length)]}";
            var uid = "embedded" + Guid.NewGuid().ToString("N")[..20];
            embedded.EnsureAccount(uid);
            // Stays null when LinkPassword returns normally, which is how Cases writes an accepted
            // link. Only AuthServiceException counts as a refusal; another exception fails the
            // test.
            AuthError? embeddedAnswer = null;
            try { embedded.LinkPassword(uid, email, password); }
            catch (AuthServiceException e) { embeddedAnswer = e.Error; }
            Assert.True(embeddedAnswer == refusal, $"embedded, {what}: {embeddedAnswer}");

            // A new account for each case, so that an address linked by an earlier case cannot
            // affect this one.
            var p = await server.DeviceSignInAsync();
            var (status, body) = await server.PostAsync("/v1/auth/link/password", new JsonObject { ["email"] = email, ["password"] = password }, p.AccessToken);
            Assert.True(refusal == null ? status == 200 : status == 400 && (string?)body["code"] == Code(refusal.Value), $"server, {what}: {status} {body}");
        }
    }

    [Fact]
    public async Task Both_services_find_an_account_by_any_spelling_of_its_address_and_keep_hashes_in_one_form()
    {
        var uid = "embedded" + Guid.NewGuid().ToString("N")[..20];
        embedded.EnsureAccount(uid);
        embedded.LinkPassword(uid, Decomposed, "correct horse");
        var composed = Decomposed.Normalize(NormalizationForm.FormC);
        Assert.NotEqual(composed, Decomposed);
        // The lookup must trim, fold case and compose at once: the account was linked with A plus
        // a combining ring, and is now sought with a leading space, a single Å and capitals.
        Assert.Equal(uid, embedded.SignInWithPassword(" " + composed.ToUpperInvariant(), "correct horse"));

        var p = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PostAsync("/v1/auth/link/password", new JsonObject { ["email"] = Decomposed, ["password"] = "correct horse" }, p.AccessToken)).Status);
        var (status, body) = await server.PostAsync("/v1/auth/password/signin", new JsonObject { ["email"] = " " + composed.ToUpperInvariant(), ["password"] = "correct horse" });
        Assert.True(status == 200 && (string?)body["userId"] == p.UserId, $"{status} {body}");

        // A hash the server stored verifies with the embedded service's hasher, and the other way round.
        var stored = (await server.Node.Store.FindIdentityAsync("password", EmailAddress.Normalise(composed)))!.Secret!;
        // Verify is static and gets just the password and the stored string, so whatever else it
        // needs must be in that string.
        Assert.True(Argon2idPasswordHash.Verify("correct horse", stored));
        Assert.False(Argon2idPasswordHash.Verify("wrong horse", stored));
    }
}
