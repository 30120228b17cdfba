/*
 * Exercises the contest and player records against a database that the tests fill with raw JSON,
 * so the stored shapes are part of what is checked. Most tests write entries, run one asynchronous
 * query through the fixture until it completes, and compare the result. Several ask both layers:
 * the records report a missing leaderboard or entry as null or -1, and the saves above them turn
 * that into an empty list or the worst standing.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Online;

public class DatabaseControllerTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 2));
    /// <summary>
    /// Usable without loading the game first, which lets most tests here query the records directly
    /// after writing them.
    /// </summary>
    PlayerRecords Db => fx.Session.Saves.Database!;
    /// <summary>
    /// The queries need no more than the id, which names the node under events_data that the tests
    /// write to.
    /// </summary>
    readonly Contest contest = new("cup");

    public void Dispose() => fx.Dispose();

    /// <summary>Players p1..pN with scores falling by place; the signed-in player takes <paramref name="userPlace"/> (0: no entry).</summary>
    void Scores(int players, int userPlace, Func<int, bool>? named = null)
    {
        for (int place = 1; place <= players; place++)
        {
            // Keys such as p10 sort before p2, so reading the entries in key order would not give
            // the ranking by accident.
            var id = place == userPlace ? fx.Uid : "p" + place;
            // Whole scores are stored as integers, the others as doubles.
            var score = place % 2 == 0 ? $"{(players - place + 1) * 100}" : $"{(players - place + 1) * 100}.5";
            // With 20 players, place 2 is stored as 1900 and place 9 as 1200.5, which makes the
            // reader cope with both number types in one contest.
            fx.Write($"events_data/cup/{id}", $"{{\"score\":{score},\"gotReward\":false}}");
            if (named?.Invoke(place) ?? true) fx.WriteValue($"users/{id}/name", "Name" + place);
        }
    }

    /// <summary>
    /// Place 9 takes the fifth row, while a player already in the top four leaves that row to place
    /// 5. Without an entry the list stops at four, and a short contest gives as many rows as it has
    /// players.
    /// </summary>
    [Theory]
    [InlineData(20, 9, new[] { 1, 2, 3, 4, 9 })]
    [InlineData(20, 2, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(20, 0, new[] { 1, 2, 3, 4 })]
    [InlineData(3, 3, new[] { 1, 2, 3 })]
    [InlineData(5, 5, new[] { 1, 2, 3, 4, 5 })]
    public void The_leaderboard_holds_the_top_four_then_the_player_or_place_five(int players, int userPlace, int[] places)
    {
        Scores(players, userPlace);
        var rows = fx.Run(Db.Contests.GetLeaderboard(contest))!;
        Assert.Equal(places, rows.Select(r => r.place));
        Assert.Equal(places.Select(p => p == userPlace), rows.Select(r => r.isUser));
        Assert.Equal(places.Select(p => (players - p + 1) * 100 + (p % 2 == 0 ? 0 : 0.5)), rows.Select(r => r.score));
        Assert.Equal(places.Select(p => "Name" + p), rows.Select(r => r.playerName));
        // The logged number is one less than the row count, so five rows log 4.
        Assert.Contains(fx.Logs.Lines, l => l.text == $"[Leaderboard] Before username task init {rows.Count - 1}");
    }

    /// <summary>Equal scores share a place, and the player stands first among those they tie with.</summary>
    [Fact]
    public void Players_on_the_same_score_share_a_place_and_the_player_leads_the_tie()
    {
        foreach (var (id, score) in new[] { ("a", 500), ("b", 300), ("c", 300), (fx.Uid, 300), ("d", 200), ("e", 200), ("f", 100) })
        {
            fx.Write($"events_data/cup/{id}", $"{{\"score\":{score},\"gotReward\":false}}");
            fx.WriteValue($"users/{id}/name", "N" + id);
        }
        var rows = fx.Run(Db.Contests.GetLeaderboard(contest))!;
        // Three players share place 2, so the next score has four better ones and takes place 5,
        // not 3. The cut after five rows drops the second 200 and the 100.
        Assert.Equal([1, 2, 2, 2, 5], rows.Select(r => r.place));
        Assert.Equal([false, true, false, false, false], rows.Select(r => r.isUser));
        // The divisor is the number of other players, 7 - 1 = 6.
        Assert.Equal(1f / 6, fx.Run(Db.Contests.GetPlaceAtLeaderboard(contest)), 3);   // one better score of seven entries
    }

    [Fact]
    public void Rows_without_a_name_are_called_by_their_position_in_the_list()
    {
        // Places 2 and 9 have no name record, and p3 gets an empty one, which counts as missing
        // too. The player at place 9 stands in the fifth row and is therefore called PLAYER 5, not
        // PLAYER 9.
        Scores(20, 9, named: place => place is not (2 or 9));
        fx.WriteValue("users/p3/name", "");
        var rows = fx.Run(Db.Contests.GetLeaderboard(contest))!;
        Assert.Equal(["Name1", "PLAYER 2", "PLAYER 3", "Name4", "PLAYER 5"], rows.Select(r => r.playerName));
    }

    [Fact]
    public void An_empty_contest_has_no_leaderboard_and_a_score_of_the_wrong_type_fails_it()
    {
        Assert.Null(fx.Run(Db.Contests.GetLeaderboard(contest)));
        Assert.Contains(fx.Logs.Lines, l => l.text == "[Leaderboard] Score doesn't exists");
        // The saves hand callers an empty list where the records return null.
        Assert.Empty(fx.Run(fx.Session.Saves.GetLeaderboardData(contest)));

        fx.Write("events_data/cup/x", "{\"score\":\"high\"}");
        var task = Db.Contests.GetLeaderboard(contest);
        // The continuation completes normally even though the query fails, so the fixture can wait
        // for it without throwing; the failure is then read from the original task.
        fx.Run(task.ContinueWith(_ => 0, TaskScheduler.Default));
        Assert.IsType<InvalidDataException>(task.Exception!.GetBaseException());
    }

    /// <summary>
    /// The standing is (place - 1) / (players - 1), so third of five gives 2 / 4 = 0.5, and a lone
    /// player gets 0 instead of a division by zero. No entry gives -1, which would pass as better
    /// than the leader, so for rewards it becomes 1 and earns no tier.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0f, 0f)]
    [InlineData(5, 5, 1f, 1f)]
    [InlineData(5, 3, 0.5f, 0.5f)]
    [InlineData(1, 1, 0f, 0f)]
    [InlineData(5, 0, -1f, 1f)]
    [InlineData(0, 0, -1f, 1f)]
    public void The_standing_runs_from_zero_for_the_leader_to_one_for_the_last(int players, int userPlace, float standing, float forRewards)
    {
        Scores(players, userPlace);
        Assert.Equal(standing, fx.Run(Db.Contests.GetPlaceAtLeaderboard(contest)));
        Assert.Equal(forRewards, fx.Run(fx.Session.Saves.GetPlaceAtLeaderboard(contest)));
    }

    [Fact]
    public void The_time_offset_turns_the_device_clock_into_server_time()
    {
        Assert.True(fx.Run(Db.CalculateTimeOffset()));
        // A negative offset means the device runs ahead: two hours are taken off its clock to
        // reach server time.
        Assert.Equal(TimeSpan.FromHours(-2), fx.Session.Records.ClientServerTimeOffset);
        Assert.Equal(fx.Clock.UtcNow, fx.Session.Records.Now);
        Assert.Contains(fx.Logs.Lines, l => l.text == "[Online] Client Server Time Offset = -02:00:00");
        Assert.Equal(new DateTimeOffset(fx.Clock.UtcNow).ToUnixTimeMilliseconds(), fx.Read($"users/{fx.Uid}/signInTime").Value);
    }

    [Fact]
    public void Events_load_in_key_order_and_a_malformed_one_is_skipped()
    {
        // The last time carries a +02:00 offset, so midnight on 3 May must be read as 22:00 UTC on
        // 2 May.
        const string data = "\"appearTime\":\"2026-04-30T00:00:00Z\",\"startTime\":\"2026-05-01T00:00:00Z\",\"finishTime\":\"2026-05-02T00:00:00Z\",\"disappearTime\":\"2026-05-03T00:00:00+02:00\"";
        // The rewards are written with the 100% tier first, yet must come out with the 10% tier
        // first, because the tier search takes the first match.
        fx.Write("events/b", $"{{\"data\":{{{data},\"cityId\":1,\"name\":\"Spring cup\"}},\"rewards\":{{\"r1\":{{\"id\":1,\"percentage\":100,\"goldAmount\":1,\"tockenAmount\":2}},\"r0\":{{\"id\":0,\"percentage\":10,\"goldAmount\":50,\"tockenAmount\":5}}}}}}");
        // Event a has no data node and event c has an unreadable date. Each is logged and left
        // out, and the load as a whole still succeeds.
        fx.Write("events/a", "{\"rewards\":{}}");
        fx.Write("events/c", "{\"data\":{\"appearTime\":\"not a date\",\"cityId\":0,\"name\":\"x\"}}");
        fx.Write("events/d", $"{{\"data\":{{{data},\"cityId\":0,\"name\":\"Later\"}}}}");

        Assert.True(fx.Run(Db.Contests.LoadEvents()));
        Assert.Equal(["b", "d"], Db.Contests.All.Select(c => c.id));
        var cup = Db.Contests.All[0];
        Assert.Equal(("Spring cup", 1), (cup.name, cup.cityId));
        Assert.Equal(new DateTime(2026, 5, 2, 22, 0, 0), cup.disappearTime);
        Assert.Equal([10, 100], cup.rewards.Select(r => r.percentage));
        Assert.Equal(Contest.State.Started, cup.CurrentState);
        Assert.Contains(fx.Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("event a was skipped"));
        Assert.Contains(fx.Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("event c was skipped"));
    }

    [Fact]
    public void Finished_contests_are_offered_only_to_entrants_who_have_not_collected()
    {
        // The moments are built from the records' own time, so they hold whatever offset the
        // device clock has.
        var now = fx.Session.Records.Now;
        Contest Make(string id, double appear, double start, double finish, double disappear) => new(id)
        { appearTime = now.AddHours(appear), startTime = now.AddHours(start), finishTime = now.AddHours(finish), disappearTime = now.AddHours(disappear) };
        // Assigning the list directly replaces loading events from the database; the offered
        // contests must keep this order.
        Db.Contests.All = [
            Make("running", -2, -1, 1, 2), Make("announced", -1, 1, 2, 3), Make("future", 1, 2, 3, 4), Make("gone", -4, -3, -2, -1),
            Make("finished-entered", -3, -2, -1, 1), Make("finished-collected", -3, -2, -1, 1), Make("finished-not-entered", -3, -2, -1, 1),
        ];
        fx.Write($"events_data/finished-entered/{fx.Uid}", "{\"score\":5,\"gotReward\":false}");
        fx.Write($"events_data/finished-collected/{fx.Uid}", "{\"score\":5,\"gotReward\":true}");
        var offered = fx.Run(fx.Session.Saves.CalculateAvailableEvents());
        Assert.Equal(["running", "announced", "finished-entered"], offered.Select(c => c.id));
        // The flag was not set when the contest was made, so the calculation itself copied it over
        // from the stored entry.
        Assert.True(Db.Contests.All.Single(c => c.id == "finished-collected").gotReward);
    }

    [Fact]
    public void Deleting_the_user_removes_the_save_and_name_but_not_contest_entries()
    {
        Assert.True(fx.Load());
        // Entering writes an entry with score 0, which gives the deletion something outside the
        // user's own records to leave alone.
        fx.Session.Saves.EnterEvent(contest);
        fx.Session.Saves.DeleteUserData();
        fx.Flush();
        Assert.False(fx.Read($"users/{fx.Uid}").Exists);
        Assert.False(fx.Read(fx.SavePath).Exists);
        Assert.Equal("{\"score\":0,\"gotReward\":false}", fx.Read($"events_data/cup/{fx.Uid}").GetRawJsonValue());
    }

    [Fact]
    public void A_contest_without_an_id_reads_and_writes_no_entry()
    {
        var nameless = new Contest(null!);
        // An id of null cannot form a path to an entry, so the score is dropped without an
        // exception and the lookup below returns null.
        Db.Contests.SetUserScore(nameless, 50);
        Assert.Null(fx.Run(Db.Contests.UserEnteredEvent(nameless)));
        fx.Flush();
        // Checking the whole node also catches an entry written under an empty or misplaced key.
        Assert.False(fx.Read("events_data").Exists);
    }
}
