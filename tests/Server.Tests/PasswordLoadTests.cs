/*
 * Starts a node for each test with password limits so low that a handful of requests reaches them,
 * then checks the statuses the password routes answer. xUnit makes a new instance per test, so
 * InitializeAsync and DisposeAsync run around each one and no test inherits allowances another has
 * spent. The last test also starts a node of its own and looks at the process's thread pool rather
 * than at answers.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

/// <summary>What password requests may cost the server: a bounded number of hashes, and few tries per account and per address.</summary>
public sealed class PasswordLoadTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("password-load");
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir, adjust: s =>
    {
        // With one turn and no queue, a request that needs a hash while the turn is taken has
        // nowhere to wait, so holding a single turn brings out the 503.
        s.MaxConcurrentPasswordHashes = 1;
        s.PasswordHashQueue = 0;
        // The account's limit lies below the address's, so one account can run out while the
        // address still has tries left.
        s.PasswordLinkPerAccount = new(2, 3600);
        s.PasswordLinkPerAddress = new(5, 3600);
    });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    static JsonObject Link(string email) => new() { ["email"] = email, ["password"] = "a long passphrase" };

    [Fact]
    public async Task Linking_is_limited_per_account_and_per_address_so_taken_addresses_cannot_be_listed()
    {
        Assert.Equal(200, (await server.PostAsync("/v1/auth/password/signup", Link("ann@example.test"))).Status);
        var first = await server.DeviceSignInAsync();
        var statuses = new List<int>();
        for (int i = 0; i < 3; i++) statuses.Add((await server.PostAsync("/v1/auth/link/password", Link("ann@example.test"), first.AccessToken)).Status);
        Assert.Equal([409, 409, 429], statuses);

        // Fresh device accounts cost nothing, so the address has an allowance of its own: five tries in all.
        statuses.Clear();
        // The first account's two admitted tries count here too: 2 + 3 make the address's five,
        // and the fourth guess gets 429. The try refused above used none up, or the third guess
        // would fail.
        for (int i = 0; i < 4; i++)
        {
            var another = await server.DeviceSignInAsync();
            statuses.Add((await server.PostAsync("/v1/auth/link/password", Link($"guess{i}@example.test"), another.AccessToken)).Status);
        }
        Assert.Equal([200, 200, 200, 429], statuses);

        using var http = new HttpClient();
        var last = await server.DeviceSignInAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Url + "/v1/auth/link/password") { Content = new StringContent(Link("zed@example.test").ToJsonString(), Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", last.AccessToken);
        using var refused = await http.SendAsync(request);
        Assert.Equal(429, (int)refused.StatusCode);
        // Delta is null when the header is missing or holds a date, and a comparison with null is
        // false, so either fails the test.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refusal for load says when to come back");
        var body = await refused.Content.ReadAsStringAsync();
        Assert.DoesNotContain("ann@example.test", body);
    }

    [Fact]
    public async Task Password_hashes_beyond_the_bound_are_refused_and_a_taken_address_is_answered_without_one()
    {
        // Signing up needs a hash itself, so this account must exist before the turn is held.
        Assert.Equal(200, (await server.PostAsync("/v1/auth/password/signup", Link("bea@example.test"))).Status);
        var p = await server.DeviceSignInAsync();
        using (var held = server.Node.Hashes.TryHold())
        {
            Assert.True(held.IsAcquired, "the test holds the only hashing turn");
            var cases = new (string Route, JsonObject Body, string? Token, int Status)[]
            {
                ("/v1/auth/password/signup", Link("cy@example.test"), null, 503),
                ("/v1/auth/password/signin", Link("bea@example.test"), null, 503),
                ("/v1/auth/link/password", Link("dee@example.test"), p.AccessToken, 503),
                // Taken: known from one lookup, no hash needed, so it is answered even now.
                ("/v1/auth/link/password", Link("bea@example.test"), p.AccessToken, 409),
                ("/v1/auth/password/signup", Link("bea@example.test"), null, 409),
            };
            foreach (var c in cases)
            {
                var (status, body) = await server.PostAsync(c.Route, c.Body, c.Token);
                Assert.True(status == c.Status, $"{c.Route} {c.Body["email"]} while hashing is full: {status} {body}");
            }
            // The pair still shows the held turn alone, so the refused requests left nothing
            // counted.
            Assert.Equal((1L, 0L), server.Node.Hashes.Load);
        }
        Assert.Equal(200, (await server.PostAsync("/v1/auth/password/signup", Link("cy@example.test"))).Status);
        Assert.Equal((0L, 0L), server.Node.Hashes.Load);
    }

    [Fact]
    public async Task A_node_keeps_a_pool_thread_for_every_hash_it_lets_run_and_more_for_other_requests()
    {
        // More hashes than this machine has cores, and than the pool starts with: while they all
        // run, requests still find a thread.
        var own = TempDir.Make("password-threads");
        try
        {
            // The node is disposed at the end of the try block, before finally removes its
            // directory.
            await using var node = await TestServer.StartAsync(own, adjust: s => s.MaxConcurrentPasswordHashes = Environment.ProcessorCount + 25);
            ThreadPool.GetMinThreads(out int workers, out _);
            // With 8 cores that is 33 hashes and at least 37 threads, four of them to spare.
            Assert.True(workers >= Environment.ProcessorCount + 29, $"the pool keeps {workers} threads at least, for {Environment.ProcessorCount + 25} hashes and the requests");
        }
        finally { TempDir.Remove(own); }
    }
}
