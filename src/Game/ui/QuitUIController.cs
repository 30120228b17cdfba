/*
 * Asks whether to leave the city and, once the player agrees, swaps to the world map. Show opens
 * the card and hides the city's game UI; the card gets Hide and ProceedQuit as its two answers.
 * ProceedQuit starts a background load with activation held back and hands it to LoadingRoutine,
 * which animates the overlay through Tick on each frame, releases the scene when the minimum time
 * is over and keeps animating until the load is done.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// "Leave the city?" — opened by the back key. Leaving loads the map in the background behind a
/// loading animation that shows for at least two seconds, so the screen never just flickers.
/// </summary>
public class QuitUIController : PanelUI
{
    public const float MinimumLoadingSeconds = 2f;
    public const int TicksPerDot = 20;

    public Image? loadingImage, innerWheelImage, outerWheelImage;
    public Text? loadingText;
    public float angularSpeed;
    public int counter, dotsAmount;

    public bool IsShown => IsOpen;
    /// <summary>The map's background load while leaving, or null.</summary>
    public SceneLoadOperation? Loading { get; private set; }

    protected override string TitleKey => "quit_title";
    protected override Vector2 CardSize => new(900f, 560f);

    /// <summary>
    /// Indexed by dotsAmount, so its length must match the modulo 4 in Tick.
    /// </summary>
    static readonly string[] Dots = { "", ".", "..", "..." };

    protected override void BuildContent(RectTransform card)
    {
        StayOrGoCard.Build(card, "quit_question", "Leave", "quit_leave", UiPalette.Go, UiPalette.GoShade, Hide, ProceedQuit);

        // Parented to the main canvas rather than the card, so the fill is not limited to the
        // card's box.
        var overlay = UiKit.Fill("Loading", mainCanvas!.transform).gameObject.AddComponent<Image>();
        overlay.color = UiPalette.Ink;
        loadingImage = overlay;
        outerWheelImage = UiKit.Icon("Outer Wheel", overlay.transform, UiIcons.LoadingRing, UiKit.Centre, 220f, new Vector2(0, 40));
        outerWheelImage.color = UiPalette.Accent;
        innerWheelImage = UiKit.Icon("Inner Wheel", overlay.transform, UiIcons.LoadingRing, UiKit.Centre, 140f, new Vector2(0, 40));
        innerWheelImage.color = UiPalette.Blue;
        loadingText = UiKit.Label("Loading Text", overlay.transform, UiKit.Centre, new Vector2(600, 80), new Vector2(0, -130), Session.Words.Get("quit_loading"), 48, UiPalette.Text);
        overlay.gameObject.SetActive(false);
    }

    public override void Show()
    {
        base.Show();
        GameUIController.In(Loop)?.Hide(true, true);
    }

    public void ProceedQuit()
    {
        // Loading is never set back to null, so a second press starts no second load.
        if (Loading != null) return;
        loadingImage?.gameObject.SetActive(true);
        Loading = SceneLoader.LoadInBackground(GameScenes.WorldMap);
        // Without this a quick load could switch scenes before the minimum time; LoadingRoutine
        // lifts it.
        Loading.allowSceneActivation = false;
        StartCoroutine(LoadingRoutine(Loading));
    }

    IEnumerator LoadingRoutine(SceneLoadOperation operation)
    {
        angularSpeed = 60f;
        counter = 0;
        dotsAmount = 0;
        float started = Time.unscaledTime;
        while (Time.unscaledTime - started < MinimumLoadingSeconds)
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

    void Tick()
    {
        float step = angularSpeed * Time.deltaTime;
        Turn(outerWheelImage, -step);
        Turn(innerWheelImage, step);
        counter++;
        // Counts frames, not seconds: ticks 20, 40 and 60 show one, two and three dots, and tick
        // 80 clears them.
        if (counter % TicksPerDot != 0) return;
        dotsAmount = (dotsAmount + 1) % 4;
        if (loadingText != null) loadingText.text = Session.Words.Get("quit_loading") + Dots[dotsAmount];
    }

    static void Turn(Image? image, float degrees)
    {
        if (image == null) return;
        var e = image.transform.localEulerAngles;
        image.transform.localEulerAngles = e with { Z = e.Z + degrees };
    }
}
