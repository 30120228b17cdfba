using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// The HUD's bonus wheel: every half minute the HUD is in play it may roll across the screen,
/// bobbing and turning, for ten seconds; a tap on it (or near it: it bobs) opens the bonus dialog.
/// While it rolls, or its dialog is open, no second one comes. With less motion it stands still
/// near where it would come in, for as long as it would roll.
/// </summary>
public sealed class BonusWheel
{
    public const float FlightSeconds = 10f;
    /// <summary>The part of the screen round the rolling wheel that catches a tap: its bob's whole height, and half a wheel either side.</summary>
    public static readonly Vector2 CatchSize = new(300, 420);
    /// <summary>How far across its flight the wheel stands while motion is reduced.</summary>
    public const float StillShare = 0.2f;

    readonly FrameClock clock;
    readonly Action tapped;

    public RectTransform Root { get; }
    public Image Image { get; }

    /// <summary>Whether the wheel is rolling across (or its dialog open), so no second one comes.</summary>
    public bool Rolling { get; set; }

    /// <summary>Builds the wheel, hidden, on <paramref name="hud"/>; <paramref name="tapped"/> opens its dialog.</summary>
    public BonusWheel(Transform hud, FrameClock clock, Action tapped)
    {
        this.clock = clock;
        this.tapped = tapped;
        Root = UiKit.Rect("Bonus Wheel", hud, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(-50, 0), UiKit.Centre);
        Image = UiKit.Icon("Wheel", Root, UiIcons.Wheel, UiKit.Centre, 150f, Vector2.Zero);
        Image.raycastTarget = true;
        // The wheel bobs and rolls: a pointer that lands near it, above or below, still catches it.
        var catchArea = UiKit.Panel("Catch Area", Root, UiKit.Centre, CatchSize, Vector2.Zero, Color.clear, 0f, UiKit.Centre);
        catchArea.raycastTarget = true;
        catchArea.transform.SetAsFirstSibling();
        Root.gameObject.AddComponent<Button>().onClick.AddListener(Tapped);
        Root.gameObject.SetActive(false);
    }

    /// <summary>The HUD's routine: while <paramref name="inPlay"/> says the HUD is in play, every 30 s a flight comes on a coin's toss.</summary>
    public IEnumerator Schedule(Func<bool> inPlay, Func<IEnumerator, Routine> start)
    {
        var shortWait = new WaitForSeconds(10f);
        var longWait = new WaitForSeconds(30f);
        while (true)
        {
            if (!inPlay())
            {
                yield return shortWait;
                continue;
            }
            yield return longWait;
            if (RandomSource.value > 0.5f && !Rolling)
            {
                Rolling = true;
                start(Flight());
            }
        }
    }

    IEnumerator Flight()
    {
        var canvasRect = Root.gameObject.GetComponentInParent<Canvas>()?.rectTransform;
        float distance = (canvasRect?.rect.width ?? UiKit.ReferenceResolution.X) + 100f;
        var start = new Vector2(-50f, RandomSource.Range(-200, 200));
        var end = new Vector2(distance - 50f, RandomSource.Range(-200, 200));
        const float circumference = 314.159f;
        Root.gameObject.SetActive(true);
        float t = 0f;
        while (t < FlightSeconds && Rolling)
        {
            t += clock.deltaTime;
            if (AccessibilitySettings.ReducedMotion)
            {
                Root.localScale = Vector3.One;
                Root.anchoredPosition = start + (end - start) * StillShare;
                yield return null;
                continue;
            }
            float a = MathF.Sin(5f * t);
            Root.localScale = a < -0.9f ? new Vector3(1f, 0.8f - 2f * (-1f - a), 1f) : Vector3.One;
            Root.anchoredPosition = start + (end - start) * (t / FlightSeconds) + new Vector2(0, 100f * a);
            float turn = -(distance * clock.deltaTime / FlightSeconds) / circumference * 360f;
            var e = Image.transform.localEulerAngles;
            Image.transform.localEulerAngles = e with { Z = e.Z + turn };
            yield return null;
        }
        Root.anchoredPosition = start;
        Root.localScale = Vector3.One;
        Root.gameObject.SetActive(false);
    }

    /// <summary>The wheel was tapped: the bonus dialog takes over and the next flight may come.</summary>
    void Tapped()
    {
        Rolling = false;
        tapped();
    }
}
