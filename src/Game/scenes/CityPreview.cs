/*
 * Registers a scene name for each dialog and builds the first catalogue city with that dialog
 * open. Each name leads to Build with an Opens value; Build makes sure there is a save, writes
 * into it what the dialog needs, builds the city and then adds this component carrying the value.
 * Start runs a coroutine that waits for the HUD and opens the dialog through the city's
 * controllers. The work is split over two switches because the save is prepared before the city is
 * built, while the controllers can be asked only afterwards.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>
/// The first city with one of its dialogs open, for looking at the interface in the running city
/// without playing up to it. When no save is loaded it makes one in memory with a few pedestals
/// open, so the dialogs have something to show.
/// </summary>
public sealed class CityPreview : GameBehaviour
{
    /// <summary>
    /// A new value needs a scene name, a line in Register and a case in OpenOnceTheHudIsIn; it
    /// needs a case in Build as well if the dialog depends on prepared save data.
    /// </summary>
    public enum Opens { Upgrade, Settings, Quit, RepairUpgrade, ResetQuestion, Promotion, WelcomeBack, Prestige, SponsorBreak, Achievements, AchievementNotice, SkinStore, ChestRoom, Statistics }

    public const string UpgradeScene = "CityUpgrade", SettingsScene = "CitySettings", QuitScene = "CityQuit";
    public const string RepairUpgradeScene = "CityRepairUpgrade", ResetScene = "CityReset";
    public const string PromotionScene = "CityPromotion", WelcomeBackScene = "CityWelcomeBack", PrestigeScene = "CityPrestige", SponsorBreakScene = "CitySponsorBreak";
    public const string AchievementsScene = "CityAchievements", AchievementNoticeScene = "CityAchievementNotice";
    public const string StatisticsScene = "CityStatistics";
    /// <summary>The development screens; they open only with the development aids on (--dev).</summary>
    public const string SkinStoreScene = "CitySkinStore", ChestRoomScene = "CityChestRoom";

    public Opens opens;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        // The session is fixed at registration, but its save is looked up each time a scene is
        // built.
        var session = GameSession.Of(scenes.Loop);
        scenes.Register(UpgradeScene, _ => Build(session, Opens.Upgrade));
        scenes.Register(SettingsScene, _ => Build(session, Opens.Settings));
        scenes.Register(QuitScene, _ => Build(session, Opens.Quit));
        scenes.Register(RepairUpgradeScene, _ => Build(session, Opens.RepairUpgrade));
        scenes.Register(ResetScene, _ => Build(session, Opens.ResetQuestion));
        scenes.Register(PromotionScene, _ => Build(session, Opens.Promotion));
        scenes.Register(WelcomeBackScene, _ => Build(session, Opens.WelcomeBack));
        scenes.Register(PrestigeScene, _ => Build(session, Opens.Prestige));
        scenes.Register(SponsorBreakScene, _ => Build(session, Opens.SponsorBreak));
        scenes.Register(AchievementsScene, _ => Build(session, Opens.Achievements));
        scenes.Register(AchievementNoticeScene, _ => Build(session, Opens.AchievementNotice));
        scenes.Register(SkinStoreScene, _ => Build(session, Opens.SkinStore));
        scenes.Register(ChestRoomScene, _ => Build(session, Opens.ChestRoom));
        scenes.Register(StatisticsScene, _ => Build(session, Opens.Statistics));
    }

    static void Build(GameSession session, Opens opens)
    {
        var catalogue = CitiesDatabase.Shipped;
        var city = catalogue.cities[0];
        var saves = session.Saves;
        // A loaded save is used as it stands; otherwise the sample becomes the session's save. The
        // cases below write to that same object, not to a copy.
        var save = saves.GameSave ??= SampleSave(saves, catalogue);
        var record = save.cities[city.id];
        switch (opens)
        {
            // The coroutine has no case for this value: the flag and the exit time set here,
            // before the city is built, are all the preview does for it.
            case Opens.WelcomeBack:
                // Back after two and a quarter hours.
                record.shouldShowWelcomeBack = true;
                record.LastExitedTime = session.Records.Now.AddHours(-2.25);
                break;
            case Opens.Promotion:
                record.PromotionEndTime = session.Records.Now.AddHours(6.5);
                break;
            case Opens.Prestige:
                // Math.Max lifts a small figure to 1,250,000 and leaves a larger one alone, so a
                // loaded save does not lose earnings.
                record.earnedOverall = Math.Max(record.earnedOverall, 1_250_000);
                break;
            case Opens.Statistics:
                SampleStatistics(save, record);
                break;
        }
        // The dressing is looked up by the city's scene name, and the dictionary throws if the
        // file has no entry for it.
        var sources = new CitySceneBuilder.Sources(
            CityLayoutLoader.Shipped,
            CityLayoutLoader.ShippedDressing.cities[city.sceneName],
            EconomyCatalogue.LoadDefault().ForCity(city.id, false),
            CarCatalogue.LoadShipped());
        CitySceneBuilder.Build(session, city, false, sources);
        new GameObject("City Preview").AddComponent(new CityPreview { opens = opens });
    }

    /// <summary>Earnings enough for the first two money achievements, the first one collected, so every state of a row shows.</summary>
    void ReachSomeAchievements()
    {
        var city = GameController.In(Loop)?.Context;
        // Without a running city or a tracker nothing is earned, and the achievements page then
        // opens on whatever is there.
        if (city?.AchievementTracker is not { } tracker) return;
        city.Wallet.Money += 150_000;
        city.ReportSale(150_000);
        for (int i = 0; i < 40; i++) city.ReportInvitation();
        // Collecting comes last, because the first achievement has to be reached by the earnings
        // above.
        tracker.Collect(0);
    }

    /// <summary>
    /// A week of play for the statistics page: counters, gold, and a history made by the game's own
    /// sampling from an income that climbs with each purchase, through one prestige (money to
    /// nothing, income back near the start) to a second run that passes the first.
    /// </summary>
    static void SampleStatistics(GameSave save, CitySave record)
    {
        record.prestigeMultiplier = Math.Max(record.prestigeMultiplier, 2);
        record.earnedOverall = Math.Max(record.earnedOverall, 7.4e9);
        // The figures agree with each other, so change them together: 48,213 sales + 20,577
        // repairs = 68,790 customers, and a best run of 5.8e9 + the 7.4e9 of the current run =
        // 1.32e10 of all time.
        record.stats = new CityStats
        {
            earnedAllTime = 1.32e10,
            bestRun = 5.8e9,
            sales = 48_213,
            repairs = 20_577,
            customersServed = 68_790,
            managersHired = 17,
            levelsBought = 1_942,
            prestiges = 1,
            secondsPlayed = 7 * 86400,
            secondsAway = 9 * 86400 + 5 * 3600,
            largestWelcomeBack = 2.15e8,
        };
        var second = save.cities.Length > 1 ? save.cities[1] : null;
        if (second != null)
        {
            second.isEnabled = true;
            second.earnedOverall = 3.1e6;
            // No prestige here, so the best run is 0 and the all-time earnings equal
            // earnedOverall.
            second.stats = new CityStats { earnedAllTime = 3.1e6, bestRun = 0, sales = 2_410, repairs = 730, customersServed = 3_140, managersHired = 3, levelsBought = 205, secondsPlayed = 3.5 * 3600, secondsAway = 26 * 3600, largestWelcomeBack = 4.4e5 };
        }
        save.stats = new GameStats { secondsAway = 20 * 3600, earnedPurchases = 500, earnedFreeGold = 45, earnedRewards = 130, earnedContests = 60, spentMoney = 300, spentSalesPoints = 120, spentWelcomeBack = 75 };

        var history = new IncomeHistory();
        double income = 2500, money = 0, earned = 0;
        // One-minute steps over 604,800 seconds make 10,080 rounds.
        const double step = 60, week = 7 * 86400;
        // The fixed seed repeats the same purchases and swings each time the preview is built.
        var random = new Random(11);
        for (double t = 0; t < week; t += step)
        {
            // Half a step either side picks a single round without comparing doubles for equality:
            // 0.55 of the week is 332,640 s, which is 5,544 steps in.
            if (Math.Abs(t - week * 0.55) < step / 2)
            {
                // The sale of the city: its money goes and the income starts again, twice as strong.
                money = 0;
                income = 5000;
                history.Mark(IncomeHistory.PrestigeMark);
            }
            else if (random.NextDouble() < step / 14400 && money > income * 1800)
            {
                // A purchase has a chance of 60 / 14,400 = 1 in 240 per round, about one in four
                // hours, and waits until the money exceeds half an hour of income. It spends 65%
                // of the money and lifts the income by 12 to 24%.
                money *= 0.35;
                income *= 1.12 + random.NextDouble() * 0.12;
                history.Mark(IncomeHistory.PurchaseMark);
            }
            // The income swings by up to 10% either way: at 2,500 a second, a round brings 135,000
            // to 165,000.
            double got = income * step * (0.9 + random.NextDouble() * 0.2);
            money += got;
            // Unlike money, this total is not reset by the prestige or lowered by purchases, so it
            // runs on over both runs.
            earned += got;
            history.Advance(step, earned, money);
        }
        record.history = history;
    }

    static GameSave SampleSave(Saves saves, CitiesDatabase catalogue)
    {
        var save = saves.CreateEmptyGameSave(catalogue);
        save.gold = 35;
        save.adTokens = 3;
        // Marks every tutorial step as seen, with at least six flags: an array of 4 becomes 6, one
        // of 9 stays 9.
        save.tutorialStepsSeen = Enumerable.Repeat(true, Math.Max(save.tutorialStepsSeen.Length, 6)).ToArray();
        var first = save.cities[0];
        first.money = 48_250;
        first.pedestalsEnabled = 3;
        // One level for each open pedestal, so the length must match pedestalsEnabled above.
        int[] levels = [25, 12, 5];
        for (int i = 0; i < levels.Length; i++) first.pedestals[i] = new SalesPointSave { isEnabled = true, level = levels[i] };
        first.repairPointsEnabled = 1;
        // Goes with repairPointsEnabled = 1; the repair upgrade preview opens nothing unless its
        // first repair point is enabled.
        first.repair[0] = new SalesPointSave { isEnabled = true, level = 9 };
        return save;
    }

    protected override void Start() => StartCoroutine(OpenOnceTheHudIsIn());

    IEnumerator OpenOnceTheHudIsIn()
    {
        // The <= makes it wait one frame more than DelayFrames: a delay of 3 gives 4 waits.
        for (int i = 0; i <= HudEntrance.DelayFrames; i++) yield return null;
        switch (opens)
        {
            case Opens.Upgrade:
                var pedestal = LevelController.In(Loop)?.pedestals[0];
                if (pedestal == null) yield break;
                UpdateUIController.ShowPedestal(pedestal);
                CameraController.In(Loop)?.FocuseOnPedestal(pedestal);
                break;
            case Opens.RepairUpgrade:
                var repair = LevelController.In(Loop)?.repairPoints[0];
                // A loaded save may not have opened this repair point yet; the preview then ends
                // with the plain city.
                if (repair == null || !repair.IsEnabled) yield break;
                UpdateUIController.ShowPedestal(repair);
                CameraController.In(Loop)?.FocuseOnRepairPoint(repair);
                break;
            case Opens.Settings: SettingsUIController.ShowPanel(); break;
            case Opens.ResetQuestion:
                SettingsUIController.ShowPanel();
                // The question belongs to the settings dialog, so the panel is shown first and its
                // reset button is then pressed in code.
                SettingsUIController.In(Loop)?.ResetButton();
                break;
            case Opens.Quit: GameController.In(Loop)?.quitUI?.Show(); break;
            case Opens.Promotion: PromotionUIController.ShowPromotion(); break;
            case Opens.Prestige: PrestigeUIBehavior.ShowPanel(); break;
            // Checks once a frame until a video is loaded, with no time limit, so the city simply
            // runs on while none is there. The empty callback ignores the outcome.
            case Opens.SponsorBreak:
                while (!Session.Advertising.IsRewardBasedVideoLoaded()) yield return null;
                Session.Advertising.ShowRewardBasedVideo(_ => { }, false);
                break;
            case Opens.Achievements:
                ReachSomeAchievements();
                AchievementsUIController.ShowPanel();
                break;
            // Earns the same achievements but leaves the page closed, so that the notice can be
            // seen over the city.
            case Opens.AchievementNotice: ReachSomeAchievements(); break;
            case Opens.SkinStore: StoreUIController.OpenStore(); break;
            case Opens.ChestRoom: ChestRoomController.In(Loop)?.OpenChestRoomDev(); break;
            case Opens.Statistics:
                // The week shows the purchases and the prestige of the sample.
                StatisticsUIController.ShowPanel();
                // Chosen after the panel is shown, and matched to the 604,800 seconds that
                // SampleStatistics fills.
                StatisticsUIController.In(Loop)?.ChooseRange(HistoryRange.Week);
                break;
        }
    }
}
