/*
 * Sends eight copies of one refresh token at once and checks that at most one is exchanged, and
 * that the token handed out for it is refused afterwards. Twenty rounds, each with a fresh
 * sign-in, run against SQLite and PostgreSQL, since one round may miss the race.
 */
using Glintwhistle.Server.Tests.Support;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class RefreshRaceTests : IDisposable
{
    readonly string dir = TempDir.Make("refresh-race");

    public void Dispose() => TempDir.Remove(dir);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Copies_of_one_refresh_token_used_at_once_leave_no_working_successor(string kind)
    {
        await using var server = await TestServer.StartAsync(dir, postgres: kind == "postgres" ? ExternalServices.NewPostgresDatabase() : null);
        for (int round = 0; round < 20; round++)
        {
            var p = await server.DeviceSignInAsync();
            var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = p.RefreshToken })));
            var handedOut = answers.Where(a => a.Status == 200).Select(a => (string)a.Body["refreshToken"]!).ToList();
            Assert.True(handedOut.Count <= 1, $"round {round}: {handedOut.Count} refreshes of one token succeeded");
            // A losing copy must get a plain 401, so a server error from colliding requests fails
            // the round as well.
            Assert.All(answers, a => Assert.True(a.Status is 200 or 401, $"round {round}: {a.Status} {a.Body}"));
            // The copies gave the token away as stolen: whatever it was swapped for is dead too.
            foreach (var next in handedOut)
                Assert.True((await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = next })).Status == 401, $"round {round}: the successor still works");
        }
    }
}
