using Glintwhistle.TestSupport;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests.Core;

/// <summary>
/// Two games in one process, each with its own database: the save in play, the player's name,
/// the contest being played, the server-time correction and the save writes of one never reach
/// the other.
/// </summary>
public sealed class SavesApartTests
{
    /// <summary>
    /// Runs <paramref name="step"/> of <paramref name="game"/> in <paramref name="flow"/>, where that
    /// game is the running one, with its main thread taking the continuations.
    /// </summary>
    static T In<T>(OnlineFixture game, ExecutionContext flow, Func<T> step)
    {
        T result = default!;
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(game.Host.Loop.MainThread);
        try { ExecutionContext.Run(flow, _ => result = step(), null); }
        finally { SynchronizationContext.SetSynchronizationContext(before); }
        return result;
    }

    [Fact]
    public async Task Two_games_side_by_side_keep_their_own_save_name_contest_and_server_time()
    {
        // The second game runs in a flow of its own, made first so that flow starts with no game in it.
        var (second, secondFlow) = await Task.Run(() => (new OnlineFixture(), ExecutionContext.Capture()!));
        try
        {
            using var first = new OnlineFixture();

            // Only the first loads: the second has no save and no name, and its clock is not corrected
            // by the first's measure of the server's time (the fixtures' device clocks run two hours ahead of UTC).
            Assert.True(first.Load());
            Assert.NotNull(first.Session.Saves.GameSave);
            Assert.NotNull(first.Session.Saves.Username);
            Assert.Equal(OnlineFixture.StartUtc.Ticks, first.Session.Records.Now.Ticks);
            Assert.Null(second.Session.Saves.GameSave);
            Assert.Null(second.Session.Saves.Username);
            Assert.Equal(TimeSpan.Zero, second.Session.Records.ClientServerTimeOffset);
            Assert.Equal(second.Clock.Now, second.Session.Records.Now);

            Assert.True(In(second, secondFlow, second.Load));
            Assert.NotSame(first.Session.Saves.GameSave, second.Session.Saves.GameSave);
            first.Session.Saves.CurrentContest = new Game.Online.Contest("spring");
            Assert.Null(second.Session.Saves.CurrentContest);

            // A write of the first game's save lands in its own database only.
            first.Session.Saves.GameSave!.gold = 7;
            first.Session.Saves.SaveGame();
            first.Flush();
            In(second, secondFlow, () => { second.Flush(); return true; });
            Assert.Equal(7, (int)JsonNode.Parse(first.Read(first.SavePath).GetRawJsonValue()!)!["gold"]!);
            Assert.Equal(0, (int)JsonNode.Parse(In(second, secondFlow, () => second.Read(second.SavePath)).GetRawJsonValue()!)!["gold"]!);
            Assert.Equal(0, second.Session.Saves.GameSave!.gold);
        }
        finally
        {
            In(second, secondFlow, () => { second.Dispose(); return true; });
        }
    }
}
