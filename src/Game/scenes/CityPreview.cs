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
    public enum Opens { Upgrade, Settings, Quit, RepairUpgrade, ResetQuestion, Promotion, WelcomeBack, Prestige, SponsorBreak, Achievements, AchievementNotice, SkinStore, ChestRoom }

    public const string UpgradeScene = "CityUpgrade", SettingsScene = "CitySettings", QuitScene = "CityQuit";
    public const string RepairUpgradeScene = "CityRepairUpgrade", ResetScene = "CityReset";
    public const string PromotionScene = "CityPromotion", WelcomeBackScene = "CityWelcomeBack", PrestigeScene = "CityPrestige", SponsorBreakScene = "CitySponsorBreak";
    public const string AchievementsScene = "CityAchievements", AchievementNoticeScene = "CityAchievementNotice";
    /// <summary>The development screens; they open only with the development aids on (--dev).</summary>
    public const string SkinStoreScene = "CitySkinStore", ChestRoomScene = "CityChestRoom";

    public Opens opens;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(UpgradeScene, _ => Build(Opens.Upgrade));
        scenes.Register(SettingsScene, _ => Build(Opens.Settings));
        scenes.Register(QuitScene, _ => Build(Opens.Quit));
        scenes.Register(RepairUpgradeScene, _ => Build(Opens.RepairUpgrade));
        scenes.Register(ResetScene, _ => Build(Opens.ResetQuestion));
        scenes.Register(PromotionScene, _ => Build(Opens.Promotion));
        scenes.Register(WelcomeBackScene, _ => Build(Opens.WelcomeBack));
        scenes.Register(PrestigeScene, _ => Build(Opens.Prestige));
        scenes.Register(SponsorBreakScene, _ => Build(Opens.SponsorBreak));
        scenes.Register(AchievementsScene, _ => Build(Opens.Achievements));
        scenes.Register(AchievementNoticeScene, _ => Build(Opens.AchievementNotice));
        scenes.Register(SkinStoreScene, _ => Build(Opens.SkinStore));
        scenes.Register(ChestRoomScene, _ => Build(Opens.ChestRoom));
    }

    static void Build(Opens opens)
    {
        var catalogue = CitiesDatabase.Shipped;
        var city = catalogue.cities[0];
        SaveBook.GameSave ??= SampleSave(catalogue);
        var record = SaveBook.GameSave.cities[city.id];
        switch (opens)
        {
            case Opens.WelcomeBack:
                // Back after two and a quarter hours.
                record.shouldShowWelcomeBack = true;
                record.LastExitedTime = PlayerRecords.GetCurrentTime().AddHours(-2.25);
                break;
            case Opens.Promotion:
                record.PromotionEndTime = PlayerRecords.GetCurrentTime().AddHours(6.5);
                break;
            case Opens.Prestige:
                record.earnedOverall = Math.Max(record.earnedOverall, 1_250_000);
                break;
        }
        var sources = new CitySceneBuilder.Sources(
            CityLayoutLoader.Shipped,
            CityLayoutLoader.ShippedDressing.cities[city.sceneName],
            EconomyCatalogue.LoadDefault().ForCity(city.id, false),
            CarCatalogue.LoadShipped());
        CitySceneBuilder.Build(city, false, sources);
        new GameObject("City Preview").AddComponent(new CityPreview { opens = opens });
    }

    /// <summary>Earnings enough for the first two money achievements, the first one collected, so every state of a row shows.</summary>
    static void ReachSomeAchievements()
    {
        var city = GameController.instance?.Context;
        if (city?.AchievementTracker is not { } tracker) return;
        city.Wallet.Money += 150_000;
        city.ReportSale(150_000);
        for (int i = 0; i < 40; i++) city.ReportInvitation();
        tracker.Collect(0);
    }

    static GameSave SampleSave(CitiesDatabase catalogue)
    {
        var save = SaveBook.CreateEmptyGameSave(catalogue);
        save.gold = 35;
        save.adTokens = 3;
        save.tutorialStepsSeen = Enumerable.Repeat(true, Math.Max(save.tutorialStepsSeen.Length, 6)).ToArray();
        var first = save.cities[0];
        first.money = 48_250;
        first.pedestalsEnabled = 3;
        int[] levels = [25, 12, 5];
        for (int i = 0; i < levels.Length; i++) first.pedestals[i] = new SalesPointSave { isEnabled = true, level = levels[i] };
        first.repairPointsEnabled = 1;
        first.repair[0] = new SalesPointSave { isEnabled = true, level = 9 };
        return save;
    }

    protected override void Start() => StartCoroutine(OpenOnceTheHudIsIn());

    IEnumerator OpenOnceTheHudIsIn()
    {
        for (int i = 0; i <= HudEntrance.DelayFrames; i++) yield return null;
        switch (opens)
        {
            case Opens.Upgrade:
                var pedestal = LevelController.instance?.pedestals[0];
                if (pedestal == null) yield break;
                UpdateUIController.ShowPedestal(pedestal);
                CameraController.instance?.FocuseOnPedestal(pedestal);
                break;
            case Opens.RepairUpgrade:
                var repair = LevelController.instance?.repairPoints[0];
                if (repair == null || !repair.IsEnabled) yield break;
                UpdateUIController.ShowPedestal(repair);
                CameraController.instance?.FocuseOnRepairPoint(repair);
                break;
            case Opens.Settings: SettingsUIController.ShowPanel(); break;
            case Opens.ResetQuestion:
                SettingsUIController.ShowPanel();
                SettingsUIController.instance?.ResetButton();
                break;
            case Opens.Quit: GameController.instance?.quitUI?.Show(); break;
            case Opens.Promotion: PromotionUIController.ShowPromotion(); break;
            case Opens.Prestige: PrestigeUIBehavior.ShowPanel(); break;
            case Opens.SponsorBreak:
                while (!AdsManager.IsRewardBasedVideoLoaded()) yield return null;
                AdsManager.ShowRewardBasedVideo(_ => { }, false);
                break;
            case Opens.Achievements:
                ReachSomeAchievements();
                AchievementsUIController.ShowPanel();
                break;
            case Opens.AchievementNotice: ReachSomeAchievements(); break;
            case Opens.SkinStore: StoreUIController.OpenStore(); break;
            case Opens.ChestRoom: ChestRoomController.instance?.OpenChestRoomDev(); break;
        }
    }
}
