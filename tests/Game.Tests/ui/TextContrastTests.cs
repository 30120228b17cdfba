/*
 * Measures the contrast of drawn labels across the HUD, the dialogs and the sheets of each car,
 * after a theory has pinned the ratio formula to known values. The sweep starts one city, then
 * repeats a cycle: open a panel, let a second pass so that it is drawn, read the frame's labels,
 * close it and let it go. All readings gather in one list that is asserted empty only at the very
 * end, so a single run names each weak label with the screen it was found on.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Every label stands out from what it is drawn on by 4.5:1 or more: the HUD, the dialogs, and the themed sheets of every car.</summary>
public sealed class TextContrastTests
{
    /// <summary>
    /// Looks the component up when called, so the dialog lambdas search the scene only as their
    /// turn comes. A missing component fails here with its type name instead of as a null further
    /// on.
    /// </summary>
    static T Find<T>() where T : Behaviour => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"the city has no {typeof(T).Name}");

    /// <summary>
    /// Compared to two decimals. White on black gives (1 + 0.05) / (0 + 0.05) = 21. The grey 0.4627
    /// has a luminance of about 0.181, so white on it gives 1.05 / 0.231 = 4.54.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1.0)]
    [InlineData(1f, 1f, 1f, 0.4627451f, 0.4627451f, 0.4627451f, 4.54)]   // #767676 on white: the grey at the edge of 4.5:1
    public void The_ratio_is_the_one_of_relative_luminance(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
        => Assert.Equal(expected, TextContrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);

    [Fact]
    public void Every_label_of_the_hud_and_the_dialogs_and_of_each_cars_themed_sheets_has_a_contrast_of_at_least_four_and_a_half()
    {
        using var fx = new CityFixture(pedestals: 10, repairs: 1);
        var host = fx.Host;
        fx.Level.enabled = false;
        host.RunFrames(HudEntrance.DelayFrames + 30);
        var low = new List<string>();
        // Reads only the draw list of the frame last run, so the panel must have been drawn before
        // the call. The prefix keeps equal labels on different screens apart.
        void Check(string what) => low.AddRange(TextContrast.Below().Select(l => $"{what}: {l}"));

        Check("hud");
        // The first three entries are pages of one settings controller, so they share the same
        // close action.
        var dialogs = new (string name, Action open, Action close)[]
        {
            ("settings", SettingsUIController.ShowPanel, () => Find<SettingsUIController>().Hide()),
            ("accessibility", () => { SettingsUIController.ShowPanel(); Find<SettingsUIController>().OpenAccessibility(); }, () => Find<SettingsUIController>().Hide()),
            ("saves", () => { SettingsUIController.ShowPanel(); Find<SettingsUIController>().OpenSavesAndNumbers(); }, () => Find<SettingsUIController>().Hide()),
            ("controls", () => Find<KeyboardHelpUIController>().Show(), () => Find<KeyboardHelpUIController>().Hide()),
            ("shop", ShopUIController.ShowPanel, () => Find<ShopUIController>().Hide()),
            ("achievements", AchievementsUIController.ShowPanel, () => Find<AchievementsUIController>().Hide()),
            ("prestige", PrestigeUIBehavior.ShowPanel, () => Find<PrestigeUIBehavior>().Hide()),
            ("promotion", PromotionUIController.ShowPromotion, () => Find<PromotionUIController>().Hide()),
            ("welcome back", () => Find<WelcomeBackUIController>().Show(), () => Find<WelcomeBackUIController>().HidePanel()),
            ("quit", () => Find<QuitUIController>().Show(), () => Find<QuitUIController>().Hide()),
            ("bonus", BonusUIController.ShowPanel, () => Find<BonusUIController>().Hide()),
        };
        foreach (var (name, open, close) in dialogs)
        {
            open();
            host.RunSeconds(1);
            Check(name);
            close();
            // The closed panel gets a second to leave the draw list; otherwise its labels could be
            // reported under the next dialog's name.
            host.RunSeconds(1);
        }

        // Each car's theme, on the upgrade sheet that can and cannot buy, on the offer to buy its point and in the managers list.
        var sheet = UpdateUIController.instance!;
        for (int car = 0; car < fx.Level.pedestals.Length; car++)
        {
            var pedestal = fx.Pedestal(car);
            foreach (bool rich in new[] { false, true })
            {
                // Set before the sheet opens, so that it is read once with nothing to spend and
                // once with more than enough.
                fx.Money = rich ? 1e15 : 0;
                // An open point has an upgrade sheet and a closed one only the offer to buy it, so
                // the car decides which panel shows its theme. Nothing is bought here, so both
                // passes over a car take the same branch.
                if (pedestal.IsEnabled)
                {
                    UpdateUIController.ShowPedestal(pedestal);
                    host.RunSeconds(1);
                    Check($"sheet of car {car}{(rich ? ", affordable" : "")}");
                    sheet.HidePedestalPanel();
                }
                else
                {
                    BuyPedestalUIController.Open(pedestal);
                    host.RunSeconds(1);
                    Check($"offer of car {car}{(rich ? ", affordable" : "")}");
                    Find<BuyPedestalUIController>().Hide();
                }
                host.RunSeconds(1.5);
            }
        }
        foreach (bool rich in new[] { false, true })
        {
            fx.Money = rich ? 1e15 : 0;
            ManagersShopUIBehavior.ShowPanel();
            host.RunSeconds(1);
            Check($"managers{(rich ? ", affordable" : "")}");
            Find<ManagersShopUIBehavior>().Hide();
            host.RunSeconds(1);
        }
        // Distinct folds labels that read the same on the same screen, so both the count and the
        // list name each finding once.
        Assert.True(low.Count == 0, $"{low.Distinct().Count()} labels below 4.5:1:\n" + string.Join("\n", low.Distinct()));
    }
}
