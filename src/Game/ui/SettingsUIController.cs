using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The settings dialog: music, ambience and effects volumes, the battery saver, the user
/// agreement and resetting the city; with development aids on, also opening every pedestal and
/// a pile of money. Values live in the save's settings and are written when the dialog closes.
/// </summary>
public class SettingsUIController : PanelUI, ISceneSingleton<SettingsUIController>
{
    public static SettingsUIController? instance => ISceneSingleton<SettingsUIController>.Instance;

    public Slider? graphicsSlider, musicSlider, ambienceSlider, effectsSlider;
    public Image? batteryToggle;
    public Sprite? batteryOnSprite, batteryOffSprite;
    Text? batteryLabel;
    GameObject? devRow;
    GameObject? resetQuestion;
    Button? resetButton, confirmResetButton, cancelResetButton;

    public const string ResetQuestionText = "Reset this city? Its pedestals, repair points, levels and money are lost.";

    /// <summary>True while the dialog asks whether to reset the city.</summary>
    public bool IsAskingToReset => resetQuestion != null && resetQuestion.activeSelf;
    /// <summary>The settings' RESET CITY button, which asks first.</summary>
    public Button? ResetCityButton => resetButton;
    /// <summary>The question's destructive button (resets) and its safe one (keeps the city).</summary>
    public Button? ConfirmResetButton => confirmResetButton;
    public Button? CancelResetButton => cancelResetButton;

    protected override string Title => "SETTINGS";
    protected override Vector2 CardSize => new(1040f, 920f);

    static SettingsSave Settings
    {
        get
        {
            var save = FirebaseController.GameSave ?? throw new InvalidOperationException("no save is loaded: the settings have nowhere to live");
            return save.settings ??= new SettingsSave { musicVolume = 1, ambientVolume = 1, effectsVolume = 1 };
        }
    }


    public static void ShowPanel() => instance?.Show();

    protected override void BuildContent(RectTransform card)
    {
        musicSlider = VolumeRow(card, "Music", -170, OnMusicSliderChanged);
        ambienceSlider = VolumeRow(card, "Ambience", -280, OnAmbianceSliderChanged);
        effectsSlider = VolumeRow(card, "Effects", -390, OnEffectsSliderChanged);

        batteryOnSprite ??= UiIcons.Disc;
        batteryOffSprite ??= UiIcons.Disc;
        UiKit.Label("Battery Caption", card, UiKit.TopLeft, new Vector2(400, 80), new Vector2(70, -470), "Battery saver", 40, UiPalette.TextDark, TextAnchor.MiddleLeft);
        var toggle = UiKit.Button("Battery Toggle", card, UiKit.TopRight, new Vector2(220, 84), new Vector2(-70, -468), UiPalette.Disabled, UiPalette.DisabledShade, BatterySaveClick);
        batteryToggle = UiKit.Face(toggle);
        batteryLabel = UiKit.Label("State", batteryToggle.transform, "OFF", 38, UiPalette.Text);

        var agreement = UiKit.Button("User Agreement", card, UiKit.Bottom, new Vector2(420, 96), new Vector2(-240, 170), UiPalette.Blue, UiPalette.BlueShade, UserAgreementButton, UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(agreement).transform, "USER AGREEMENT", 32, UiPalette.Text);
        resetButton = UiKit.Button("Reset", card, UiKit.Bottom, new Vector2(420, 96), new Vector2(240, 170), UiPalette.Danger, UiPalette.DangerShade, ResetButton, UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(resetButton).transform, "RESET CITY", 32, UiPalette.Text);

        // The account panel opens from here until the planet map offers its own sign-in button.
        var account = UiKit.Button("Account", card, UiKit.Top, new Vector2(560, 84), new Vector2(0, -618), UiPalette.PanelLight, UiPalette.Ink, AccountButton, UiKit.Centre);
        UiKit.Label("Label", UiKit.Face(account).transform, "ACCOUNT AND SIGN-IN", 32, UiPalette.Text);

        BuildResetQuestion(card);

        var dev = UiKit.Rect("Development", card, UiKit.Bottom, new Vector2(900, 90), new Vector2(0, 50), UiKit.Centre);
        devRow = dev.gameObject;
        var unlock = UiKit.Button("Unlock All", dev, UiKit.Centre, new Vector2(420, 76), new Vector2(-240, 0), UiPalette.PanelLight, UiPalette.Ink, UnlockAll);
        UiKit.Label("Label", UiKit.Face(unlock).transform, "DEV: UNLOCK ALL", 28, UiPalette.Accent);
        var cash = UiKit.Button("Lots Of Money", dev, UiKit.Centre, new Vector2(420, 76), new Vector2(240, 0), UiPalette.PanelLight, UiPalette.Ink, GetLotsOfMoney);
        UiKit.Label("Label", UiKit.Face(cash).transform, "DEV: LOTS OF MONEY", 28, UiPalette.Accent);
    }

    // Resetting throws away the city's whole progress, so the button only asks; the question covers
    // the dialog (its shade catches every tap) and the reset happens only on its red button.
    void BuildResetQuestion(RectTransform card)
    {
        var shade = UiKit.Fill("Reset Question", card).gameObject.AddComponent<Image>();
        shade.color = UiPalette.Dim.WithAlpha(0.86f);
        shade.cornerRadius = UiPalette.Radius;
        resetQuestion = shade.gameObject;
        var box = UiKit.RaisedPanel("Question Card", shade.transform, UiKit.Centre, new Vector2(900, 540), Vector2.Zero, UiPalette.Sheet, UiPalette.DangerShade, 12f);
        var warning = UiKit.Panel("Warning", box.transform, UiKit.Top, new Vector2(104, 104), new Vector2(0, -40), UiPalette.Danger, 52f, UiKit.Top);
        warning.raycastTarget = false;
        UiKit.Label("Mark", warning.transform, "!", 70, UiPalette.Text);
        var question = UiKit.Label("Question", box.transform, UiKit.Top, new Vector2(780, 130), new Vector2(0, -170), ResetQuestionText, 40, UiPalette.TextDark, TextAnchor.UpperCenter, UiKit.Top);
        question.wrap = true;
        UiKit.Label("Warning Text", box.transform, UiKit.Top, new Vector2(780, 44), new Vector2(0, -306), "This cannot be undone.", 32, UiPalette.DangerShade, TextAnchor.MiddleCenter, UiKit.Top);
        cancelResetButton = UiKit.Button("Keep", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(-190, 56), UiPalette.PanelLight, UiPalette.Ink, CancelReset, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(cancelResetButton).transform, "CANCEL", 36, UiPalette.Text);
        confirmResetButton = UiKit.Button("Confirm Reset", box.transform, UiKit.Bottom, new Vector2(340, 100), new Vector2(190, 56), UiPalette.Danger, UiPalette.DangerShade, ConfirmReset, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(confirmResetButton).transform, "RESET CITY", 36, UiPalette.Text);
        resetQuestion.SetActive(false);
    }

    static Slider VolumeRow(RectTransform card, string caption, float y, Action changed)
    {
        UiKit.Label(caption + " Caption", card, UiKit.TopLeft, new Vector2(300, 80), new Vector2(70, y), caption, 40, UiPalette.TextDark, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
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
        slider.onValueChanged.AddListener(_ => changed());
        return slider;
    }

    public override void Show()
    {
        base.Show();
        var s = Settings;
        musicSlider?.SetValueWithoutNotify(s.musicVolume);
        ambienceSlider?.SetValueWithoutNotify(s.ambientVolume);
        effectsSlider?.SetValueWithoutNotify(s.effectsVolume);
        ShowBattery(s.batterySaveEnabled);
        devRow?.SetActive(DevelopmentAids.Enabled);
        resetQuestion?.SetActive(false);
    }

    public override void Hide()
    {
        resetQuestion?.SetActive(false);
        base.Hide();
        FirebaseController.SaveGame();
    }

    public void OnMusicSliderChanged()
    {
        if (musicSlider == null) return;
        GameAudioController.SetMusicVolume(musicSlider.value);
        Settings.musicVolume = musicSlider.value;
    }

    public void OnAmbianceSliderChanged()
    {
        if (ambienceSlider == null) return;
        GameAudioController.SetAmbientVolume(ambienceSlider.value);
        Settings.ambientVolume = ambienceSlider.value;
    }

    public void OnEffectsSliderChanged()
    {
        if (effectsSlider == null) return;
        GameAudioController.SetSoundVolume(effectsSlider.value);
        Settings.effectsVolume = effectsSlider.value;
    }

    public void BatterySaveClick()
    {
        var s = Settings;
        s.batterySaveEnabled = !s.batterySaveEnabled;
        QualitySettings.vSyncCount = s.batterySaveEnabled ? 2 : 1;
        ShowBattery(s.batterySaveEnabled);
    }

    void ShowBattery(bool on)
    {
        if (batteryToggle != null)
        {
            batteryToggle.color = on ? UiPalette.Go : UiPalette.Disabled;
            var lip = batteryToggle.transform.parent!.GetChild(0).gameObject.GetComponent<Image>();
            if (lip != null) lip.color = on ? UiPalette.GoShade : UiPalette.DisabledShade;
        }
        if (batteryLabel != null) batteryLabel.text = on ? "ON" : "OFF";
    }

    public void UserAgreementButton()
    {
        if (GameController.instance != null) UserAgreementScene.ReturnScene = GameController.City;
        SceneLoader.Load(GameScenes.Gdpr);
    }

    /// <summary>Closes the settings and opens the account panel over the city.</summary>
    public void AccountButton()
    {
        Hide();
        SignInPanelBehavior.ShowPanel();
    }

    /// <summary>Asks before resetting: the city's whole progress would be lost on one click.</summary>
    public void ResetButton() => resetQuestion?.SetActive(true);

    /// <summary>The question's red button: resets the city and reloads it.</summary>
    public void ConfirmReset()
    {
        if (!IsAskingToReset) return;
        resetQuestion!.SetActive(false);
        GameController.instance?.ResetProgress();
    }

    public void CancelReset() => resetQuestion?.SetActive(false);

    public void UnlockAll()
    {
        if (!DevelopmentAids.Enabled) return;
        CityLevel.Current?.EnableAllPedestals();
    }

    public void GetLotsOfMoney()
    {
        if (!DevelopmentAids.Enabled) return;
        GameController.instance?.GetLotsOfMoney();
    }

    // The graphics and restore-purchases controls change nothing: the game has one look and no store connection.
    public void OnGraphicsSettingsChanged() { }
    public void RestorePurchasesButton() { }
}
