/*
 * Lets the player see how close the city is to being sold for a higher income multiplier, and
 * sells it. The frame and controls are built once by the base class; each permitted showing then
 * fills in the figures through Refresh, so they are a snapshot of the moment the dialog opened.
 * Separately, a wallet event subscribed while the component is enabled makes the button sparkle,
 * without touching those figures. Pressing the button passes the request to the city's prestige
 * rules along with the game controller's reset.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The prestige dialog: how far the city's earnings are towards the requirement, the income
/// multiplier now and after a sale, and the button that sells the city — resetting its sales
/// points and money for the next multiplier. The rules are the city's (<see cref="CityPrestige"/>).
/// </summary>
public class PrestigeUIBehavior : PanelUI, ISceneSingleton<PrestigeUIBehavior>
{
    public static PrestigeUIBehavior? instance => ISceneSingleton<PrestigeUIBehavior>.Instance;

    /// <summary>
    /// When set, takes precedence over the running game's city; left null, City asks the game
    /// controller on every access.
    /// </summary>
    public CityContext? context;
    public Text? requiredMoneyText, bonusBeforeText, bonusAfterText, earnedText;
    public Image? progressFill, arrowImage, buttonGlow;
    public Button? prestigeButton;

    protected override string TitleKey => "prestige_title";
    protected override Vector2 CardSize => new(1000f, 780f);
    /// <summary>
    /// The cash counter stays up beside the progress figures; gold keeps the base's default and is
    /// hidden.
    /// </summary>
    protected override bool HidesCash => false;

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    /// <summary>The running city's prestige level (its income multiplier); 1 without a city.</summary>
    public static int PrestigeMultiplier => instance?.City?.Prestige.Level ?? 1;

    public static void ShowPanel() => instance?.Show();

    /// <summary>
    /// This and the readings below come from the controls, not the city, so they tell what is
    /// displayed, with a fallback while a control is null.
    /// </summary>
    public bool CanSell => prestigeButton?.interactable ?? false;
    public string RequiredText => requiredMoneyText?.text ?? "";
    public string BeforeText => bonusBeforeText?.text ?? "";
    public string AfterText => bonusAfterText?.text ?? "";
    public float ShownProgress => progressFill?.fillAmount ?? 0f;
    /// <summary>How often the button sparkled to say the city can be sold.</summary>
    public int Sparkles { get; private set; }

    protected override void BuildContent(RectTransform card)
    {
        UiKit.Label("Pitch", card, UiKit.Top, new Vector2(900, 90), new Vector2(0, -150), "", 34, UiPalette.TextDark).Word("prestige_pitch").wrap = true;

        var row = UiKit.Rect("Multipliers", card, UiKit.Centre, new Vector2(700, 150), new Vector2(0, 36));
        var before = UiKit.Panel("Before", row, UiKit.Centre, new Vector2(220, 130), new Vector2(-210, 0), UiPalette.PanelLight, 30f);
        bonusBeforeText = UiKit.Label("Text", before.transform, "x1", 72, UiPalette.Text);
        arrowImage = UiKit.Icon("Arrow", row, UiIcons.ArrowRight, UiKit.Centre, 110f, Vector2.Zero);
        arrowImage.color = UiPalette.TextDark;
        var after = UiKit.Panel("After", row, UiKit.Centre, new Vector2(220, 130), new Vector2(210, 0), UiPalette.Accent, 30f);
        bonusAfterText = UiKit.Label("Text", after.transform, "x2", 72, UiPalette.Ink);
        UiKit.Label("Caption", card, UiKit.Centre, new Vector2(800, 40), new Vector2(0, -62), "", 28, UiPalette.TextSoft).Word("prestige_multiplier");

        // The fill gets zero size and is then stretched over the track; progress is shown by its
        // fillAmount, not by resizing it.
        var track = UiKit.Panel("Progress", card, UiKit.Centre, new Vector2(800, 60), new Vector2(0, -136), UiPalette.SheetShade, 30f);
        progressFill = UiKit.Panel("Fill", track.transform, UiKit.Centre, Vector2.Zero, Vector2.Zero, UiPalette.Money, 30f);
        UiKit.Stretch(progressFill.rectTransform);
        progressFill.type = Image.Type.Filled;
        progressFill.fillMethod = FillMethod.Horizontal;
        earnedText = UiKit.Label("Earned", track.transform, "", 30, UiPalette.TextDark).Fitted();
        requiredMoneyText = UiKit.Label("Required", card, UiKit.Centre, new Vector2(800, 44), new Vector2(0, -196), "", 30, UiPalette.TextDark).Fitted();

        prestigeButton = UiKit.Button("Sell", card, UiKit.Bottom, new Vector2(460, 116), new Vector2(0, 50), UiPalette.Go, UiPalette.GoShade, SellBusyness, UiKit.Bottom);
        var face = UiKit.Face(prestigeButton).transform;
        buttonGlow = UiKit.Icon("Sparkle", face, UiIcons.Prestige, new Vector2(0, 0.5f), 70f, new Vector2(60, 0), UiKit.Centre);
        UiKit.Label("Label", face, new Vector2(0, 0.5f), new Vector2(330, 80), new Vector2(104, 0), "", 40, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("prestige_sell");
    }

    protected override void OnEnable()
    {
        // Binds to the city that resolves at this moment; with none, nothing is subscribed until
        // the component is enabled again.
        if (City is { } city) city.Wallet.EarningsIncreased += Sparkle;
    }

    protected override void OnDisable()
    {
        if (City is { } city) city.Wallet.EarningsIncreased -= Sparkle;
    }

    void Sparkle()
    {
        // Only an open dialog shows its button; a closed one has nothing to sparkle.
        if (!IsOpen || City is not { } city || !city.Prestige.IsAvailable || buttonGlow == null) return;
        Sparkles++;
        var t = buttonGlow.rectTransform;
        // Earnings can come in quick succession, so the earlier tween is ended first; otherwise
        // two would write the same scale. Each sparkle restarts at 1.35 and settles at 1.
        Tween.Kill(t);
        t.localScale = new Vector3(1.35f, 1.35f, 1f);
        UiTween.Scale(t, 1f, 0.4f, Ease.BackOut);
    }

    public override void Show()
    {
        var city = City;
        // Checked before the base call, which dims the city and turns off its input: a refused
        // request must leave the game untouched.
        if (city == null || city.IsEvent || Session.Saves.GameSave == null) return;
        base.Show();
        Refresh(city);
    }

    void Refresh(CityContext city)
    {
        var prestige = city.Prestige;
        var c = CultureInfo.InvariantCulture;
        if (requiredMoneyText != null) requiredMoneyText.text = Session.Words.Format("prestige_required", UIController.DoubleToString(prestige.MoneyRequirement));
        if (earnedText != null) earnedText.text = Session.Words.Format("prestige_earned", UIController.DoubleToString(city.Wallet.EarnedOverall));
        // The bar is eased, so it runs ahead of the true share: a progress of 0.5 fills 1 - 0.5 *
        // 0.5 = 0.75 of it. ShownProgress returns this eased value.
        if (progressFill != null) progressFill.fillAmount = Easing.Evaluate(Ease.QuadOut, (float)prestige.Progress);
        if (bonusBeforeText != null) bonusBeforeText.text = "x" + prestige.Level.ToString(c);
        // A sale is presented as one level up: at level 3 the two boxes read x3 and x4.
        if (bonusAfterText != null) bonusAfterText.text = "x" + (prestige.Level + 1).ToString(c);
        if (prestigeButton != null) ButtonLook.Set(prestigeButton, prestige.IsAvailable, UiPalette.Go, UiPalette.GoShade);
    }

    /// <summary>The prestige button: sells the city when it may be sold and reloads it at the next multiplier.</summary>
    public void SellBusyness()
    {
        var city = City;
        var controller = GameController.In(Loop);
        if (city == null || controller == null) return;
        // The reset is handed over as a callback, not called here, so Sell decides when it runs.
        // The controller must be non-null to form that callback, hence the check above.
        city.Prestige.Sell(controller.ResetProgress);
    }

    public void Close() => Hide();
}
