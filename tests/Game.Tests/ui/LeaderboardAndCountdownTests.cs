/*
 * Enters an event city backed by an online fixture and follows its contest from leaderboard to
 * finish. EnterEventCity defines the contest and its entries, loads the session again so that it
 * knows them, and starts the scene. OpenBoard then opens the board through the HUD and waits for
 * the answer. Contest time comes from the fixture's clock, which tests move by hand, while slides
 * and delays need the host to run, so the countdown test advances both.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Inside an event city: the leaderboard the HUD's achievements button opens, the countdown and the event-ended panel.</summary>
public class LeaderboardAndCountdownTests : IDisposable
{
    static readonly TimeSpan H = TimeSpan.FromHours(1);
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 2));

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The optional entries are written between the two loads, after the contest exists and before
    /// the session reads it. The contest times are relative to now: the first two lie in the past,
    /// so the contest is already running.
    /// </summary>
    void EnterEventCity(TimeSpan finishIn, Action? entries = null)
    {
        Assert.True(fx.Load());
        ContestSetup.Define(fx, "cup", 1, -2 * H, -H, finishIn, finishIn + 5 * H);
        entries?.Invoke();
        Assert.True(fx.Load());
        // Single also checks that the second load brought in exactly one event.
        fx.Session.Saves.CurrentContest = fx.Session.Saves.AvailableEvents.Single();
        fx.Host.Scenes.Register("Event1", _ =>
        {
            OnlineFixture.BuildCity("Event1", 1, isEvent: true);
            new GameObject("Leaderboard").AddComponent<LeaderboardUIController>();
        });
        fx.Host.Scenes.LoadScene("Event1");
        fx.Host.RunFrames(2);
    }

    LeaderboardUIController Board => LeaderboardUIController.instance!;

    /// <summary>
    /// The rows arrive later, so this waits until the note no longer reads as loading. The returned
    /// list is a copy that stays comparable after the board is opened again.
    /// </summary>
    List<LeaderboardPanel> OpenBoard()
    {
        GameUIController.instance!.ShowAchievements();
        Assert.True(fx.WaitFor(() => Board.noteText!.text != Board.LoadingNote));
        return Board.Rows.ToList();
    }

    /// <summary>
    /// Place 9 lies outside the top four, so the player takes the fifth row, index 4. Place 2 lies
    /// inside, so the board shows places 1 to 5 and the player sits at index 1.
    /// </summary>
    [Theory]
    [InlineData(9, new[] { 1, 2, 3, 4, 9 }, 4)]
    [InlineData(2, new[] { 1, 2, 3, 4, 5 }, 1)]
    public void The_board_shows_the_top_four_then_the_player_in_their_own_row(int place, int[] places, int userRow)
    {
        EnterEventCity(2 * H, () =>
        {
            // For place 9 the player's score is 2,000,000 - 7.5 * 100,000 = 1,250,000, between
            // rival 8 with 1,300,000 and rival 9 with 1,200,000.
            ContestSetup.Rivals(fx, "cup", 11, 2_000_000, 100_000);
            // Between rivals place-1 and place: their scores fall by 100,000 from 2,000,000.
            ContestSetup.Entry(fx, "cup", 2_000_000 - (place - 1.5) * 100_000);
            fx.WriteValue($"users/{fx.Uid}/name", "Me");
        });
        var rows = OpenBoard();
        Assert.Equal(places.Select(p => p.ToString()), rows.Select(r => r.place!.text));
        Assert.Same(Board.userLeaderboardPanel, rows[userRow]);
        Assert.Equal("Me", rows[userRow].playerName!.text);
        Assert.All(rows.Where((_, i) => i != userRow), r => Assert.NotSame(Board.userLeaderboardPanel, r));
        Assert.Equal(["Rival 1", UIController.DoubleToString(2_000_000)], new[] { rows[0].playerName!.text, rows[0].score!.text });
        Assert.Equal([true, false, false, false, false], rows.Select(r => r.crownImage!.enabled));
        Assert.Equal("LEADERBOARD", Board.TitleText);
        // Both currencies and the buttons slide away behind the board.
        fx.Host.RunSeconds(0.5);
        Assert.Equal(HudSlide.CashHidden, GameUIController.instance!.cashIndicator!.anchoredPosition);

        // A second opening reuses the rows and leaves none behind.
        Board.Hide();
        fx.Host.RunSeconds(0.5);
        var again = OpenBoard();
        Assert.Equal(rows.Count, again.Count);
        // Five rows need only four pooled panels, because the player's row is a panel of its own.
        // A larger pool here would mean that reopening leaked rows.
        Assert.Equal(4, Board.leaderboardItemsPool!.Count);
        Assert.Equal(rows.Count - 1, Board.leaderboardItemsPool.CountInUse);
    }

    [Fact]
    public void With_no_entries_the_board_opens_empty_and_says_so()
    {
        EnterEventCity(2 * H);
        Assert.Empty(OpenBoard());
        Assert.Equal(Board.EmptyNote, Board.noteText!.text);
    }

    [Fact]
    public void The_hud_counts_down_with_the_contest_and_the_event_ended_panel_returns_to_the_map()
    {
        // With more than a day left the seconds are dropped. After a day has passed the same text
        // changes to hours, minutes and seconds.
        EnterEventCity(new TimeSpan(1, 2, 3, 4));
        var hud = GameUIController.instance!;
        Assert.True(hud.counterText!.gameObject.activeSelf);
        Assert.Equal("1 d 2 h 3 min", hud.counterText.text);
        fx.Clock.Advance(TimeSpan.FromDays(1));
        fx.Host.RunSeconds(0.6);
        Assert.Equal("02:03:04", hud.counterText.text);

        // Exactly the 2:03:04 that remained, which brings the contest to its end.
        fx.Clock.Advance(new TimeSpan(2, 3, 4));
        fx.Host.RunSeconds(0.6);
        var ended = EventEndedCanvas.instance!;
        Assert.True(ended.IsShown && ended.IsOpen);
        fx.Host.RunSeconds(0.5);
        Assert.Equal(HudSlide.CashHidden, hud.cashIndicator!.anchoredPosition);

        // The map must be registered before quitting, so that the scene change has somewhere to
        // go.
        fx.Host.Scenes.Register(GameScenes.WorldMap, _ => new GameObject("Map Stand-in"));
        ended.ProceedQuit();
        fx.Host.RunSeconds(1);
        Assert.Equal("Event1", fx.Host.Scenes.ActiveScene.name); // held for the loading overlay
        Assert.StartsWith(ended.LoadingText, ended.loadingText!.text);
        fx.Host.RunSeconds(1.5);
        Assert.Equal(GameScenes.WorldMap, fx.Host.Scenes.ActiveScene.name);
        // The HUD that was listening is gone, and so is its listener.
        Assert.False(fx.Session.Saves.CurrentContest!.HasTickListeners);
    }
}
