using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Monetisation;

/// <summary>The thin sponsor strip along the bottom (or top) edge of the window.</summary>
public sealed class SponsorBanner : GameBehaviour
{
    // Under the HUD, the dimmer and every dialog: the strip dims with the city and never covers a hint.
    public const int SortingOrder = 5;
    public const float Height = 46f;

    public bool atTop;
    public string line = "";
    public Action? clicked;

    public string Line => line;

    protected override void Awake()
    {
        var canvas = UiKit.Canvas("Sponsor Banner Canvas", SortingOrder, out _);
        canvas.transform.SetParent(transform, false);
        var anchor = atTop ? UiKit.Top : UiKit.Bottom;
        var strip = UiKit.Panel("Strip", canvas.transform, anchor, new Vector2(0, Height), Vector2.Zero, UiPalette.Ink.WithAlpha(0.92f), 0f, anchor);
        strip.rectTransform.anchorMin = new Vector2(0, anchor.Y);
        strip.rectTransform.anchorMax = new Vector2(1, anchor.Y);
        strip.rectTransform.sizeDelta = new Vector2(0, Height);
        strip.gameObject.AddComponent<Button>().onClick.AddListener(() => clicked?.Invoke());
        var tag = UiKit.Panel("Tag", strip.transform, new Vector2(0, 0.5f), new Vector2(150, 32), new Vector2(16, 0), UiPalette.Accent, 16f, new Vector2(0, 0.5f));
        tag.raycastTarget = false;
        UiKit.Label("Text", tag.transform, "", 22, UiPalette.Ink).Word("sponsor_tag");
        UiKit.Label("Line", strip.transform, new Vector2(0, 0.5f), new Vector2(1500, Height), new Vector2(186, 0), line, 26, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
    }
}
