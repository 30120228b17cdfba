/*
 * A contest is written to the embedded database with chosen times, loaded, and shown on a rebuilt
 * map; the tests then move the manual clock or open the dialog and read what it offers. Contest
 * has to run before OpenDialog, because the dialog is shown for the city that the loaded contest
 * uses. The dialog gets its standing asynchronously, so checks on tiers and rewards wait for
 * StandingArrived. The fixture is made anew for each test, and the session, clock and save all
 * belong to it.
 */
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Planet;

/// <summary>The map's event pins and plates through a contest's phases, and the event dialog in each of them.</summary>
public class EventDialogTests : IDisposable
{
    static readonly TimeSpan H = TimeSpan.FromHours(1);
    readonly MapFixture fx = new();
    OnlineFixture Online => fx.Online;
    EventDialogBehavior Dialog => EventDialogBehavior.instance!;
    /// <summary>
    /// Index 1 matches the city that Contest's contests take place in, and the plate id 1 used
    /// below.
    /// </summary>
    PlanetCity Monaco => PlanetUIController.EventCities[1];

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Times are offsets from the fixture's present, so negative ones have passed. The order
    /// matters: entries are stored before Load so that it can find them, and InitUI comes last
    /// because plates and pins are built from what was loaded.
    /// </summary>
    void Contest(TimeSpan appear, TimeSpan start, TimeSpan finish, TimeSpan disappear, Action? entries = null)
    {
        ContestSetup.Define(Online, "cup", 1, appear, start, finish, disappear);
        entries?.Invoke();
        Assert.True(Online.Load());
        fx.Map.InitUI();
    }

    /// <summary>
    /// Goes straight to the dialog without a tap or a camera flight, for tests that care only about
    /// its content.
    /// </summary>
    void OpenDialog()
    {
        Dialog.Show(Monaco);
        Assert.True(Online.WaitFor(() => Dialog.StandingArrived));
    }

    /// <summary>The player 2nd of 5: standing 0.25, which earns the 30% tier.</summary>
    void SecondOfFive()
    {
        // Just one of the four rivals is ahead of 800. One ahead out of four others gives 0.25,
        // outside the top 10% but inside the top 30%.
        ContestSetup.Rivals(Online, "cup", 4, 1000, 300);
        ContestSetup.Entry(Online, "cup", 800);
    }

    [Fact]
    public void An_announced_contest_is_locked_with_its_start_countdown_and_opens_when_it_starts()
    {
        Contest(-H, TimeSpan.FromSeconds(90), 2 * H, 5 * H);
        var plate = fx.Plate(1, isEvent: true);
        Assert.Equal(("Event will start in", "00:01:30", false), (plate.eventText!.text, plate.eventDueTime!.text, plate.button!.interactable));
        Assert.True(Monaco.gameObject.activeSelf);
        Assert.False(Monaco.trigger!.enabled);

        // One second past the 90 second start. The plate fetched earlier is read again without
        // InitUI, so the open map has to update it in place.
        Online.Clock.Advance(TimeSpan.FromSeconds(91));
        fx.Host.RunSeconds(0.6);
        Assert.Equal(("Event will end in", true), (plate.eventText.text, plate.button.interactable));
        Assert.True(Monaco.trigger.enabled);
    }

    [Fact]
    public void A_contest_that_appears_while_the_map_is_open_gets_its_plate_and_pin_then()
    {
        Contest(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(20), H, 2 * H);
        Assert.DoesNotContain(fx.Map.citiesUI, p => p.IsEvent);
        Assert.False(Monaco.gameObject.activeSelf);

        // No reload and no InitUI here: the contest was loaded before its appear time, and the
        // running map has to notice by itself that the time has come.
        Online.Clock.Advance(TimeSpan.FromSeconds(11));
        fx.Host.RunSeconds(1.1);
        Assert.Equal("Event will start in", fx.Plate(1, isEvent: true).eventText!.text);
        Assert.True(Monaco.gameObject.activeSelf);
    }

    [Fact]
    public void While_the_contest_runs_every_tier_is_lit_and_the_button_enters()
    {
        Contest(-2 * H, -H, 2 * H, 5 * H);
        // A real tap on the plate, not OpenDialog, because choosing the contest on the map is what
        // marks it as entered.
        fx.Tap(MapFixture.Centre(fx.Plate(1, isEvent: true).button!));
        Assert.True(Online.WaitFor(() => Dialog.IsOpen && Dialog.StandingArrived));
        Assert.True(fx.Session.Saves.AvailableEvents.Single().userEntered);
        Assert.Equal("Spring Rally", Dialog.cityName!.text);
        Assert.Equal("Event will end in 02:00:00", Dialog.phaseText!.text);
        Assert.Equal(Dialog.EnterCaption, Dialog.enterButtonText!.text);
        // While the contest runs the tiers show what can still be won, so they're lit whatever the
        // standing is.
        Assert.Equal([true, true, true], Dialog.rewardUI.Lit);
        Assert.Equal(["TOP 10%", "TOP 30%", "TOP 100%"], Dialog.rewardUI.rewards.Take(3).Select(r => r.rewardPercentage.text));
        // Rows without a tier are not shown; a tier without tokens shows no token amount.
        Assert.False(Dialog.rewardUI.rewards[3].row.gameObject.activeSelf);
        Assert.False(Dialog.rewardUI.rewards[2].tockenParent.activeSelf);
        Assert.True(Dialog.rewardUI.rewards[1].tockenParent.activeSelf);
        // A player with score 0 among none is alone, so first.
        Assert.Equal("TOP 0%", Dialog.currentProgresText!.text);
    }

    [Fact]
    public void After_the_finish_only_the_earned_tier_is_lit_and_get_reward_pays_it_once()
    {
        // Finished an hour ago and five hours from disappearing, which is the span in which a
        // reward can be collected.
        Contest(-3 * H, -2 * H, -H, 5 * H, SecondOfFive);
        OpenDialog();
        Assert.Equal(Dialog.RewardCaption, Dialog.enterButtonText!.text);
        Assert.True(Dialog.enterButton!.interactable);
        Assert.Equal([false, true, false], Dialog.rewardUI.Lit);
        Assert.Equal("TOP 25%", Dialog.currentProgresText!.text);
        // The bar fills as the standing improves: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Dialog.progressFill!.fillAmount, 3);
        Assert.Equal(200, Dialog.EligibleReward!.goldAmount);

        // The second call comes after the reward is taken and the dialog closed, and must leave
        // the balance at 200 gold and 2 tokens.
        Dialog.EnterButton();
        Dialog.EnterButton();
        Assert.Equal((200, 2), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
        Assert.False(Dialog.IsOpen);
        Assert.DoesNotContain(fx.Map.citiesUI, p => p.IsEvent);
        fx.Host.RunSeconds(1.5);
        Assert.False(fx.Map.IsDialogOpen);
    }

    [Fact]
    public void Get_reward_waits_for_the_standing()
    {
        Contest(-3 * H, -2 * H, -H, 5 * H, SecondOfFive);
        // Reads wait on this gate. It's set only after Contest has finished its own load, so what
        // it holds up is the dialog's request for the standing.
        var gate = new TaskCompletionSource();
        Online.Db.ReadGate = gate;
        Dialog.Show(Monaco);
        fx.Host.RunSeconds(1);
        Assert.Equal((Dialog.RewardCaption, false), (Dialog.enterButtonText!.text, Dialog.enterButton!.interactable));
        Assert.Equal("TOP 100%", Dialog.currentProgresText!.text);
        // Calling the handler directly passes by the disabled button, so the handler itself must
        // refuse while the standing is unknown.
        Dialog.EnterButton();
        Assert.Equal(0, fx.Session.Saves.GameSave!.gold);

        // Completing the gate releases the read already waiting; clearing it lets later reads
        // through without one.
        gate.SetResult();
        Online.Db.ReadGate = null;
        Assert.True(Online.WaitFor(() => Dialog.StandingArrived));
        Assert.True(Dialog.enterButton.interactable);
    }

    [Theory]
    [InlineData(true, false, "event_note_no_tier")]   // last of several: no tier
    [InlineData(false, false, "event_note_not_entered")]
    [InlineData(true, true, "")]                                 // after the disappear time
    public void Players_owed_nothing_cannot_collect_and_are_told_why(bool entered, bool ended, string noteKey)
    {
        // With a score of 10 the player is below all three rivals. Last place among several earns
        // nothing, even though a 100% tier exists.
        Contest(-3 * H, -2 * H, -H, 5 * H, () =>
        {
            ContestSetup.Rivals(Online, "cup", 3, 1000, 100);
            if (entered) ContestSetup.Entry(Online, "cup", 10);
        });
        if (!entered)
        {
            // Offered while it ran; the player never went in.
            fx.Session.Saves.Database!.Contests.All.Single().userEntered = false;
            // Lists the contest by hand, so the map offers it whatever the load decided about a
            // finished contest, then rebuilds the map from that list.
            fx.Session.Saves.AvailableEvents = [fx.Session.Saves.Database.Contests.All.Single()];
            fx.Map.InitUI();
        }
        // Six hours on is past the disappear time, five hours ahead.
        if (ended) Online.Clock.Advance(6 * H);
        OpenDialog();
        fx.Host.RunSeconds(0.6);
        Assert.Equal(Multilanguage.GetWord(noteKey), Dialog.noteText!.text);
        // In the no tier case the button stays visible, so the press below also proves that a
        // visible button pays nothing there.
        Assert.Equal(entered && !ended, Dialog.enterButton!.gameObject.activeSelf);
        Assert.All(Dialog.rewardUI.Lit, lit => Assert.False(lit));
        Dialog.EnterButton();
        Assert.Equal((0, 0), (fx.Session.Saves.GameSave!.gold, fx.Session.Saves.GameSave.adTokens));
    }
}
