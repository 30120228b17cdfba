using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The promotion dialog: the time left as a bar of the 20-hour most, and a button that plays a
/// sponsor break for four more hours and an ad token. Whether a promotion runs is the city's
/// (<see cref="CityPromotion"/>); the dialog only shows it and asks for the break.
/// </summary>
public class PromotionUIController : PanelUI, ISceneSingleton<PromotionUIController>
{
    public const string AdCall = "PromotionUIController";

    public static PromotionUIController? instance => ISceneSingleton<PromotionUIController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static PromotionUIController? In(GameLoop? loop) => ISceneSingleton<PromotionUIController>.In(loop);

    /// <summary>The city whose promotion this dialog shows, handed over by the scene builder.</summary>
    public CityContext? context;
    public Image? progressbarFill;
    public Button? watchAdButton;
    public Text? remainingText, statusText;

    protected override string TitleKey => "promotion_title";
    protected override Vector2 CardSize => new(1000f, 700f);

    CityContext? City => context ?? GameController.In(Loop)?.Context;

    /// <summary>Whether payments are doubled now in <paramref name="loop"/>'s city; false without a city.</summary>
    public static bool IsPromotionActive(GameLoop loop) => (In(loop)?.context ?? GameController.In(loop)?.Context)?.Promotion.IsActive() ?? false;

    public static void ShowPromotion() => instance?.Show();

    /// <summary>Whether the video button can be pressed now.</summary>
    public bool CanWatch => watchAdButton?.interactable ?? false;
    public float ShownFill => progressbarFill?.fillAmount ?? 0f;
    public string RemainingText => remainingText?.text ?? "";

    protected override void BuildContent(RectTransform card)
    {
        var badge = UiKit.Panel("Badge", card, UiKit.TopLeft, new Vector2(190, 190), new Vector2(70, -160), UiPalette.Accent, 95f);
        UiKit.Label("x2", badge.transform, "x2", 92, UiPalette.Ink);
        UiKit.Label("Pitch", card, UiKit.TopLeft, new Vector2(640, 60), new Vector2(300, -170), "", 42, UiPalette.TextDark, TextAnchor.MiddleLeft).Word("promotion_pitch");
        UiKit.Label("Rule", card, UiKit.TopLeft, new Vector2(640, 96), new Vector2(300, -240), "", 32, UiPalette.TextDark.WithAlpha(0.75f), TextAnchor.UpperLeft).Word("promotion_rule").wrap = true;

        var track = UiKit.Panel("Bar", card, UiKit.Top, new Vector2(860, 56), new Vector2(0, -400), UiPalette.SheetShade, 28f);
        progressbarFill = UiKit.Panel("Fill", track.transform, UiKit.Centre, Vector2.Zero, Vector2.Zero, UiPalette.Go, 28f);
        UiKit.Stretch(progressbarFill.rectTransform);
        progressbarFill.type = Image.Type.Filled;
        progressbarFill.fillMethod = FillMethod.Horizontal;
        progressbarFill.fillAmount = 0f;
        remainingText = UiKit.Label("Remaining", track.transform, "", 32, UiPalette.TextDark).Fitted();
        UiKit.Label("Zero", card, UiKit.Top, new Vector2(200, 36), new Vector2(-330, -466), "0 h", 26, UiPalette.TextSoft, TextAnchor.MiddleLeft);
        UiKit.Label("Most", card, UiKit.Top, new Vector2(200, 36), new Vector2(330, -466), "20 h", 26, UiPalette.TextSoft, TextAnchor.MiddleRight);

        watchAdButton = UiKit.Button("Watch", card, UiKit.Bottom, new Vector2(560, 116), new Vector2(0, 70), UiPalette.Go, UiPalette.GoShade, () => Promote(true), UiKit.Bottom);
        var face = UiKit.Face(watchAdButton).transform;
        UiKit.Icon("Play", face, UiIcons.AdToken, new Vector2(0, 0.5f), 72f, new Vector2(70, 0), UiKit.Centre);
        UiKit.Label("Label", face, new Vector2(0, 0.5f), new Vector2(420, 60), new Vector2(120, 12), "", 40, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("promotion_watch");
        statusText = UiKit.Label("Gain", face, new Vector2(0, 0.5f), new Vector2(420, 40), new Vector2(122, -28), "", 26, UiPalette.Text.WithAlpha(0.85f), TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Word("promotion_gain");
    }

    public override void Show()
    {
        if (City == null) return;
        RefreshButton();
        base.Show();
        RefreshTime();
        GameUIController.In(Loop)?.WheelCommenced = false;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        RefreshButton();
        RefreshTime();
    }

    void RefreshButton()
    {
        if (watchAdButton == null) return;
        ButtonLook.Set(watchAdButton, Session.Advertising.IsRewardBasedVideoLoaded(), UiPalette.Go, UiPalette.GoShade);
    }

    void RefreshTime()
    {
        var promotion = City?.Promotion;
        if (promotion == null || progressbarFill == null || remainingText == null) return;
        progressbarFill.fillAmount = promotion.Fill;
        double hours = promotion.RemainingHours;
        remainingText.text = hours > 0 ? Session.Words.Format("promotion_left", UIController.FloatToTime(Session.Words, (float)(hours * 3600))) : Session.Words.Get("promotion_none");
    }

    /// <summary>The video button: plays a rewarded break; a break watched through adds the time on the next frame.</summary>
    public void Promote(bool isContinue)
    {
        if (City == null || !CanWatch) return;
        Session.Advertising.CurrentCall = AdCall;
        Session.Advertising.ShowRewardBasedVideo(rewarded =>
        {
            if (rewarded && !IsDestroyed) StartCoroutine(NextFrame(GiveReward));
        }, isContinue);
        RefreshButton();
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    /// <summary>Four more hours of promotion and one ad token.</summary>
    public void GiveReward()
    {
        var city = City;
        if (city == null) return;
        city.Promotion.GiveReward();
        RefreshTime();
    }
}
