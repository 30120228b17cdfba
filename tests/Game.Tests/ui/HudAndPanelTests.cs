using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

public class HudAndPanelTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 1));
    readonly FakeCity city = new();

    public HudAndPanelTests() => Assert.True(fx.Load());

    public void Dispose()
    {
        CityLevel.Current = null;
        fx.Dispose();
    }

    GameUIController EnterCityWithHud(Action? extra = null)
    {
        fx.Host.Scenes.Register("UiCity", _ =>
        {
            CityLevel.Current = city;
            var hud = new GameObject("HUD").AddComponent<GameUIController>();
            new GameObject("Input").AddComponent<InputController>();
            new GameObject("Settings").AddComponent<SettingsUIController>();
            new GameObject("Shop").AddComponent<ShopUIController>();
            new GameObject("Achievements").AddComponent<AchievementsUIController>();
            new GameObject("Bonus").AddComponent<BonusUIController>();
            new GameObject("Leaderboard").AddComponent<LeaderboardUIController>();
            new GameObject("Upgrade").AddComponent<UpdateUIController>();
            var quit = new GameObject("Quit").AddComponent<QuitUIController>();
            extra?.Invoke();
            new GameObject("GameController").AddComponent(new GameController { city = "UiCity", cityId = 0, gameUIController = hud, quitUI = quit });
        });
        fx.Host.Scenes.LoadScene("UiCity");
        fx.Host.RunFrames(3);
        GameUIController.ShowUI();
        fx.Host.RunSeconds(0.5);
        return GameUIController.instance!;
    }

    [Fact]
    public void The_hud_slides_between_its_shown_and_hidden_positions()
    {
        var hud = EnterCityWithHud();
        Assert.True(GameUIController.IsActive);
        Assert.Equal(GameUIController.CashShown, hud.cashIndicator!.anchoredPosition);
        GameUIController.HideUI(true, false);
        fx.Host.RunSeconds(0.5);
        Assert.False(GameUIController.IsActive);
        Assert.Equal(
            (GameUIController.ButtonsHidden, GameUIController.ToRepairHidden, GameUIController.CashHidden, GameUIController.GoldShown, GameUIController.PerformanceHidden),
            (hud.buttons!.anchoredPosition, hud.toRepair!.anchoredPosition, hud.cashIndicator.anchoredPosition, hud.goldIndicator!.anchoredPosition, hud.performanceIndicator!.anchoredPosition));
        GameUIController.ShowGold();
        fx.Host.RunSeconds(0.5);
        Assert.Equal(GameUIController.GoldAlone, hud.goldIndicator.anchoredPosition);
    }

    public static TheoryData<string, bool, bool> Dialogs => new()
    {
        { "settings", false, false },
        { "quit", false, false },
        { "shop", true, true },
        { "achievements", false, true },
        { "bonus", true, false },
        { "leaderboard", false, false },
        { "upgrade", true, false },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Each_dialog_keeps_its_own_currencies_in_view(string dialog, bool moneyStays, bool goldStays)
    {
        var hud = EnterCityWithHud();
        var point = new GameObject("P").AddComponent(new TestPedestal { preset = EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[0] });
        point.Init(0, 2);
        switch (dialog)
        {
            case "settings": SettingsUIController.ShowPanel(); break;
            case "quit": GameController.instance!.quitUI!.Show(); break;
            case "shop": ShopUIController.ShowPanel(); break;
            case "achievements": AchievementsUIController.ShowPanel(); break;
            case "bonus": BonusUIController.ShowPanel(); break;
            case "leaderboard": LeaderboardUIController.ShowPanel(); break;
            case "upgrade": UpdateUIController.ShowPedestal(point); break;
        }
        fx.Host.RunSeconds(0.5);
        Assert.Equal(moneyStays ? GameUIController.CashShown : GameUIController.CashHidden, hud.cashIndicator!.anchoredPosition);
        Assert.Equal(goldStays ? GameUIController.GoldShown : GameUIController.GoldHidden, hud.goldIndicator!.anchoredPosition);
        Assert.Equal(GameUIController.ButtonsHidden, hud.buttons!.anchoredPosition);
    }

    [Fact]
    public void A_panel_gives_taps_back_only_once_it_has_slid_away()
    {
        EnterCityWithHud();
        Assert.True(InputController.Enabled);
        SettingsUIController.ShowPanel();
        Assert.False(InputController.Enabled);
        Assert.False(GameUIController.BlocksRaycasts);
        SettingsUIController.instance!.Hide();
        fx.Host.RunSeconds(0.1);
        Assert.False(InputController.Enabled);
        fx.Host.RunSeconds(0.4);
        Assert.True(InputController.Enabled);
        Assert.True(GameUIController.BlocksRaycasts);
        Assert.False(SettingsUIController.instance.MainCanvas!.enabled);
    }

    [Fact]
    public void The_area_switch_flips_mode_and_camera_target_at_once_and_the_label_after_the_tween()
    {
        var hud = EnterCityWithHud();
        hud.SwapShops();
        Assert.Equal(GameMode.REPAIR, GameUIController.Mode);
        Assert.False(city.IsShopOpen);
        Assert.Equal("SERVICE", hud.toRepairText!.text);
        hud.SwapShops();
        Assert.Equal(GameMode.SAILS, GameUIController.Mode);
        fx.Host.RunSeconds(1);
        Assert.Equal("SERVICE", hud.toRepairText.text);
    }

    [Fact]
    public void The_area_switch_bounces_no_sooner_than_two_minutes_after_loading()
    {
        var hud = EnterCityWithHud();
        GameUIController.ActiveteArrowOnRepairButton(true);
        Assert.False(hud.HasBounced);
        fx.Host.RunSeconds(121);
        GameUIController.ActiveteArrowOnRepairButton(true);
        Assert.True(hud.HasBounced);
    }

    [Fact]
    public void Settings_are_kept_across_a_restart()
    {
        EnterCityWithHud();
        SettingsUIController.ShowPanel();
        var panel = SettingsUIController.instance!;
        panel.ambienceSlider!.value = 0.25f;
        panel.BatterySaveClick();
        var s = FirebaseController.GameSave!.settings;
        Assert.Equal((1f, 0.25f, 1f, true), (s.musicVolume, s.ambientVolume, s.effectsVolume, s.batterySaveEnabled));
        panel.Hide();
        fx.Host.RunSeconds(0.5);
        fx.Flush();

        fx.Shutdown();
        using var again = new OnlineFixture(OnlineFixture.Catalogue(2, 1), dir: fx.Dir);
        Assert.True(again.Load());
        var back = FirebaseController.GameSave!.settings;
        Assert.Equal((1f, 0.25f, 1f, true), (back.musicVolume, back.ambientVolume, back.effectsVolume, back.batterySaveEnabled));
    }
}

public class UpgradePanelTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 1));
    readonly FakeCity city = new();

    public UpgradePanelTests() => Assert.True(fx.Load());

    public void Dispose()
    {
        CityLevel.Current = null;
        fx.Dispose();
    }

    [Theory]
    [InlineData(LevelUpType.X1, 1e300, 1)]
    [InlineData(LevelUpType.X10, 1e300, 7)]   // 7 levels left: never past the top
    [InlineData(LevelUpType.X50, 1e300, 7)]
    [InlineData(LevelUpType.MAX, 1e300, 7)]
    [InlineData(LevelUpType.MAX, 0, 1)]      // nothing affordable: the price of one level, not bought
    public void The_amounts_cost_what_the_point_charges_and_stop_at_the_top_level(LevelUpType type, double money, int levels)
    {
        CityLevel.Current = city;
        fx.EnterCity("City0", 0);
        var panel = new GameObject("Upgrade").AddComponent<UpdateUIController>();
        var preset = EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[0];
        var point = new GameObject("P").AddComponent(new TestPedestal { preset = preset });
        point.Init(0, preset.maxLevel - 7 + 1);
        GameController.Money = money;
        panel.levelUpType = type;
        panel.ShowPedestalPanel(point);

        int n = point.MaxLevelUps(out _, out _);
        Assert.True(levels == panel.levelsToUpdate, $"levels {panel.levelsToUpdate}, max level-ups {n}, level {point.Level}, max {preset.maxLevel}");
        Assert.Equal(point.UpdateCost(levels), panel.ChosenCost, 6);
        Assert.Equal("+" + levels, panel.levelAdditionText!.text);

        double before = GameController.Money;
        panel.LevelUpPedestal();
        bool bought = panel.ChosenCost <= before && money > 0;
        Assert.Equal(bought ? preset.maxLevel - 7 + levels : preset.maxLevel - 7, point.Level);
        Assert.True(point.Level <= preset.maxLevel);
    }

    [Fact]
    public void A_repair_point_shows_the_average_price_over_the_open_car_types()
    {
        CityLevel.Current = city;
        city.PedelstalsEnabled = 2;
        fx.EnterCity("City0", 0);
        var panel = new GameObject("Upgrade").AddComponent<UpdateUIController>();
        var point = new GameObject("R").AddComponent(new TestRepairPoint { preset = EconomyCatalogue.LoadDefault().ForCity(0, false).RepairPoints[0] });
        point.Init(0, 20);
        panel.ShowPedestalPanel(point);
        Assert.Equal("Average Price:", panel.priceText!.text);
        // 1.5 times the income, then rounded: with an odd income the average ends in a half, which rounds to even.
        Assert.Equal(Math.Round(point.CurrentCost * 1.5, MidpointRounding.ToEven), panel.CurrentPrice, 6);
    }
}
