/*
 * Builds the settings dialog's controls in code and ties them to the loaded save, the sound, the
 * battery saver and the language. BuildContent makes the controls and the covers over them, Show
 * copies the current values in, and the click and slider handlers apply a change at once and keep
 * it in memory. Hide closes the covers and then has the save written. The reset question, the
 * language list and the two extra pages share the same card, so the methods that open one switch
 * others off first. The on/off words of the toggles are plain text, so they are written again
 * after a language change.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The settings dialog: music, ambience and effects volumes, the battery saver, the user
/// agreement and resetting the city; with development aids on, also opening every pedestal and
/// a pile of money. Values live in the save's settings and are written when the dialog closes.
/// </summary>
public class SettingsUIController : PanelUI, ISceneSingleton<SettingsUIController>
{
    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static SettingsUIController? instance => ISceneSingleton<SettingsUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static SettingsUIController? In(GameLoop? loop) => ISceneSingleton<SettingsUIController>.In(loop);

    /// <summary>
    /// The three volume sliders are null until BuildContent has run, so their handlers and Show
    /// allow for null.
    /// </summary>
    public Slider? graphicsSlider, musicSlider, ambienceSlider, effectsSlider;
    public Image? batteryToggle;
    public Sprite? batteryOnSprite, batteryOffSprite;
    /// <summary>
    /// These labels carry no translation key: ShowBattery and ShowVibration write the word for on
    /// or off, and ChooseLanguage has to call both again after a switch.
    /// </summary>
    Text? batteryLabel, vibrationLabel;
    Image? vibrationToggle;
    /// <summary>
    /// Whether this object is active is the only record that the list is open; IsChoosingLanguage
    /// reads it, so there is no separate flag to keep in step.
    /// </summary>
    GameObject? languageList;
    Text? languageButtonLabel;
    /// <summary>
    /// BuildLanguageList appends to this without clearing it, so it must run once per dialog.
    /// ShowLanguageChoice uses the pairs to find the button to highlight.
    /// </summary>
    readonly List<(ProjectLanguages language, Button button)> languageButtons = new();
    /// <summary>
    /// The parent of both development buttons, so a single SetActive in Show governs the pair.
    /// </summary>
    GameObject? devRow;
    /// <summary>
    /// Its active state doubles as the permission to reset: ConfirmReset does nothing unless this
    /// object is switched on.
    /// </summary>
    GameObject? resetQuestion;
    Button? resetButton, confirmResetButton, cancelResetButton;

    /// <summary>The reset question in the language in use.</summary>

    /// <summary>True while the dialog asks whether to reset the city.</summary>
    public bool IsAskingToReset => resetQuestion != null && resetQuestion.activeSelf;
    /// <summary>The settings' RESET CITY button, which asks first.</summary>
    public Button? ResetCityButton => resetButton;
    /// <summary>The question's destructive button (resets) and its safe one (keeps the city).</summary>
    public Button? ConfirmResetButton => confirmResetButton;
    public Button? CancelResetButton => cancelResetButton;

    protected override string TitleKey => "settings_title";
    /// <summary>
    /// The rows in BuildContent are placed with fixed numbers that suit this height. The row
    /// centred at -775 ends at -810, and the bottom buttons, centred at 120 and 90 high, reach up
    /// to 165, which is -835 from the top. That leaves 25 units, so a new row needs a taller card
    /// or moved rows.
    /// </summary>
    protected override Vector2 CardSize => new(1040f, 1000f);

    /// <summary>True while the list of languages covers the dialog.</summary>
    public bool IsChoosingLanguage => languageList != null && languageList.activeSelf;
    /// <summary>The language buttons of the list, in the order of the language settings.</summary>
    public IReadOnlyList<(ProjectLanguages language, Button button)> LanguageButtons => languageButtons;
    /// <summary>The button that opens the list, showing the language in use.</summary>
    public Text? LanguageButtonLabel => languageButtonLabel;

    /// <summary>
    /// Looked up in the loaded save at each use and not held in a field, so a different save being
    /// loaded cannot leave the dialog writing to the old one.
    /// </summary>
    SettingsSave Settings
    {
        get
        {
            var save = Session.Saves.GameSave ?? throw new InvalidOperationException("no save is loaded: the settings have nowhere to live");
            // The new object is stored in the save as well as returned, so what a handler writes
            // to it goes out with the next SaveGame. It starts at full volume because a save
            // without settings would otherwise open with the sliders at the type's own defaults.
            return save.settings ??= new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        }
    }


    /// <summary>
    /// Does nothing when the running loop has no live settings dialog.
    /// </summary>
    public static void ShowPanel() => instance?.Show();

    /// <summary>
    /// Makes the controls without values; Show fills them in. The reset question, the language list
    /// and the two pages are added after the controls they cover, so keep them at the end when
    /// adding a row.
    /// </summary>
    protected override void BuildContent(RectTransform card)
    {
        // The rows stand 100 units apart. Each handler reads its slider back from the field
        // assigned here, not from an argument, so a slider must be stored in the field its handler
        // uses.
        musicSlider = VolumeRow(card, "Music", "settings_music", -180, OnMusicSliderChanged);
        ambienceSlider = VolumeRow(card, "Ambience", "settings_ambience", -280, OnAmbianceSliderChanged);
        effectsSlider = VolumeRow(card, "Effects", "settings_effects", -380, OnEffectsSliderChanged);

        batteryOnSprite ??= UiIcons.Disc;
        batteryOffSprite ??= UiIcons.Disc;
        Caption(card, "Battery Caption", "settings_battery", -440);
        // Starts grey and without a word; ShowBattery gives it its colour and text each time the
        // dialog opens.
        var toggle = UiKit.Button("Battery Toggle", card, UiKit.TopRight, new Vector2(220, 84), new Vector2(-70, -440), UiPalette.Disabled, UiPalette.DisabledShade, BatterySaveClick);
        batteryToggle = UiKit.Face(toggle);
        batteryLabel = UiKit.Label("State", batteryToggle.transform, "", 38, UiPalette.Text);
        MultilanguageSmartText.FitIntoBox(batteryLabel, 38);

        // A desktop does not vibrate: the setting is kept in the save for the phone, but not offered here.
        var vibrationCaption = Caption(card, "Vibration Caption", "settings_vibration", -540);
        // Built although it is hidden below, so ShowVibration has an image and a label to write
        // to. Showing it again needs a new place: it is centred on -540 and 84 high, while the
        // language row sits at -560, so the two would overlap.
        var vibration = UiKit.Button("Vibration Toggle", card, UiKit.TopRight, new Vector2(220, 84), new Vector2(-70, -540), UiPalette.Disabled, UiPalette.DisabledShade, VibrationClick);
        vibrationToggle = UiKit.Face(vibration);
        vibrationLabel = UiKit.Label("State", vibrationToggle.transform, "", 38, UiPalette.Text);
        MultilanguageSmartText.FitIntoBox(vibrationLabel, 38);
        vibrationCaption.gameObject.SetActive(false);
        vibration.gameObject.SetActive(false);

        Caption(card, "Language Caption", "settings_language", -560);
        var language = UiKit.Button("Language", card, UiKit.TopRight, new Vector2(360, 84), new Vector2(-70, -560), UiPalette.Blue, UiPalette.BlueShade, OpenLanguageList);
        // Left empty here; ShowLanguageChoice writes the current language's name into it.
        languageButtonLabel = UiKit.Label("Name", UiKit.Face(language).transform, "", 36, UiPalette.Text);
        MultilanguageSmartText.FitIntoBox(languageButtonLabel, 36);

        var agreement = UiKit.Button("User Agreement", card, UiKit.Bottom, new Vector2(420, 90), new Vector2(-240, 120), UiPalette.Blue, UiPalette.BlueShade, UserAgreementButton, UiKit.Centre);
        Word(UiKit.Face(agreement).transform, "settings_user_agreement", 32, UiPalette.Text);
        // Opens the question only. With a width of 420 and centres at -240 and 240, this button
        // and the agreement button leave 60 units between them.
        resetButton = UiKit.Button("Reset", card, UiKit.Bottom, new Vector2(420, 90), new Vector2(240, 120), UiPalette.Danger, UiPalette.DangerShade, ResetButton, UiKit.Centre);
        Word(UiKit.Face(resetButton).transform, "settings_reset_city", 32, UiPalette.Text);

        // The account panel also opens from here, in a city, beside the map's own sign-in button.
        var account = UiKit.Button("Account", card, UiKit.Top, new Vector2(290, 70), new Vector2(-305, -775), UiPalette.PanelLight, UiPalette.Ink, AccountButton, UiKit.Centre);
        MultilanguageSmartText.FitIntoBox(Word(UiKit.Face(account).transform, "settings_account", 30, UiPalette.Text), 30);
        var statistics = UiKit.Button("Statistics", card, UiKit.Top, new Vector2(420, 62), new Vector2(0, -696), UiPalette.PanelLight, UiPalette.Ink, OpenStatistics, UiKit.Centre);
        MultilanguageSmartText.FitIntoBox(Word(UiKit.Face(statistics).transform, "settings_statistics", 30, UiPalette.Text), 30);
        var transfer = UiKit.Button("Saves And Numbers", card, UiKit.Top, new Vector2(290, 70), new Vector2(0, -775), UiPalette.PanelLight, UiPalette.Ink, OpenSavesAndNumbers, UiKit.Centre);
        MultilanguageSmartText.FitIntoBox(Word(UiKit.Face(transfer).transform, "export_more", 30, UiPalette.Text), 30);
        var access = UiKit.Button("Accessibility", card, UiKit.Top, new Vector2(290, 70), new Vector2(305, -775), UiPalette.PanelLight, UiPalette.Ink, OpenAccessibility, UiKit.Centre);
        MultilanguageSmartText.FitIntoBox(Word(UiKit.Face(access).transform, "settings_access", 30, UiPalette.Text), 30);

        // An empty holder with no look of its own, there to switch both development buttons
        // together.
        var dev = UiKit.Rect("Development", card, UiKit.Bottom, new Vector2(900, 66), new Vector2(0, 36), UiKit.Centre);
        devRow = dev.gameObject;
        var unlock = UiKit.Button("Unlock All", dev, UiKit.Centre, new Vector2(420, 62), new Vector2(-240, 0), UiPalette.PanelLight, UiPalette.Ink, UnlockAll);
        Word(UiKit.Face(unlock).transform, "settings_dev_unlock", 28, UiPalette.Accent);
        var cash = UiKit.Button("Lots Of Money", dev, UiKit.Centre, new Vector2(420, 62), new Vector2(240, 0), UiPalette.PanelLight, UiPalette.Ink, GetLotsOfMoney);
        Word(UiKit.Face(cash).transform, "settings_dev_money", 28, UiPalette.Accent);

        BuildResetQuestion(card);
        BuildLanguageList(card);
        savesAndNumbers = SaveTransferPanel.Build(card, gameObject);
        // The page takes the dialog's close button away while it is open, and this event is what
        // brings it back. Without it the settings would be left without their close button.
        savesAndNumbers.Hidden += () => ShowDialogClose(true);
        accessibility = AccessibilityPanel.Build(card, gameObject);
        accessibility.Hidden += () => ShowDialogClose(true);
    }

    // The page has its own close button in its corner; the dialog's would stand above it.
    void ShowDialogClose(bool shown)
    {
        // The shadow is a separate object, so it has to be switched along with the button or it
        // would stay behind alone.
        closeButton?.gameObject.SetActive(shown);
        closeButtonShadow?.gameObject.SetActive(shown);
    }

    SaveTransferPanel? savesAndNumbers;
    AccessibilityPanel? accessibility;

    /// <summary>The page for text size, colour vision and motion.</summary>
    public AccessibilityPanel? Accessibility => accessibility;

    /// <summary>
    /// Clears the question and the list first, so neither stays open with the page. The close
    /// button goes only if the page reports itself shown, because it returns through the page's
    /// Hidden event, and a page that never opened has nothing to close.
    /// </summary>
    public void OpenAccessibility()
    {
        resetQuestion?.SetActive(false);
        languageList?.SetActive(false);
        accessibility?.Show();
        if (accessibility is { IsShown: true }) ShowDialogClose(false);
    }

    /// <summary>The page for the money notation, save export and import and the backups.</summary>
    public SaveTransferPanel? SavesAndNumbers => savesAndNumbers;

    /// <summary>Closes the settings and opens the statistics page in their place.</summary>
    public void OpenStatistics()
    {
        HidePanel();
        StatisticsUIController.ShowPanel();
    }

    /// <summary>
    /// Follows the same order as OpenAccessibility: covers off, page on, and the close button
    /// hidden only once the page is really shown.
    /// </summary>
    public void OpenSavesAndNumbers()
    {
        resetQuestion?.SetActive(false);
        languageList?.SetActive(false);
        savesAndNumbers?.Show();
        if (savesAndNumbers is { IsShown: true }) ShowDialogClose(false);
    }

    /// <summary>
    /// Attaches a translation key instead of writing a text, so the word follows a language change
    /// without help from this class. The negative width keeps it 24 units narrower than the face it
    /// stretches over.
    /// </summary>
    static Text Word(Transform parent, string key, int size, Color color)
    {
        var label = UiKit.Label("Label", parent, "", size, color);
        label.rectTransform.sizeDelta = new Vector2(-24, 0);
        MultilanguageSmartText.Attach(label, key);
        return label;
    }

    /// <summary>
    /// Takes the same y as the control it describes, which puts both on one line. The label is
    /// returned so that a caller can hide it with its control.
    /// </summary>
    static Text Caption(RectTransform card, string name, string key, float y)
    {
        var label = UiKit.Label(name, card, UiKit.TopLeft, new Vector2(500, 84), new Vector2(70, y), "", 40, UiPalette.TextDark, TextAnchor.MiddleLeft);
        MultilanguageSmartText.Attach(label, key);
        return label;
    }

    // The languages the game offers, each named in its own words and letters, over the dialog
    // like the reset question; a tap switches every text at once and closes the list.
    void BuildLanguageList(RectTransform card)
    {
        var shade = UiKit.FillPanel("Language List", card, UiPalette.Dim.WithAlpha(0.86f));
        languageList = shade.gameObject;
        var box = UiKit.RaisedPanel("List Card", shade.transform, UiKit.Centre, new Vector2(960, 580), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 12f);
        var title = UiKit.Label("Title", box.transform, UiKit.Top, new Vector2(860, 80), new Vector2(0, -30), "", 44, UiPalette.TextDark, TextAnchor.MiddleCenter, UiKit.Top);
        MultilanguageSmartText.Attach(title, "settings_language");
        var languages = Session.Words.Settings.ActiveLanguages();
        const int columns = 3;
        const float cellW = 290, cellH = 92, gap = 14;
        for (int i = 0; i < languages.Count; i++)
        {
            // Declared inside the loop so that each button's click keeps its own language. A click
            // that used i instead would read it after the loop has ended, when it equals
            // languages.Count and is out of range.
            var l = languages[i];
            int row = i / columns, col = i % columns;
            // Columns are centred on the middle one and rows go down from -140. For i = 5, row 1
            // and column 2 give x = 304 and y = -246. Row 3 starts at -458 and its 82-high buttons
            // end at -540, so the 580-high box has room for four rows, or 12 languages.
            var at = new Vector2((col - 1) * (cellW + gap), -140 - row * (cellH + gap));
            var button = UiKit.Button(Multilanguage.NameOf(l), box.transform, UiKit.Top, new Vector2(cellW, cellH - 10), at, UiPalette.PanelLight, UiPalette.Ink, () => ChooseLanguage(l), UiKit.Top);
            // The name comes from that language's own words, not the current one's; if its list
            // lacks the name key, NameOf supplies the text.
            var name = UiKit.Label("Name", UiKit.Face(button).transform, Multilanguage.GetWords(l).GetValueOrDefault(Multilanguage.LanguageNameKey, Multilanguage.NameOf(l)), 34, UiPalette.Text);
            name.rectTransform.sizeDelta = new Vector2(-20, 0);
            // The names are in different scripts, so each label gets the font for its own language
            // and not the one in use.
            name.font = Session.Words.LanguageNameFont(l);
            MultilanguageSmartText.FitIntoBox(name, 34);
            languageButtons.Add((l, button));
        }
        languageList.SetActive(false);
    }

    /// <summary>
    /// Refreshes the highlight at each opening, since the language may have changed since the list
    /// was built.
    /// </summary>
    public void OpenLanguageList()
    {
        resetQuestion?.SetActive(false);
        languageList?.SetActive(true);
        ShowLanguageChoice();
    }

    /// <summary>Switches the game to <paramref name="language"/> and closes the list.</summary>
    public void ChooseLanguage(ProjectLanguages language)
    {
        languageList?.SetActive(false);
        // Choosing the language already in use only closes the list. The refreshes below must come
        // after the change, because they fetch their words in the language then current.
        if (language != Session.Words.CurrentLanguage) Session.Words.ChangeLanguage(language);
        ShowLanguageChoice();
        ShowBattery(Settings.batterySaveEnabled);
        ShowVibration(Session.Sound.Vibration);
    }

    void ShowLanguageChoice()
    {
        var current = Session.Words.CurrentLanguage;
        if (languageButtonLabel != null)
        {
            languageButtonLabel.text = Session.Words.Get(Multilanguage.LanguageNameKey);
            languageButtonLabel.font = null;
        }
        // Repaints every button, so the one chosen before loses its highlight without having to be
        // remembered.
        foreach (var (l, button) in languageButtons)
        {
            var face = UiKit.Face(button);
            face.color = l == current ? UiPalette.Go : UiPalette.PanelLight;
        }
    }

    /// <summary>
    /// The value is kept by Session.Sound, not by this class's Settings, and is read back from
    /// there for display.
    /// </summary>
    public void VibrationClick()
    {
        Session.Sound.Vibration = !Session.Sound.Vibration;
        ShowVibration(Session.Sound.Vibration);
    }

    void ShowVibration(bool on)
    {
        if (vibrationToggle != null)
        {
            vibrationToggle.color = on ? UiPalette.Go : UiPalette.Disabled;
            // Relies on how the button is put together: the face's parent holds the lip as its
            // first child. If that order changes, the wrong object is coloured, or none when it
            // has no Image.
            var lip = vibrationToggle.transform.parent!.GetChild(0).gameObject.GetComponent<Image>();
            if (lip != null) lip.color = on ? UiPalette.GoShade : UiPalette.DisabledShade;
        }
        if (vibrationLabel != null) vibrationLabel.text = Session.Words.Get(on ? "settings_on" : "settings_off");
    }

    // Resetting throws away the city's whole progress, so the button only asks; the question covers
    // the dialog (its shade catches every tap) and the reset happens only on its red button.
    void BuildResetQuestion(RectTransform card)
    {
        // Fills the card, so the controls beneath cannot be tapped while the question is open.
        var shade = UiKit.FillPanel("Reset Question", card, UiPalette.Dim.WithAlpha(0.86f));
        resetQuestion = shade.gameObject;
        var box = UiKit.RaisedPanel("Question Card", shade.transform, UiKit.Centre, new Vector2(900, 540), Vector2.Zero, UiPalette.Sheet, UiPalette.DangerShade, 12f);
        var warning = UiKit.Panel("Warning", box.transform, UiKit.Top, new Vector2(104, 104), new Vector2(0, -40), UiPalette.Danger, 52f, UiKit.Top);
        warning.raycastTarget = false;
        UiKit.Label("Mark", warning.transform, "!", 70, UiPalette.Text);
        var question = UiKit.Label("Question", box.transform, UiKit.Top, new Vector2(780, 130), new Vector2(0, -170), "", 40, UiPalette.TextDark, TextAnchor.UpperCenter, UiKit.Top);
        question.wrap = true;
        MultilanguageSmartText.Attach(question, "settings_reset_question");
        MultilanguageSmartText.Attach(UiKit.Label("Warning Text", box.transform, UiKit.Top, new Vector2(780, 44), new Vector2(0, -306), "", 32, UiPalette.DangerShade, TextAnchor.MiddleCenter, UiKit.Top), "settings_cannot_undo");
        cancelResetButton = UiKit.Button("Keep", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(-190, 56), UiPalette.PanelLight, UiPalette.Ink, CancelReset, UiKit.Bottom);
        Word(UiKit.Face(cancelResetButton).transform, "settings_cancel", 36, UiPalette.Text);
        confirmResetButton = UiKit.Button("Confirm Reset", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(190, 56), UiPalette.Danger, UiPalette.DangerShade, ConfirmReset, UiKit.Bottom);
        Word(UiKit.Face(confirmResetButton).transform, "settings_reset_city", 36, UiPalette.Text);
        // Must start hidden: IsAskingToReset reads this state, and ConfirmReset acts on it.
        resetQuestion.SetActive(false);
    }

    /// <summary>
    /// The track carries the Slider component, while the fill and the handle are its moving parts.
    /// The fill and the ring take no taps, so they do not stand between the pointer and the slider.
    /// </summary>
    static Slider VolumeRow(RectTransform card, string caption, string key, float y, Action changed)
    {
        MultilanguageSmartText.Attach(UiKit.Label(caption + " Caption", card, UiKit.TopLeft, new Vector2(300, 80), new Vector2(70, y), "", 40, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)), key);
        var track = UiKit.Panel(caption + " Slider", card, UiKit.TopRight, new Vector2(560, 28), new Vector2(-100, y), UiPalette.SheetShade, 14f, new Vector2(1, 0.5f));
        var fill = UiKit.Fill("Fill", track.transform).gameObject.AddComponent<Image>();
        fill.color = UiPalette.Go;
        fill.cornerRadius = 14f;
        fill.raycastTarget = false;
        var handleArea = UiKit.Fill("Handle Area", track.transform);
        var handle = UiKit.Panel("Handle", handleArea, UiKit.Centre, new Vector2(64, 36), Vector2.Zero, UiPalette.Sheet, 32f);
        var ring = UiKit.Fill("Ring", handle.transform).gameObject.AddComponent<Image>();
        ring.color = UiPalette.GoShade;
        ring.cornerRadius = 32f;
        ring.outlineWidth = 6f;
        ring.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The new value is dropped here because the handlers read it from the slider's field. If
        // the event came before that field was assigned, their null check would end the call.
        slider.onValueChanged.AddListener(_ => changed());
        return slider;
    }

    public override void Show()
    {
        base.Show();
        var s = Settings;
        // Set without notifying, since the values come from the save: a notification would run the
        // handlers, which set the sound and write the same settings again.
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        ambienceSlider?.SetValueWithoutNotify(s.ambientVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        ShowBattery(s.batterySaveEnabled);
        ShowVibration(Session.Sound.Vibration);
        ShowLanguageChoice();
        // Checked at each opening, so a change of the development setting shows the next time the
        // dialog is opened.
        devRow?.SetActive(Session.Launch.DevelopmentAids);
        // The dialog opens on its plain page, whatever was covering it before.
        resetQuestion?.SetActive(false);
        languageList?.SetActive(false);
        savesAndNumbers?.Hide();
        accessibility?.Hide();
    }

    public override void Hide()
    {
        resetQuestion?.SetActive(false);
        languageList?.SetActive(false);
        savesAndNumbers?.Hide();
        accessibility?.Hide();
        base.Hide();
        // The handlers change the settings in memory only; this call hands them to the save
        // system, once per closing and not for each step of a dragged slider.
        Session.Saves.SaveGame();
    }

    /// <summary>
    /// Sets the sound first, so the player hears the change while dragging, then keeps the same
    /// value in the settings for Hide to save.
    /// </summary>
    public void OnMusicSliderChanged()
    {
        if (musicSlider == null) return;
        Session.Sound.SetMusicVolume(musicSlider.value);
        Settings.musicVolume = musicSlider.value;
    }

    /// <summary>
    /// Same two steps as the music slider; Session.Sound and the settings must get the same value,
    /// or the next opening would show a level other than the one heard.
    /// </summary>
    public void OnAmbianceSliderChanged()
    {
        if (ambienceSlider == null) return;
        Session.Sound.SetAmbientVolume(ambienceSlider.value);
        Settings.ambientVolume = ambienceSlider.value;
    }

    public void OnEffectsSliderChanged()
    {
        if (effectsSlider == null) return;
        Session.Sound.SetSoundVolume(effectsSlider.value);
        Settings.effectsVolume = effectsSlider.value;
    }

    public void BatterySaveClick()
    {
        var s = Settings;
        s.batterySaveEnabled = !s.batterySaveEnabled;
        // The count is vertical syncs per frame, so 2 halves the frame rate: a 60 Hz screen gives
        // 30 frames a second with the saver on. It takes effect at once, without waiting for the
        // dialog to close.
        Loop.VSyncCount = s.batterySaveEnabled ? 2 : 1;
        ShowBattery(s.batterySaveEnabled);
    }

    /// <summary>
    /// Only paints the toggle from the value passed in; the setting and the frame rate are changed
    /// in BatterySaveClick. Show and ChooseLanguage can therefore call it freely.
    /// </summary>
    void ShowBattery(bool on)
    {
        if (batteryToggle != null)
        {
            batteryToggle.color = on ? UiPalette.Go : UiPalette.Disabled;
            var lip = batteryToggle.transform.parent!.GetChild(0).gameObject.GetComponent<Image>();
            if (lip != null) lip.color = on ? UiPalette.GoShade : UiPalette.DisabledShade;
        }
        if (batteryLabel != null) batteryLabel.text = Session.Words.Get(on ? "settings_on" : "settings_off");
    }

    public void UserAgreementButton()
    {
        // Records the city to come back to before the scene changes. With no city running, the
        // return scene keeps the value it had.
        if (GameController.In(Loop) is { } city) Session.Launch.AgreementReturnScene = city.city;
        SceneLoader.Load(GameScenes.Gdpr);
    }

    /// <summary>Closes the settings and opens the account panel over the city.</summary>
    public void AccountButton()
    {
        // Hide comes first, so the settings are handed to the save system before the account panel
        // opens.
        Hide();
        SignInPanelBehavior.ShowPanel();
    }

    /// <summary>Asks before resetting: the city's whole progress would be lost on one click.</summary>
    public void ResetButton()
    {
        // Closes the list so that the question is not left open together with it.
        languageList?.SetActive(false);
        resetQuestion?.SetActive(true);
    }

    /// <summary>The question's red button: resets the city and reloads it.</summary>
    public void ConfirmReset()
    {
        // Guards the loss of progress: a call while the question is not open does nothing. Closing
        // the question before the reset also makes a second call stop here.
        if (!IsAskingToReset) return;
        resetQuestion!.SetActive(false);
        GameController.In(Loop)?.ResetProgress();
    }

    /// <summary>
    /// Closes just the question; the dialog stays open and the city is left as it was.
    /// </summary>
    public void CancelReset() => resetQuestion?.SetActive(false);

    public void UnlockAll()
    {
        // Tested here as well as in Show, because hiding the row stops clicks but not calls from
        // other code.
        if (!Session.Launch.DevelopmentAids) return;
        Session.CityLevel.Current?.EnableAllPedestals();
    }

    public void GetLotsOfMoney()
    {
        // The same test as in UnlockAll; without a running city the call after it does nothing.
        if (!Session.Launch.DevelopmentAids) return;
        GameController.In(Loop)?.GetLotsOfMoney();
    }

    // The graphics and restore-purchases controls change nothing: the game has one look and no store connection.
    public void OnGraphicsSettingsChanged() { }
    public void RestorePurchasesButton() { }
}
