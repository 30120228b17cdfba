/*
 * Runs a real city in each active language and checks the texts the player would see, then does
 * the same city-level check for sharing. The fit tests open panels, change the language through
 * the session's Words, run a few frames so the texts are laid out again, and collect what TextFit
 * reports as spilling over. Other tests follow one change of language into buttons, HUD captions
 * and world labels. The sharing tests swap in a clipboard held in memory and a temporary picture
 * folder before the city runs, so results can be read back without touching the desktop.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.TestSupport;
using System.Numerics;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>A whole city in every language: every text fits its box, the menu switches languages, the world labels follow.</summary>
public sealed class LanguageInCityTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 2, repairs: 1);

    public LanguageInCityTests() => fx.Run(1);

    public void Dispose() => fx.Dispose();

    static IEnumerable<Text> LiveTexts() => TextFit.LiveTexts();

    /// <summary>
    /// Yields one description per text that does not fit, so an empty sequence means success and
    /// the descriptions can go straight into the failure message.
    /// </summary>
    static IEnumerable<string> Overflows() => TextFit.OverflowsAtEveryTextSize();

    [Fact]
    public void In_every_language_and_text_size_each_text_of_the_hud_upgrade_sheet_and_settings_fits_its_box()
    {
        // Both panels are opened together and given 0.6 s to come in, so one pass per language
        // measures the HUD, the sheet and the settings at once.
        SettingsUIController.ShowPanel();
        UpdateUIController.ShowPedestal(fx.Pedestal(0));
        fx.Run(0.6);
        foreach (var language in MultilanguageSettings.Shipped.ActiveLanguages())
        {
            GameSession.Current.Words.ChangeLanguage(language);
            fx.Run(0.05);
            var texts = LiveTexts().ToList();
            // Guards against an empty success: if the panels had not opened there would be few
            // texts to measure and no overflows to report.
            Assert.True(texts.Count > 25, $"{language}: only {texts.Count} live texts");
            var overflows = Overflows().ToList();
            Assert.True(overflows.Count == 0, $"{language}: " + string.Join("; ", overflows));
        }
    }

    /// <summary>
    /// Looks the dialog up anew on each call and throws with the type's name when it is missing, so
    /// a failure says which dialog the city lacks.
    /// </summary>
    static T Find<T>() where T : Behaviour => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"the city has no {typeof(T).Name}");

    [Fact]
    public void In_every_language_and_text_size_each_text_of_the_city_dialogs_fits_its_box()
    {
        fx.City.Wallet.Money = 1e9;
        // Each entry holds a name for messages, how to open the dialog, how to tell that it is
        // open, and how to close it. The buy dialog uses Pedestal(2), the first one beyond the two
        // the fixture starts with. The accessibility page lives inside the settings, so it opens
        // them first and is closed by hiding them. A new dialog needs only a new entry here.
        var dialogs = new (string name, Action open, Func<bool> isOpen, Action close)[]
        {
            ("prestige", PrestigeUIBehavior.ShowPanel, () => Find<PrestigeUIBehavior>().IsOpen, () => Find<PrestigeUIBehavior>().Hide()),
            ("promotion", PromotionUIController.ShowPromotion, () => Find<PromotionUIController>().IsOpen, () => Find<PromotionUIController>().Hide()),
            ("welcome back", () => Find<WelcomeBackUIController>().Show(), () => Find<WelcomeBackUIController>().IsOpen, () => Find<WelcomeBackUIController>().HidePanel()),
            ("managers", ManagersShopUIBehavior.ShowPanel, () => Find<ManagersShopUIBehavior>().IsOpen, () => Find<ManagersShopUIBehavior>().Hide()),
            ("manager sheet", () => Find<ManagerUIController>().Show(ManagerController.instance!), () => Find<ManagerUIController>().IsOpen, () => Find<ManagerUIController>().Hide()),
            ("buy", () => BuyPedestalUIController.Open(fx.Pedestal(2)), () => Find<BuyPedestalUIController>().IsOpen, () => Find<BuyPedestalUIController>().Hide()),
            ("achievements", AchievementsUIController.ShowPanel, () => Find<AchievementsUIController>().IsOpen, () => Find<AchievementsUIController>().Hide()),
            ("quit", () => Find<QuitUIController>().Show(), () => Find<QuitUIController>().IsOpen, () => Find<QuitUIController>().Hide()),
            ("statistics", StatisticsUIController.ShowPanel, () => Find<StatisticsUIController>().IsOpen, () => Find<StatisticsUIController>().Hide()),
            ("accessibility", () => { SettingsUIController.ShowPanel(); Find<SettingsUIController>().OpenAccessibility(); }, () => Find<SettingsUIController>().Accessibility!.IsShown, () => Find<SettingsUIController>().Hide()),
            ("controls", () => Find<KeyboardHelpUIController>().Show(), () => Find<KeyboardHelpUIController>().IsOpen, () => Find<KeyboardHelpUIController>().Hide()),
        };
        // Collected over the whole run and asserted once at the end, so a single run lists the
        // misfits of all languages instead of stopping at the first.
        var overflows = new List<string>();
        foreach (var language in MultilanguageSettings.Shipped.ActiveLanguages())
        {
            GameSession.Current.Words.ChangeLanguage(language);
            foreach (var (name, open, isOpen, close) in dialogs)
            {
                open();
                fx.Run(0.6);
                // A dialog that stayed shut would have nothing to overflow and would pass
                // unnoticed, so opening is asserted before measuring.
                Assert.True(isOpen(), $"{language}: the {name} dialog did not open");
                overflows.AddRange(Overflows().Select(o => $"{language}, {name}: {o}"));
                close();
                // Lets the closing dialog leave, so that its texts are not measured again under
                // the next dialog's name.
                fx.Run(0.6);
            }
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows.Distinct()));
    }

    [Fact]
    public void A_long_german_or_russian_word_shrinks_to_its_button_instead_of_spilling_over()
    {
        SettingsUIController.ShowPanel();
        fx.Run(0.6);
        var settings = SettingsUIController.instance!;
        var confirm = settings.ConfirmResetButton!;
        // Found by the object's name, hidden ones included. Single makes the test fail if that
        // name is changed or used twice.
        var agreement = settings.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == "User Agreement");
        settings.ResetButton();
        foreach (var (language, button, word) in new[]
        {
            (ProjectLanguages.German, confirm, "STADT ZURÜCKSETZEN"),
            (ProjectLanguages.Russian, agreement, "ПОЛЬЗОВАТЕЛЬСКОЕ СОГЛАШЕНИЕ"),
        })
        {
            var label = button.gameObject.GetComponentsInChildren<Text>().Single();
            GameSession.Current.Words.ChangeLanguage(language);
            fx.Run(0.05);
            Assert.Equal(word, label.text);
            // Three conditions together define a good fit: the size went down, the word measured
            // at that size is no wider than its box, and the size did not fall below MinFitRatio
            // of the designed one, where it would be hard to read.
            Assert.True(label.fittedFontSize < label.fontSize, $"{word} should have shrunk below {label.fontSize}");
            Assert.True(FontMetrics.Measure(word, label.fittedFontSize).X <= label.rectTransform.rect.width, $"{word} spills over its button");
            Assert.True(label.fittedFontSize >= label.fontSize * MultilanguageSmartText.MinFitRatio);
        }
        // Returning to English shows that shrinking is worked out anew for each word: the same
        // button that was reduced for German must get its full size back.
        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.English);
        fx.Run(0.05);
        var english = confirm.gameObject.GetComponentsInChildren<Text>().Single();
        Assert.Equal(english.fontSize, english.fittedFontSize);   // the English one fits at its own size
    }

    [Fact]
    public void The_language_menu_switches_every_text_and_the_choice_is_kept()
    {
        SettingsUIController.ShowPanel();
        fx.Run(0.6);
        var settings = SettingsUIController.instance!;
        settings.OpenLanguageList();
        Assert.True(settings.IsChoosingLanguage);
        // Compares order as well as content, so the menu must list the languages just as
        // ActiveLanguages gives them.
        Assert.Equal(MultilanguageSettings.Shipped.ActiveLanguages(), settings.LanguageButtons.Select(b => b.language));
        // Each language is listed under its own name, whatever language is in use, so that a
        // player can find it from a menu they cannot read.
        var names = settings.LanguageButtons.Select(b => b.button.gameObject.GetComponentsInChildren<Text>().Single().text).ToList();
        Assert.Contains("Deutsch", names);
        Assert.Contains("日本語", names);

        // Calls the button's handler directly instead of tapping, so the button's place on the
        // screen does not matter here.
        settings.LanguageButtons.Single(b => b.language == ProjectLanguages.German).button.onClick.Invoke();
        fx.Run(0.05);
        Assert.False(settings.IsChoosingLanguage);
        Assert.Equal(ProjectLanguages.German, Multilanguage.CurrentLanguage);
        Assert.Equal("Deutsch", settings.LanguageButtonLabel!.text);
        // One caption is looked for in the HUD and one among the live texts, because the choice
        // made in the settings must reach texts outside that panel too.
        var hudCaptions = GameUIController.instance!.GetComponentsInChildren<MultilanguageSmartText>().Select(s => s.Widget!.text).ToList();
        Assert.Contains("KARTE", hudCaptions);
        Assert.Contains("Musik", LiveTexts().Select(t => t.text));
        // With German chosen the stored number is 15. Were the numbering to change, a choice kept
        // by a player could be read back as another language.
        Assert.Equal(15, PlayerPrefs.GetInt("settings.Language"));
    }

    [Fact]
    public void The_labels_over_the_points_speak_the_language_in_use()
    {
        var labels = GameLoop.Current.Scenes.ActiveScene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<CityLabels>()).Single();
        fx.Run(0.1);
        // Labels are addressed by index and some may be hidden, so only those shown now are read.
        var shown = Enumerable.Range(0, labels.Count).Where(labels.IsShown).Select(labels.TextOf).ToList();
        Assert.Contains("LEVEL 1", shown);
        // No label is rebuilt by the test; the ones already standing must pick up the change
        // within the next 0.1 s.
        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Turkish);
        fx.Run(0.1);
        shown = Enumerable.Range(0, labels.Count).Where(labels.IsShown).Select(labels.TextOf).ToList();
        Assert.Contains("SEVİYE 1", shown);
        // The key is the English text itself, and the Turkish result needs its dotted capital İ,
        // which plain upper-casing by English rules would lose.
        Assert.Equal("KİLİDİ AÇ", CityLabels.InLanguage(GameSession.Current.Words, "UNLOCK"));
        Assert.Equal("Level 3 of 7", CityLabels.InLanguage(GameSession.Current.Words, "Level 3 of 7"));   // not a point's text: left alone
    }
}

/// <summary>
/// Sharing in a running city: what lands on the clipboard, what the note tells the player and for
/// how long, and when the share button is there.
/// </summary>
public sealed class ShareTests : IDisposable
{
    readonly CityFixture fx = new(pedestals: 1, repairs: 1);
    /// <summary>
    /// The random name keeps test runs in parallel from sharing, or deleting, each other's folder.
    /// </summary>
    readonly string pictures = Path.Combine(Path.GetTempPath(), "gw-pictures-" + Guid.NewGuid().ToString("N"));
    readonly MemoryClipboard clipboard = new();

    public ShareTests()
    {
        // Set before the first frames run, so no request can reach the system clipboard or the
        // player's real pictures folder.
        fx.Host.Loop.Clipboard = clipboard;
        GameSession.Of(fx.Host.Loop).Launch.PicturesFolder = pictures;
        fx.Run(0.5);
    }

    public void Dispose()
    {
        fx.Dispose();
        // A test that saved no picture may never have created the folder. Deleting a missing
        // folder throws DirectoryNotFoundException, which is an IOException, so it is let pass.
        try { Directory.Delete(pictures, true); } catch (IOException) { }
    }

    [Fact]
    public void Sharing_copies_the_message_says_so_and_a_second_request_meanwhile_does_nothing()
    {
        var share = ShareController.instance!;
        share.shareData = new ShareSettings { withScreenshot = false };
        ShareController.ShareMessage();
        // True before any frame has run: the flag is raised within the call itself, which is what
        // lets a second request be turned away.
        Assert.True(share.isProcessing);
        fx.Run(0.1);
        Assert.Equal(Multilanguage.GetWord("share_message"), clipboard.GetText());
        Assert.Equal("Copied to the clipboard", share.NoteText);

        // The clipboard is overwritten as a marker. If the second request were carried out, the
        // share message would replace this text.
        clipboard.SetText("something else");
        ShareController.ShareMessage();                // still under way: ignored
        fx.Run(0.1);
        Assert.Equal("something else", clipboard.GetText());

        // About 1.4 s after the first request the work is over, and NoteSeconds later the note has
        // gone as well. Both must have ended before the Italian request, which would otherwise be
        // ignored.
        fx.Run(1.2);
        Assert.False(share.isProcessing);
        fx.Run(ShareController.NoteSeconds);
        Assert.Equal("", share.NoteText);

        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Italian);
        ShareController.ShareMessage();
        fx.Run(0.1);
        Assert.StartsWith("Gestisco concessionarie", clipboard.GetText());
        Assert.Equal("Copiato negli appunti", share.NoteText);
    }

    [Fact]
    public void With_the_picture_option_a_window_that_cannot_take_one_still_copies_and_says_the_picture_failed()
    {
        var share = ShareController.instance!;
        // The headless host cannot take a picture, so this follows the failure branch: the message
        // is still copied, the note reports the failure, and no picture path is left behind.
        share.shareData = new ShareSettings { withScreenshot = true };
        ShareController.ShareMessage();
        fx.Run(0.1);
        Assert.Equal(Multilanguage.GetWord("share_message"), clipboard.GetText());
        Assert.Equal(Multilanguage.GetWord("share_picture_failed"), share.NoteText);
        Assert.Null(share.LastPicturePath);
    }

    [Fact]
    public void The_hud_share_button_shares_and_goes_away_when_sharing_is_off()
    {
        var button = GameUIController.instance!.GetComponentsInChildren<ShareButton>().Single();
        Assert.True(button.gameObject.activeInHierarchy);
        button.gameObject.GetComponent<Button>()!.onClick.Invoke();
        fx.Run(0.1);
        Assert.Equal(Multilanguage.GetWord("share_message"), clipboard.GetText());

        // Sharing is turned off before the component is added. No frame runs before the check, so
        // the button must read the setting and hide its object as it is added.
        var hidden = new GameObject("Off");
        ShareController.instance!.shareData = new ShareSettings { isShareEnabled = false };
        hidden.AddComponent<ShareButton>();
        Assert.False(hidden.activeSelf);
    }
}
