/*
 * Drives the HUD and its dialogs in a scene assembled by hand, with FakeCity in place of a real
 * level, and compares positions, draw order and input state after letting tweens run.
 * EnterCityWithHud builds that scene and returns the HUD once it has slid in; most HUD tests begin
 * there. The upgrade panel tests skip the HUD scene: they enter a plain city, set wallet and
 * level, and read the panel's figures. Both classes need a loaded OnlineFixture, so their
 * constructors fail if loading does.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

public class HudAndPanelTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 1));
    readonly FakeCity city = new();

    public HudAndPanelTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Loads a scene holding the HUD, the input controller and the dialogs, then waits for the HUD
    /// to finish sliding in. Positions can be compared exactly afterwards because nothing is moving
    /// any more.
    /// </summary>
    GameUIController EnterCityWithHud(Action? extra = null)
    {
        fx.Host.Scenes.Register("UiCity", _ =>
        {
            // The fake level has to be in place before the components below are created, so that
            // they find it when they ask for the current city.
            GameSession.Of(fx.Host.Loop).CityLevel.Current = city;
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
            // The controller comes last because it takes references to the HUD and the quit
            // dialog, which must exist by then.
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
        Assert.True(GameUIController.instance!.IsActive);
        Assert.Equal(HudSlide.CashShown, hud.cashIndicator!.anchoredPosition);
        // With these arguments the cash goes and the gold stays, as the positions below show.
        GameUIController.HideUI(true, false);
        fx.Host.RunSeconds(0.5);
        Assert.False(GameUIController.instance!.IsActive);
        Assert.Equal(
            (HudSlide.ButtonsHidden, HudSlide.ToRepairHidden, HudSlide.CashHidden, HudSlide.GoldShown, HudSlide.PerformanceHidden),
            (hud.buttons!.anchoredPosition, hud.toRepair!.anchoredPosition, hud.cashIndicator.anchoredPosition, hud.goldIndicator!.anchoredPosition, hud.performanceIndicator!.anchoredPosition));
        GameUIController.instance!.ShowGold();
        fx.Host.RunSeconds(0.5);
        // Gold shown by itself has a position of its own, different from its place beside the
        // other indicators.
        Assert.Equal(HudSlide.GoldAlone, hud.goldIndicator.anchoredPosition);
    }

    /// <summary>
    /// Each row gives the dialog, whether cash stays in view and whether gold does. A new dialog
    /// needs a row here and a matching case in the switch below.
    /// </summary>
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
        // The preset is set on the instance before it is added and initialised. The upgrade dialog
        // is the one that needs a point to show.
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
        Assert.Equal(moneyStays ? HudSlide.CashShown : HudSlide.CashHidden, hud.cashIndicator!.anchoredPosition);
        Assert.Equal(goldStays ? HudSlide.GoldShown : HudSlide.GoldHidden, hud.goldIndicator!.anchoredPosition);
        // The round buttons leave the screen for every dialog in the table, whatever happens to
        // the currencies.
        Assert.Equal(HudSlide.ButtonsHidden, hud.buttons!.anchoredPosition);
    }

    [Fact]
    public void A_panel_gives_taps_back_only_once_it_has_slid_away()
    {
        EnterCityWithHud();
        Assert.True(InputController.instance!.TakesTaps);
        SettingsUIController.ShowPanel();
        // No frame has run since ShowPanel, so taps must be refused within the call itself; a tap
        // in the same frame would otherwise reach the city behind the panel.
        Assert.False(InputController.instance!.TakesTaps);
        Assert.False(GameUIController.instance!.BlocksRaycasts);
        SettingsUIController.instance!.Hide();
        fx.Host.RunSeconds(0.1);
        // A tenth of a second into the slide the panel still covers part of the screen, so taps
        // stay off. They return by half a second, together with the HUD's raycasts and the
        // disabling of the panel's canvas.
        Assert.False(InputController.instance!.TakesTaps);
        fx.Host.RunSeconds(0.4);
        Assert.True(InputController.instance!.TakesTaps);
        Assert.True(GameUIController.instance!.BlocksRaycasts);
        Assert.False(SettingsUIController.instance.MainCanvas!.enabled);
    }

    [Fact]
    public void The_area_switch_flips_mode_and_camera_target_at_once_and_the_label_after_the_tween()
    {
        var hud = EnterCityWithHud();
        hud.SwapShops();
        Assert.Equal(GameMode.REPAIR, GameUIController.instance!.Mode);
        Assert.False(city.IsShopOpen);
        // The label names the area the switch leads to, so in REPAIR it will read SHOWROOM. It
        // still shows the old word here because no frame has run and the tween has not reached the
        // point where the text changes.
        Assert.Equal("SERVICE", hud.toRepairText!.text);
        // Swapping back before the first tween has advanced checks that the label settles on the
        // final mode, not on the one passed through.
        hud.SwapShops();
        Assert.Equal(GameMode.SAILS, GameUIController.instance!.Mode);
        fx.Host.RunSeconds(1);
        Assert.Equal("SERVICE", hud.toRepairText.text);
    }

    // Capitals as wide as the game's font draws them: the estimate used without a window is narrower.
    sealed class WideCapitals : IFontMetrics
    {
        /// <summary>
        /// The width grows with the number of letters alone: SHOWROOM has 8, which gives 6.4 times
        /// the font size, and SERVICE has 7, which gives 5.6.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.8f, fontSize * 1.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arrow_on_the_area_switch_never_covers_its_label(bool animated)
    {
        // Capitals wider than the estimate, as the window's font draws them; the loop is this test's own.
        fx.Host.Loop.FontMetrics = new WideCapitals();
        var hud = EnterCityWithHud();
        // The HUD starts in SAILS, so the first swap brings up SHOWROOM and the second SERVICE.
        // The order of the labels follows from that.
        foreach (string label in new[] { "SHOWROOM", "SERVICE" })
        {
            hud.SwapShops();
            fx.Host.RunSeconds(1);
            Assert.Equal(label, hud.toRepairText!.text);
            GameUIController.instance!.ActiveteArrowOnRepairButton(animated);
            fx.Host.RunSeconds(0.5);
            var text = hud.toRepairText;
            float scale = text.canvas!.scaleFactor;
            // Measure works in canvas units, so the width is multiplied by the canvas scale before
            // it is added to the left edge in screen pixels. The text's own rectangle would not
            // do, since it can be wider than the letters.
            float inkRight = text.rectTransform.GetScreenRect().x + FontMetrics.Measure(text.text, text.fontSize).X * scale;
            var arrow = hud.toArrowRepairImage!.rectTransform.GetScreenRect();
            var button = hud.toRepair!.GetScreenRect();
            Assert.True(inkRight <= arrow.x, $"{label}: the text ends at {inkRight:F0}, the arrow starts at {arrow.x:F0}");
            Assert.True(arrow.xMax <= button.xMax + 0.5f && arrow.x >= button.x, $"{label}: the arrow is outside the switch");
            GameUIController.instance!.DisableArrowOnRepairButton(animated);
            fx.Host.RunSeconds(0.5);
            Assert.True(inkRight <= button.xMax, $"{label}: the text runs out of the switch without its arrow");
        }
    }

    [Fact]
    public void The_bonus_wheel_rolls_under_the_dimmer_and_under_every_dialog()
    {
        var hud = EnterCityWithHud();
        // Clearing the flag lets a wheel flight begin; the test then waits until the wheel's root
        // becomes active.
        GameUIController.instance!.WheelCommenced = false;
        Assert.True(fx.Host.RunUntil(() => hud.wheelRoot!.gameObject.activeInHierarchy, 60 * 200), "a wheel flight started");
        SettingsUIController.ShowPanel();
        fx.Host.RunSeconds(0.5);
        // If the flight had ended while the dialog opened, the wheel would be missing from the
        // draw list and the order could not be judged.
        Assert.True(hud.wheelRoot!.gameObject.activeInHierarchy, "the wheel is still rolling");

        // Commands are drawn in list order, so a lower index lies underneath.
        var drawn = fx.Host.Loop.UiDrawList.Commands;
        // The null check keeps commands without a sprite from matching when the wheel's image has
        // none either.
        int wheel = IndexOf(drawn, c => c.sprite != null && c.sprite == hud.wheelImage!.sprite);
        // The dimmer is recognised by its looks: a mostly opaque rectangle that covers the whole
        // screen in the background's colour.
        int dimmer = IndexOf(drawn, c => c.kind == UiDrawKind.Rect && c.color.a > 0.5f && c.rect.width >= Screen.width && c.rect.height >= Screen.height
            && c.color.r == hud.blackBackground!.color.r && c.color.g == hud.blackBackground.color.g);
        int dialog = IndexOf(drawn, c => c.kind == UiDrawKind.Text && c.text == Multilanguage.GetWord("settings_battery"));
        // This must come before the order check: a wheel that was not found has index -1, which is
        // less than any other index and would pass as drawn first.
        Assert.True(wheel >= 0 && dimmer >= 0 && dialog >= 0, $"wheel {wheel}, dimmer {dimmer}, dialog {dialog}");
        Assert.True(wheel < dimmer && wheel < dialog, $"the wheel is drawn at {wheel}, after the dimmer ({dimmer}) or the dialog ({dialog})");

        var wheelCanvas = hud.wheelRoot.gameObject.GetComponentInParent<Canvas>()!.rootCanvas;
        // The draw list covers just the one dialog that is open. Comparing sorting orders extends
        // the check to the upgrade panel and to dialogs that use PanelUI's order.
        Assert.True(wheelCanvas.sortingOrder < GameUIController.DimOrder, "the wheel's canvas is under the dimmer");
        Assert.True(wheelCanvas.sortingOrder < UpdateUIController.SortingOrder && wheelCanvas.sortingOrder < PanelUI.SortingOrder, "and under every dialog");
    }

    /// <summary>
    /// Returns the first match, or -1 when nothing matches. For something drawn more than once, the
    /// result is its lowest layer.
    /// </summary>
    static int IndexOf(IReadOnlyList<UiDrawCommand> list, Func<UiDrawCommand, bool> match)
    {
        for (int i = 0; i < list.Count; i++) if (match(list[i])) return i;
        return -1;
    }

    [Fact]
    public void Each_round_hud_button_has_a_caption_and_a_tooltip_on_hover()
    {
        var hud = EnterCityWithHud();
        var round = new[] { "Settings", "Map", "Achievements", "Shop", "Managers" }
            .Select(n => hud.buttons!.Find(n)!.gameObject).ToArray();
        var captions = new List<Rect>();
        foreach (var button in round)
        {
            var caption = button.transform.Find("Caption")!.gameObject.GetComponentInChildren<Text>()!;
            Assert.False(string.IsNullOrWhiteSpace(caption.text), $"{button.name} has no caption");
            Assert.True(Legibility.Contrast(caption.color, caption.transform.parent!.gameObject.GetComponent<Image>()!.color) >= 4.5, $"{button.name}'s caption is hard to read");
            var box = ((RectTransform)caption.transform.parent!).GetScreenRect();
            // The box is compared with earlier captions before it joins the list, so each pair is
            // tested once and a caption never meets itself.
            Assert.DoesNotContain(captions, other => other.Overlaps(box));
            captions.Add(box);
            Assert.False(box.Overlaps(((RectTransform)hud.prestigeObject!.transform).GetScreenRect()), $"{button.name}'s caption sits on the prestige plate");

            // Hovering shows the button's own line of help under its caption; moving off hides it.
            var centre = ((RectTransform)button.transform).GetScreenRect().center;
            fx.Host.MovePointer(centre);
            // The extra tenth of a second carries the hover past its delay; at the delay exactly,
            // the result would hang on frame timing.
            fx.Host.RunSeconds(TooltipPane.HoverDelay + 0.1);
            var pane = TooltipPane.instance!;
            Assert.Same(button.GetComponent<Tooltip>(), pane.Showing);
            Assert.False(string.IsNullOrWhiteSpace(pane.ShownText));
            var shown = pane.Pane!.GetScreenRect();
            // Screen y grows downwards, so a tooltip under the caption starts at or beyond the
            // caption's yMax.
            Assert.True(shown.y >= box.yMax && shown.x >= 0 && shown.xMax <= Screen.width, $"{button.name}'s tooltip at {shown} is not under its caption on screen");
            // The pointer goes to the middle of the window, 70 percent of the way down, away from
            // the buttons, so the next button starts with no tooltip showing.
            fx.Host.MovePointer(new System.Numerics.Vector2(Screen.width / 2f, Screen.height * 0.7f));
            fx.Host.RunFrames(2);
            Assert.Null(pane.Showing);
        }
        // Five different texts show that no two buttons share a line of help.
        Assert.Equal(5, round.Select(b => b.GetComponent<Tooltip>()!.text).Distinct().Count());

        // A tooltip never hangs over a dialog.
        fx.Host.MovePointer(((RectTransform)round[2].transform).GetScreenRect().center);
        fx.Host.RunSeconds(0.5);
        Assert.NotNull(TooltipPane.instance!.Showing);
        // The pointer stays on the button while the dialog opens, so it is the dialog that removes
        // the tooltip and not a move away.
        SettingsUIController.ShowPanel();
        fx.Host.RunFrames(2);
        Assert.Null(TooltipPane.instance.Showing);
    }

    [Fact]
    public void The_area_switch_bounces_no_sooner_than_two_minutes_after_loading()
    {
        var hud = EnterCityWithHud();
        // The animated arrow is requested right after loading and again later with the same call,
        // so elapsed time is the only difference between the two results.
        GameUIController.instance!.ActiveteArrowOnRepairButton(true);
        Assert.False(hud.HasBounced);
        // One second over two minutes steps clear of the limit.
        fx.Host.RunSeconds(121);
        GameUIController.instance!.ActiveteArrowOnRepairButton(true);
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
        var s = fx.Session.Saves.GameSave!.settings;
        // The slider and the switch write into the save's settings at once, before the panel is
        // closed. 0.25 has an exact float value, so it can be compared without a tolerance.
        Assert.Equal((1f, 0.25f, 1f, true), (s.musicVolume, s.ambientVolume, s.effectsVolume, s.batterySaveEnabled));
        panel.Hide();
        fx.Host.RunSeconds(0.5);
        // Pending writes are flushed before the shutdown that follows.
        fx.Flush();

        fx.Shutdown();
        using var again = new OnlineFixture(OnlineFixture.Catalogue(2, 1), dir: fx.Dir);
        Assert.True(again.Load());
        var back = fx.Session.Saves.GameSave!.settings;
        Assert.Equal((1f, 0.25f, 1f, true), (back.musicVolume, back.ambientVolume, back.effectsVolume, back.batterySaveEnabled));
    }
}

public class UpgradePanelTests : IDisposable
{
    readonly OnlineFixture fx = new(OnlineFixture.Catalogue(2, 1));
    readonly FakeCity city = new();

    public UpgradePanelTests() => Assert.True(fx.Load());

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Each row gives the amount chosen, the money held and the levels the panel should offer. The
    /// point starts 7 levels below its top, so X10 and X50 are both cut to 7, while X1 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(LevelUpType.X1, 1e300, 1)]
    [InlineData(LevelUpType.X10, 1e300, 7)]   // 7 levels left: never past the top
    [InlineData(LevelUpType.X50, 1e300, 7)]
    [InlineData(LevelUpType.MAX, 1e300, 7)]
    [InlineData(LevelUpType.MAX, 0, 1)]      // nothing affordable: the price of one level, not bought
    public void The_amounts_cost_what_the_point_charges_and_stop_at_the_top_level(LevelUpType type, double money, int levels)
    {
        GameSession.Of(fx.Host.Loop).CityLevel.Current = city;
        fx.EnterCity("City0", 0);
        var panel = new GameObject("Upgrade").AddComponent<UpdateUIController>();
        var preset = EconomyCatalogue.LoadDefault().ForCity(0, false).Pedestals[0];
        var point = new GameObject("P").AddComponent(new TestPedestal { preset = preset });
        // Init takes a number one higher than the resulting level, hence the + 1: the point ends
        // up at maxLevel - 7, which the row without money confirms below.
        point.Init(0, preset.maxLevel - 7 + 1);
        GameController.instance!.Context.Wallet.Money = money;
        // Amount and money are set before the panel is shown, because it works out levels and
        // price from them.
        panel.levelUpType = type;
        panel.ShowPedestalPanel(point);

        // The result is used only in the failure message; the expected number of levels comes from
        // the row.
        int n = point.MaxLevelUps(out _, out _);
        Assert.True(levels == panel.levelsToUpdate, $"levels {panel.levelsToUpdate}, max level-ups {n}, level {point.Level}, max {preset.maxLevel}");
        Assert.Equal(point.UpdateCost(levels), panel.ChosenCost, 6);
        Assert.Equal("+" + levels, panel.levelAdditionText!.text);

        double before = GameController.instance!.Context.Wallet.Money;
        panel.LevelUpPedestal();
        bool bought = panel.ChosenCost <= before && money > 0;
        // A purchase of 7 lands exactly on maxLevel and a purchase of 1 on maxLevel - 6. Without
        // money the call leaves the level as it was.
        Assert.Equal(bought ? preset.maxLevel - 7 + levels : preset.maxLevel - 7, point.Level);
        Assert.True(point.Level <= preset.maxLevel);
    }

    [Fact]
    public void A_repair_point_shows_the_average_price_over_the_open_car_types()
    {
        GameSession.Of(fx.Host.Loop).CityLevel.Current = city;
        // Two enabled pedestals open two car types, which is where the factor of 1.5 below comes
        // from. The number is set before the panel is shown, since the price is worked out then.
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
