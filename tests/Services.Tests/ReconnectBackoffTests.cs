using Glintwhistle.Services.Server;

namespace Glintwhistle.Services.Tests;

public class ReconnectBackoffTests
{
    [Fact]
    public void Clients_that_lose_the_server_together_come_back_spread_out_growing_to_the_cap()
    {
        var first = TimeSpan.FromMilliseconds(250);
        var cap = TimeSpan.FromSeconds(10);
        var random = new Random(7);
        var clients = Enumerable.Range(0, 1000).Select(_ => new ReconnectBackoff(first, cap, random)).ToList();

        // The drop: each client's first retry falls somewhere within the first step, not all at one instant.
        var firstTries = clients.Select(c => c.Next().TotalMilliseconds).ToList();
        Assert.All(firstTries, t => Assert.InRange(t, 0, first.TotalMilliseconds));
        Assert.True(firstTries.GroupBy(t => (int)(t / 25)).Max(g => g.Count()) < 150, "more than 15% of the clients retried within the same 25 ms");

        // The server stays away: each client's waits grow, stay within the cap, and the clients' moments of retrying keep apart.
        var moments = firstTries.ToArray();
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < clients.Count; i++)
            {
                var wait = clients[i].Next();
                Assert.InRange(wait, first, cap);
                moments[i] += wait.TotalMilliseconds;
            }
        }
        Assert.True(moments.Average() > 40_000, $"after 13 failures the clients had waited {moments.Average():0} ms on average");
        Assert.True(moments.GroupBy(t => (int)(t / 100)).Max(g => g.Count()) < 50, "more than 5% of the clients retried within the same 100 ms");

        // A connection that worked starts the next drop from the first step again.
        clients[0].Reset();
        Assert.InRange(clients[0].Next(), TimeSpan.Zero, first);
    }
}
