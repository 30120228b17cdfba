/*
 * Checks which tutorial steps and hints the city offers for a given save, and in what order. Each
 * test builds a city whose save already shows some progress, runs it until something is offered,
 * and compares what came with what that progress leaves to teach. Lessons already learnt must be
 * marked seen without having been shown. Step ids come from the shipped steps and index the save's
 * list of seen flags, so the tests hold no ids of their own.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// Lessons come in teaching order, once, and never for something the save shows the player has
/// already done: the tutorial's steps and the HUD's hints on the real city.
/// </summary>
public class TutorialOrderTests
{
    static TutorialSteps Steps => TutorialSteps.Shipped;

    [Fact]
    public void Steps_for_what_the_save_shows_done_are_retired_and_the_next_lesson_comes_instead()
    {
        // Two pedestals open, both levelled up: selling, upgrading and buying are known already.
        using var fx = new CityFixture(pedestals: 2, repairs: 1, level: 3, tutorialsSeen: false);
        var tutorial = fx.City.Tutorial;
        // Subscribed before any time is run here, so the list also catches a step that comes and
        // goes between two checks.
        var shown = new List<int>();
        tutorial.StepShown += shown.Add;

        // The wait returns false when its limit of 120 runs out, which fails here with the message
        // instead of tapping a step that is not there.
        Assert.True(fx.RunUntil(() => tutorial.AwaitsTap, 120), "a step is offered once customers come");
        // The spotlight accepts a tap only once its darkness has faded in; the extra tenth puts
        // the tap clearly past that point.
        fx.Host.RunSeconds(TutorialOverlay.FadeSeconds + 0.1);
        Assert.Equal(Steps.entrance.step, tutorial.ShowingStepId);
        fx.Host.Tap(tutorial.Overlay!.SpotScreen);
        fx.Host.FlushInput();
        Assert.True(fx.RunUntil(() => tutorial.ShowingStepId == Steps.promotion.step, 120), $"after the entrance the promotion comes (showing {tutorial.ShowingStepId})");

        // Compares the whole sequence, so a retired step that flashed up in between would fail
        // even though the promotion came in the end.
        Assert.Equal([Steps.entrance.step, Steps.promotion.step], shown);
        var seen = fx.Save.tutorialStepsSeen!;
        Assert.True(seen[Steps.carpet.step] && seen[Steps.upgrade.step] && seen[Steps.buyPedestal.step], "the steps already done are marked seen");
    }

    [Fact]
    public void Space_takes_the_step_the_spotlight_shows()
    {
        using var fx = new CityFixture(pedestals: 1, repairs: 1, tutorialsSeen: false);
        var tutorial = fx.City.Tutorial;
        Assert.True(fx.RunUntil(() => tutorial.AwaitsTap, 120), "the carpet step comes with the first customer");
        fx.Host.RunSeconds(TutorialOverlay.FadeSeconds + 0.1);
        // Read before the key press. The check below uses at least, not equal, because the step
        // also makes a sale, whose income comes on top of the reward.
        double money = fx.City.Wallet.Money;
        fx.Host.PressKey(Glintwhistle.Engine.KeyCode.Space);
        fx.Host.FlushInput();
        Assert.False(tutorial.AwaitsTap);
        Assert.True(fx.Save.tutorialStepsSeen![Steps.carpet.step]);
        Assert.True(fx.City.Wallet.Money >= money + Steps.carpetReward, $"the step's reward is paid: {money} became {fx.City.Wallet.Money}");
    }

    [Fact]
    public void Hints_for_what_the_player_already_does_are_retired_unseen_and_the_rest_show_once_each()
    {
        // Every step seen, managers at work, points at level 3: only the gold and wheel hints are news here.
        using var fx = new CityFixture(pedestals: 1, repairs: 1, managers: true, level: 3);
        var shown = new List<int>();
        // Four rounds are an upper limit. A round that waits out the interval, the first delay and
        // five seconds without a hint ends the loop.
        for (int i = 0; i < 4; i++)
        {
            if (!fx.RunUntil(() => GameUIController.instance!.IsHintActive, HintsController.HintIntervalSeconds + HintsController.FirstHintSeconds + 5)) break;
            shown.Add(GameUIController.instance!.Hint!.Value);
            // The hint is confirmed so that the next one can come.
            GameUIController.instance!.Notifications!.ConfirmHint();
            fx.Run(0.5);
        }
        // News is what teaches no lesson and is not of the repair type. The shown ids are sorted
        // before comparing, so their order of appearance is free, but a repeated hint stays in the
        // list and breaks the equality.
        var news = HintsFile.Shipped.hints.Where(h => h.Type != GameMode.REPAIR && h.Lesson == HintLesson.None).Select(h => h.id);
        Assert.Equal(news, shown.Order());
        foreach (var h in HintsFile.Shipped.hints.Where(h => h.Lesson != HintLesson.None && h.Type != GameMode.REPAIR))
            Assert.True(HintsController.IsHintSeen(h.id), $"hint {h.id} ({h.text}) is retired");
    }

    /// <summary>Money given as the distance from the cheapest manager's price.</summary>
    [Theory]
    [InlineData(0, true, true, false, false, true)]
    [InlineData(-1, true, true, false, false, false)]
    [InlineData(0, false, true, false, false, false)]
    [InlineData(0, true, false, false, false, false)]
    [InlineData(0, true, true, true, false, false)]
    [InlineData(0, true, true, false, true, false)]
    public void The_manager_step_comes_once_the_first_manager_is_affordable_and_never_after_a_hire(double money, bool promotionSeen, bool showroom, bool isEvent, bool hired, bool offered)
    {
        var scene = isEvent ? Glintwhistle.Game.Planet.CitiesDatabase.Shipped.eventCities[0].sceneName : "NewYork";
        // The save is edited before the city loads, so the tutorial starts from these flags. Only
        // the manager step is reopened; a hire is simulated on the first repair point of the first
        // city.
        using var fx = new CityFixture(pedestals: 2, repairs: 1, scene: scene, beforeLoad: city =>
        {
            var seen = city.Session.Saves.GameSave!.tutorialStepsSeen!;
            seen[Steps.manager.step] = false;
            seen[Steps.promotion.step] = promotionSeen;
            if (hired) city.Session.Saves.GameSave.cities[0].repair[0].isManagerEnabled = true;
        });
        fx.Host.RunFrames(HudEntrance.DelayFrames + 30);
        if (!showroom) GameUIController.instance!.SwapShops();
        fx.Host.RunFrames(2);
        // The cheapest manager may belong to either pedestal or to the repair point, so the
        // minimum runs over all three. An offset of 0 is then exactly enough, and -1 is one short.
        double cheapest = new SalesPointController[] { fx.Pedestal(0), fx.Pedestal(1), fx.Repair(0) }.Min(p => p.Preset.ManagerCost);
        fx.City.Wallet.Money = cheapest + money;
        fx.Host.RunFrames(2);
        // -1 is the id reported while no step is showing.
        Assert.Equal(offered ? Steps.manager.step : -1, fx.City.Tutorial.ShowingStepId);
        // A hired manager retires the step unseen, so it never comes later.
        Assert.Equal(hired, !offered && fx.Save.tutorialStepsSeen![Steps.manager.step]);
        // The remaining lines tap the spotlight, which exists only in the row where the step is
        // offered.
        if (!offered) return;
        fx.Host.RunSeconds(TutorialOverlay.FadeSeconds + 0.1);
        fx.Host.Tap(fx.City.Tutorial.Overlay!.SpotScreen);
        fx.Host.FlushInput();
        Assert.True(ManagersShopUIBehavior.instance!.IsShown);
    }
}
