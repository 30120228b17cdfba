using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The thin sponsor strip along the bottom (or top) edge of the window: a car "now in our
/// showroom" of a city, written in the language in use and rewritten when the language changes.
/// </summary>
public sealed class SponsorBanner : GameBehaviour
{
    // Under the HUD, the dimmer and every dialog: the strip dims with the city and never covers a hint.
    public const int SortingOrder = 5;
    public const float Height = 46f;

    public bool atTop;
    public string carName = "Glintwhistle";
    /// <summary>The city's name in the language in use, or null for a line that names none.</summary>
    public Func<string>? cityName;
    public Action? clicked;

    Text? lineText;

    /// <summary>The line as it reads now.</summary>
    public string Line => lineText?.text ?? "";

    /// <summary>Shows <paramref name="car"/> in <paramref name="city"/>'s showroom from now on.</summary>
    public void Advertise(string car, Func<string>? city)
    {
        carName = car;
        cityName = city;
        lineText?.GetComponent<MultilanguageSmartText>()?.Fill();
    }

    string Written(string word) => cityName == null
        ? string.Format(CultureInfo.InvariantCulture, Session.Words.Get("sponsor_banner_line_anywhere"), carName)
        : string.Format(CultureInfo.InvariantCulture, word, carName, cityName());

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
        lineText = UiKit.Label("Line", strip.transform, new Vector2(0, 0.5f), new Vector2(1500, Height), new Vector2(186, 0), "", 26, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f))
            .Word("sponsor_banner_line", Written).Fitted();
    }
}
