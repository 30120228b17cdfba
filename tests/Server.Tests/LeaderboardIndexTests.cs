/*
 * Checks the leaderboard indexes against a plain model. Random updates are loaded into an
 * in-process or a Redis index, and each player's rank is compared with a full sort of the newest
 * updates. RandomBoard makes the input, and AssertMatchesFullSort asks both kinds the same
 * questions through ILeaderboardIndex. The order-statistic tree is tested apart from them, against
 * a SortedSet.
 */
using Glintwhistle.Server.Leaderboards;
using Glintwhistle.Server.Storage;
using Glintwhistle.Server.Tests.Support;
using StackExchange.Redis;

namespace Glintwhistle.Server.Tests;

public class LeaderboardIndexTests
{
    /// <summary>A board with many equal scores and equal update times, some players updated several times (older updates arriving late).</summary>
    static List<ScoreRow> RandomBoard(int seed, int players, int updates)
    {
        var random = new Random(seed);
        var rows = new List<ScoreRow>();
        // Eight scores (0 to 17.5) and twenty times (1,000 to 1,019) make ties common. The contest
        // depends on the seed alone, so a board stays in one contest: seed 2 gives "c2".
        for (int i = 0; i < updates; i++)
            rows.Add(new ScoreRow("c" + seed % 3, "u" + random.Next(players), random.Next(8) * 2.5, 1_000 + random.Next(20)));
        return rows;
    }

    /// <summary>What the board should be: each player's newest update, sorted in full.</summary>
    static List<ScoreKey> FullSort(IEnumerable<ScoreRow> rows) => rows
        .GroupBy(r => r.UserId)
        .Select(g => g.Aggregate((a, b) => b.UpdatedMs >= a.UpdatedMs ? b : a))
        .Select(r => new ScoreKey(r.Score, r.UpdatedMs, r.UserId))
        .OrderBy(k => k)
        .ToList();

    static async Task AssertMatchesFullSort(ILeaderboardIndex index, List<ScoreRow> rows)
    {
        // On equal update times FullSort keeps the row that comes later in the list, so an index
        // must let the later row win too.
        var expected = FullSort(rows);
        string contest = rows[0].ContestId;
        for (int i = 0; i < expected.Count; i++)
        {
            var s = await index.StandingAsync(contest, expected[i].UserId);
            Assert.NotNull(s);
            // Ranks start at 1, and Count is the number of distinct players, not of updates.
            Assert.Equal((i + 1, expected.Count, expected[i].Score), (s!.Rank, s.Count, s.Score));
        }
        var top = await index.TopAsync(contest, 10);
        Assert.Equal(expected.Take(10).Select(k => k.UserId), top.Select(t => t.UserId));
        Assert.Null(await index.StandingAsync(contest, "nobody"));
        Assert.Null(await index.StandingAsync("no-such-contest", expected[0].UserId));
    }

    [Theory]
    [InlineData(1, 5, 12)]
    [InlineData(2, 200, 1500)]
    [InlineData(3, 1000, 3000)]
    public async Task In_process_ranks_equal_a_full_sort(int seed, int players, int updates)
    {
        var rows = RandomBoard(seed, players, updates);
        await using var index = new InProcessLeaderboardIndex();
        await index.LoadAsync(rows);
        await AssertMatchesFullSort(index, rows);
    }

    [SkippableTheory]
    [InlineData(2, 200, 1500)]
    [InlineData(4, 50, 400)]
    public async Task Redis_ranks_equal_a_full_sort_and_the_in_process_ones(int seed, int players, int updates)
    {
        // Comes before the connection, since it skips the test, or throws in CI, when no Redis is
        // configured.
        var config = ExternalServices.RequireRedis();
        await using var redis = await ConnectionMultiplexer.ConnectAsync(config);
        var rows = RandomBoard(seed, players, updates);
        await using var shared = new RedisLeaderboardIndex(redis, ExternalServices.NewRedisPrefix());
        await shared.LoadAsync(rows);
        await AssertMatchesFullSort(shared, rows);
    }

    [Fact]
    public void The_tree_counts_and_selects_like_a_sorted_list_through_adds_and_removes()
    {
        var random = new Random(9);
        var tree = new OrderStatisticTree<int>();
        var model = new SortedSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int k = random.Next(800);
            // About one step in three removes. The returned flags are compared as well, which
            // covers duplicate adds and removals of absent keys.
            if (random.Next(3) == 0) Assert.Equal(model.Remove(k), tree.Remove(k));
            else Assert.Equal(model.Add(k), tree.Add(k));
        }
        var sorted = model.ToList();
        Assert.Equal(sorted.Count, tree.Count);
        // CountBefore undoes ElementAt: with keys 3, 5 and 9, ElementAt(1) is 5 and CountBefore(5)
        // is 1.
        for (int i = 0; i < sorted.Count; i += 7)
        {
            Assert.Equal(sorted[i], tree.ElementAt(i));
            Assert.Equal(i, tree.CountBefore(sorted[i]));
        }
    }

    [Theory]
    [InlineData("u1", 1_000L)]
    [InlineData("Zz09", 1_767_225_600_000L)]
    [InlineData("a", 0L)]
    public void A_shared_board_member_spells_the_user_and_update_time_back(string uid, long updated)
        => Assert.Equal((uid, updated), RedisLeaderboardIndex.Decode(RedisLeaderboardIndex.MemberOf(uid, updated)));
}
