using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The panel an event city shows when its contest finishes while it is played: the contest is
/// over, and the one button goes back to the map, where the reward is collected. The way back
/// runs behind a loading overlay with the game's spinning wheels.
/// </summary>
public class EventEndedCanvas : PanelUI, ISceneSingleton<EventEndedCanvas>
{
    public const float MinimumLoadingSeconds = 2f;
    public const float WheelSpeed = 60f;
    public const int TicksPerDot = 20;
    /// <summary>Over the dimming every panel brings, so the city all but fades out behind the news.</summary>
    public const float CustomDimAlpha = 0.5f;

    // The panel's words, in one place.
    public string TitleText => this.Session.Words.Get("event_ended_title");
    public string LoadingText => this.Session.Words.Get("quit_loading");

    public static EventEndedCanvas? instance => ISceneSingleton<EventEndedCanvas>.Instance;

    public Image? customBlackImage;
    public Image? loadingImage;
    public Image? innerWheelImage, outerWheelImage;
    public Text? loadingText;
    public float angularSpeed;
    public int counter, dotsAmount;

    /// <summary>The panel has been shown in this scene.</summary>
    public bool IsShown { get; private set; }
    /// <summary>The way back to the map has started.</summary>
    public bool IsQuitting { get; private set; }

    protected override string TitleKey => "event_ended_title";
    protected override bool HasCloseButton => false;
    protected override Vector2 CardSize => new(940f, 600f);

    public static void ShowPanel() => instance?.Show();

    public override void Show()
    {
        if (IsShown) return;
        IsShown = true;
        base.Show();
        if (customBlackImage != null)
        {
            customBlackImage.gameObject.SetActive(true);
            UiTween.SetAlpha(customBlackImage, 0f);
            UiTween.Fade(customBlackImage, CustomDimAlpha, 0.5f);
        }
    }

    /// <summary>The panel has no other way out than the map.</summary>
    public override void Hide() { }

    protected override void BuildContent(RectTransform card)
    {
        var dimCanvas = UiKit.Canvas("Event Ended Dim", SortingOrder - 1, out _);
        dimCanvas.transform.SetParent(transform, false);
        customBlackImage = UiKit.Dimmer(dimCanvas.transform);
        customBlackImage.gameObject.SetActive(false);

        UiKit.Panel("Trophy Plate", card, UiKit.Centre, new Vector2(150, 150), new Vector2(0, 70), UiPalette.PanelLight, 85f);
        UiKit.Icon("Trophy", card, UiIcons.Achievements, UiKit.Centre, 104f, new Vector2(0, 70));
        var message = UiKit.Label("Message", card, UiKit.Centre, new Vector2(820, 100), new Vector2(0, -55), "", 36, UiPalette.TextDark).Word("event_ended_message");
        message.wrap = true;
        var button = UiKit.Button("Back To Map", card, UiKit.Bottom, new Vector2(460, 104), new Vector2(0, 36), UiPalette.Blue, UiPalette.BlueShade, ProceedQuit, UiKit.Bottom);
        UiKit.Label("Label", UiKit.Face(button).transform, "", 46, UiPalette.Text).Word("event_ended_back");

        var overlayCanvas = UiKit.Canvas("Event Ended Loading", SortingOrder + 5, out _);
        overlayCanvas.transform.SetParent(transform, false);
        loadingImage = UiKit.Fill("Loading", overlayCanvas.transform).gameObject.AddComponent<Image>();
        loadingImage.color = UiPalette.Ink;
        outerWheelImage = UiKit.Icon("Outer Wheel", loadingImage.transform, UiIcons.LoadingRing, UiKit.Centre, 220f, new Vector2(0, 40));
        innerWheelImage = UiKit.Icon("Inner Wheel", loadingImage.transform, UiIcons.Wheel, UiKit.Centre, 130f, new Vector2(0, 40));
        // The word stays put while its dots come and go.
        float word = FontMetrics.Measure(LoadingText, 40).X;
        loadingText = UiKit.Label("Loading Text", loadingImage.transform, UiKit.Centre, new Vector2(word + 80, 60), new Vector2(-word / 2f, -130), LoadingText, 40, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        loadingImage.gameObject.SetActive(false);
    }

    /// <summary>The panel's button: loads the map behind the loading overlay, held for at least two seconds.</summary>
    public void ProceedQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        loadingImage?.gameObject.SetActive(true);
        var operation = SceneLoader.LoadInBackground(GameScenes.WorldMap);
        StartCoroutine(Loading(operation));
    }

    IEnumerator Loading(SceneLoadOperation operation)
    {
        angularSpeed = WheelSpeed;
        counter = 0;
        dotsAmount = 0;
        float until = Time.unscaledTime + MinimumLoadingSeconds;
        while (Time.unscaledTime < until)
        {
            Tick();
            yield return null;
        }
        operation.allowSceneActivation = true;
        while (!operation.isDone)
        {
            Tick();
            yield return null;
        }
    }

    /// <summary>One frame of the overlay: the wheels turn against each other and the dots count up to three.</summary>
    public void Tick()
    {
        float step = angularSpeed * Time.unscaledDeltaTime;
        if (outerWheelImage != null) outerWheelImage.transform.localEulerAngles += new Vector3(0, 0, -step);
        if (innerWheelImage != null) innerWheelImage.transform.localEulerAngles += new Vector3(0, 0, step);
        counter++;
        if (counter % TicksPerDot != 0) return;
        dotsAmount = (dotsAmount + 1) % 4;
        if (loadingText != null) loadingText.text = LoadingText + new string('.', dotsAmount);
    }
}
