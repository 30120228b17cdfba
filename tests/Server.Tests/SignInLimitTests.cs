/*
 * Sends sign-in and sign-up requests over HTTP to a test server and checks which are let through
 * and which get 429. Each test starts its own server with small limits, sends requests through
 * Post and compares status codes and the Retry-After wait. Order matters within a test, because a
 * request can use up an allowance or add to a count that later lines depend on. Waits are passed
 * by moving the server's clock, not by sleeping.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>Guessing is slowed per purpose, per source address and per account; one never locks out another.</summary>
public sealed class SignInLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the directory and the client serve
    /// one test. Servers are declared with await using inside the tests and have stopped before
    /// Dispose removes the directory.
    /// </summary>
    readonly string dir = TempDir.Make("sign-in-limits");
    readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        TempDir.Remove(dir);
    }

    /// <summary>A POST as if from <paramref name="from"/> (honoured only when this node trusts the loopback proxy).</summary>
    async Task<(int Status, TimeSpan? RetryAfter)> Post(TestServer server, string route, JsonObject body, string? from = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + route) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (from != null) request.Headers.Add("X-Forwarded-For", from);
        using var response = await http.SendAsync(request);
        // Delta is set only when Retry-After is given in seconds; an absent header or a date gives
        // null, which fails the checks on the wait.
        return ((int)response.StatusCode, response.Headers.RetryAfter?.Delta);
    }

    static JsonObject Credentials(string email, string password) => new() { ["email"] = email, ["password"] = password };

    [Fact]
    public async Task Operator_guesses_sign_in_guesses_and_sign_ups_from_one_address_are_counted_apart()
    {
        await using var server = await TestServer.StartAsync(dir, adjust: s =>
        {
            // The first number is how many attempts one address gets: three guesses are answered
            // 401 and the fourth 429. Sign-ups get fewer than sign-ins, so the third sign-up is
            // refused while sign-ins still have room.
            s.OperatorSignInPerAddress = new(3, 3600);
            s.PasswordSignInPerAddress = new(3, 3600);
            s.SignUpPerAddress = new(2, 3600);
        });
        var statuses = new List<int>();
        for (int i = 0; i < 4; i++) statuses.Add((await Post(server, "/v1/auth/operator", new JsonObject { ["key"] = "guess" + i })).Status);
        Assert.Equal([401, 401, 401, 429], statuses);

        // The operators' allowance is spent; the players' is not.
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signup", Credentials("ann@example.test", "a long passphrase"))).Status);
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signin", Credentials("ann@example.test", "a long passphrase"))).Status);
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signup", Credentials("bob@example.test", "a long passphrase"))).Status);
        // Ann and Bob have used both sign-ups, so the third is refused although its account would
        // be new.
        var refused = await Post(server, "/v1/auth/password/signup", Credentials("cy@example.test", "a long passphrase"));
        Assert.Equal(429, refused.Status);
        Assert.True(refused.RetryAfter > TimeSpan.Zero, "a refused attempt says when to come back");
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signin", Credentials("bob@example.test", "a long passphrase"))).Status);
        Assert.Equal(200, (await Post(server, "/v1/auth/device", new JsonObject { ["deviceSecret"] = new string('d', 40) })).Status);
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_player_address_has_its_own_allowance_and_elsewhere_the_header_is_ignored()
    {
        var guess = Credentials("ann@example.test", "wrong guess");
        // The guesses all name one account, so FreeWrongPasswords is raised to 100 to keep the
        // wait per account out of the way; the 429s come from the address limit.
        await using (var trusting = await TestServer.StartAsync(dir, adjust: s => { s.TrustedProxies = ["127.0.0.1", "::1"]; s.PasswordSignInPerAddress = new(2, 3600); s.FreeWrongPasswords = 100; }))
        {
            var statuses = new List<int>();
            foreach (var from in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2", "2001:db8:1:2::5", "2001:db8:1:2::6", "2001:db8:1:2::7", "2001:db8:1:3::1" })
                statuses.Add((await Post(trusting, "/v1/auth/password/signin", guess, from)).Status);
            // One IPv6 subscriber's /64 counts as one address.
            Assert.Equal([401, 401, 429, 401, 401, 401, 429, 401], statuses);
        }
        // No proxy is trusted here, so three different header values count as one loopback address
        // and the third guess is refused.
        await using var plain = await TestServer.StartAsync(Directory.CreateDirectory(Path.Combine(dir, "plain")).FullName,
            adjust: s => { s.PasswordSignInPerAddress = new(2, 3600); s.FreeWrongPasswords = 100; });
        var spoofed = new List<int>();
        foreach (var from in new[] { "203.0.113.1", "203.0.113.2", "203.0.113.3" }) spoofed.Add((await Post(plain, "/v1/auth/password/signin", guess, from)).Status);
        Assert.Equal([401, 401, 429], spoofed);
    }

    [Fact]
    public async Task Wrong_passwords_for_one_account_make_it_wait_longer_each_time_from_any_address()
    {
        await using var server = await TestServer.StartAsync(dir, adjust: s =>
        {
            s.TrustedProxies = ["127.0.0.1", "::1"];
            s.FreeWrongPasswords = 2;
            s.MaxWrongPasswordWaitSeconds = 3;
        });
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signup", Credentials("ann@example.test", "the right one"))).Status);
        var wrong = Credentials("ann@example.test", "wrong guess");
        var right = Credentials("ann@example.test", "the right one");
        Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", wrong, "203.0.113.1")).Status);
        Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", wrong, "203.0.113.2")).Status);
        // The second wrong password starts a wait of 1 s; even the right password waits, from anywhere.
        var waiting = await Post(server, "/v1/auth/password/signin", right, "203.0.113.3");
        Assert.Equal(429, waiting.Status);
        // The clock stands still between calls, so the wait can be compared exactly.
        Assert.Equal(TimeSpan.FromSeconds(1), waiting.RetryAfter);
        server.Time.Advance(TimeSpan.FromSeconds(1));
        // The attempt refused with 429 neither added to the count nor cleared it: this is the
        // third wrong password, and the wait after it is 2 s.
        Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", wrong, "203.0.113.4")).Status);
        Assert.Equal(TimeSpan.FromSeconds(2), (await Post(server, "/v1/auth/password/signin", right, "203.0.113.4")).RetryAfter);
        server.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", wrong, "203.0.113.5")).Status);
        // After 1 s and 2 s the wait is now 3 s, the ceiling set by MaxWrongPasswordWaitSeconds.
        Assert.Equal(TimeSpan.FromSeconds(3), (await Post(server, "/v1/auth/password/signin", right, "203.0.113.5")).RetryAfter);
        // Another account is not held up; an address with no account waits alike after its wrong passwords.
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signup", Credentials("bob@example.test", "bob's own one"))).Status);
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signin", Credentials("bob@example.test", "bob's own one"))).Status);
        for (int i = 0; i < 2; i++) Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", Credentials("nobody@example.test", "x guess x"))).Status);
        Assert.Equal(429, (await Post(server, "/v1/auth/password/signin", Credentials("nobody@example.test", "x guess x"))).Status);

        server.Time.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signin", right, "203.0.113.6")).Status);
        // Signing in clears the count: the next wrong password is a free one again.
        Assert.Equal(401, (await Post(server, "/v1/auth/password/signin", wrong, "203.0.113.6")).Status);
        // One wrong password is below the two that start a wait. Had the earlier four still
        // counted, this would be 429.
        Assert.Equal(200, (await Post(server, "/v1/auth/password/signin", right, "203.0.113.6")).Status);
    }
}
