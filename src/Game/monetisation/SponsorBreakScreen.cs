using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// One sponsor break on screen: a card over the whole window with the sponsor's picture, its
/// line, a countdown and a bar. It runs on real time, so a paused game does not stop it. A
/// rewarded break can be closed at any moment, but only one that ran to the end reports
/// "watched"; an interstitial's close button appears after its wait. Either way it reports
/// "closed" once and takes itself away.
/// </summary>
public sealed class SponsorBreakScreen : GameBehaviour
{
    /// <summary>Above every city canvas, the dialogs and the HUD's top layer.</summary>
    public const int SortingOrder = 100;

    public AdFormat format = AdFormat.RewardedVideo;
    public float duration = 15f;
    public float closableAfter;
    public string carName = "", cityName = "";
    public int cityNumber;
    public Color carColour = Color.white, stripeColour = Color.white;
    public Action? watched, closed;

    float elapsed;
    bool done;
    Text? countdown, note;
    Image? bar;
    RectTransform? closeButton;

    public float Elapsed => elapsed;
    public float SecondsLeft => MathF.Max(0f, duration - elapsed);
    public bool CanClose => !done && elapsed >= closableAfter;
    public string CountdownText => countdown?.text ?? "";
    public bool IsRewarded => format == AdFormat.RewardedVideo;

    protected override void Awake() => Build();

    void Build()
    {
        var canvas = UiKit.Canvas("Sponsor Break Canvas", SortingOrder, out _);
        canvas.transform.SetParent(transform, false);
        var back = UiKit.Fill("Backdrop", canvas.transform).gameObject.AddComponent<Image>();
        back.color = new Color(0.05f, 0.06f, 0.11f, 0.97f);
        back.raycastTarget = true;

        var card = UiKit.RaisedPanel("Card", canvas.transform, UiKit.Centre, new Vector2(1240, 970), new Vector2(0, 6), UiPalette.Panel, UiPalette.Ink, 12f).rectTransform;
        var badge = UiKit.Panel("Badge", card, UiKit.TopLeft, new Vector2(330, 64), new Vector2(40, -32), UiPalette.Accent, 32f);
        UiKit.Label("Text", badge.transform, "", IsRewarded ? 32 : 24, UiPalette.Ink).Word(IsRewarded ? "sponsor_break" : "sponsor_word");
        if (!IsRewarded) badge.rectTransform.sizeDelta = new Vector2(420, 64);

        var frame = UiKit.Panel("Picture Frame", card, UiKit.Top, new Vector2(880, 880 * SponsorPosters.Aspect + 20), new Vector2(0, -112), UiPalette.Ink, UiPalette.Radius);
        var picture = UiKit.Icon("Picture", frame.transform, SponsorPosters.Poster(carColour, stripeColour, cityNumber), UiKit.Centre, 860f, Vector2.Zero);
        picture.rectTransform.sizeDelta = new Vector2(860, 860 * SponsorPosters.Aspect);
        picture.cornerRadius = UiPalette.SmallRadius;

        UiKit.Label("Headline", card, UiKit.Bottom, new Vector2(1140, 70), new Vector2(0, 176), Session.Words.Format("sponsor_headline", carName), 56, UiPalette.Accent, TextAnchor.MiddleCenter, UiKit.Bottom).Fitted();
        UiKit.Label("Line", card, UiKit.Bottom, new Vector2(1140, 50), new Vector2(0, 130), Session.Words.Format("sponsor_line", cityName), 36, UiPalette.Text, TextAnchor.MiddleCenter, UiKit.Bottom).Fitted();

        var track = UiKit.Panel("Bar", card, UiKit.Bottom, new Vector2(1000, 22), new Vector2(0, 92), UiPalette.PanelLight, 11f, UiKit.Bottom);
        bar = UiKit.Panel("Fill", track.transform, UiKit.Centre, Vector2.Zero, Vector2.Zero, IsRewarded ? UiPalette.Go : UiPalette.Blue, 11f);
        UiKit.Stretch(bar.rectTransform);
        bar.type = Image.Type.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;

        countdown = UiKit.Label("Countdown", card, UiKit.Bottom, new Vector2(700, 50), new Vector2(0, 30), "", 34, UiPalette.Text, TextAnchor.MiddleCenter, UiKit.Bottom).Fitted();
        note = UiKit.Label("Note", canvas.transform, UiKit.Bottom, new Vector2(1400, 40), new Vector2(0, 24), IsRewarded ? Session.Words.Get("sponsor_no_reward_if_closed") : "", 28, UiPalette.TextMuted, TextAnchor.MiddleCenter, UiKit.Bottom).Fitted();

        var close = UiKit.Button("Close", card, UiKit.TopRight, new Vector2(96, 96), new Vector2(-64, -64), UiPalette.Danger, UiPalette.DangerShade, Close, UiKit.Centre, 48f);
        UiKit.Icon("Cross", UiKit.Face(close).transform, UiIcons.Close, UiKit.Centre, 56f, Vector2.Zero);
        closeButton = close.rectTransform;
        closeButton.gameObject.SetActive(CanClose);
        Refresh();
    }

    public override void Update()
    {
        if (done) return;
        // The back key closes the break once it may be closed, as its close button does.
        if (EventSystem.BackPressedThisFrame) Close();
        if (done) return;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= duration)
        {
            elapsed = duration;
            Finish(true);
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        if (bar != null) bar.fillAmount = duration > 0 ? elapsed / duration : 1f;
        int left = (int)MathF.Ceiling(SecondsLeft - 1e-4f);
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (countdown != null)
            countdown.text = IsRewarded ? Session.Words.Format("sponsor_reward_in", seconds)
                : CanClose ? Session.Words.Format("sponsor_back_in", seconds)
                : Session.Words.Format("sponsor_close_in", ((int)MathF.Ceiling(closableAfter - elapsed - 1e-4f)).ToString(CultureInfo.InvariantCulture));
        if (closeButton != null && closeButton.gameObject.activeSelf != CanClose) closeButton.gameObject.SetActive(CanClose);
    }

    /// <summary>The close button: a rewarded break closed now pays nothing.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Finish(false);
    }

    void Finish(bool ranToTheEnd)
    {
        if (done) return;
        done = true;
        if (countdown != null && ranToTheEnd && IsRewarded) countdown.text = Session.Words.Get("sponsor_reward_earned");
        if (ranToTheEnd) watched?.Invoke();
        closed?.Invoke();
        EngineObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Taken away by anything else (the game shutting down): the caller still hears "closed".
        if (done) return;
        done = true;
        closed?.Invoke();
    }
}
