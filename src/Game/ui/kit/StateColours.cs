using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// The colours that tell a state: positive (affordable, open, running, chosen) and negative
/// (locked, refused), in the colour-vision palette the player chose. Each is dark enough for
/// white text on it (4.5:1 or more). A state is never told by its colour alone: the places that
/// use these also show a shape or an icon.
/// </summary>
public static class StateColours
{
    static readonly Color[] positive = [new(0.08f, 0.45f, 0.18f), new(0.10f, 0.38f, 0.80f), new(0.00f, 0.45f, 0.45f)];
    static readonly Color[] positiveShade = [new(0.04f, 0.28f, 0.11f), new(0.05f, 0.22f, 0.52f), new(0.00f, 0.28f, 0.28f)];
    static readonly Color[] negative = [new(0.75f, 0.16f, 0.16f), new(0.75f, 0.30f, 0.00f), new(0.75f, 0.15f, 0.45f)];

    static readonly Color[] positiveBright = [new(0.36f, 0.82f, 0.40f), new(0.45f, 0.70f, 1.00f), new(0.30f, 0.85f, 0.85f)];

    static int Palette => (int)AccessibilitySettings.ColourVision;

    public static Color Positive => positive[Palette];
    public static Color PositiveShade => positiveShade[Palette];
    public static Color Negative => negative[Palette];
    /// <summary>Positive text on the dark panels (the dark positive is for faces and light sheets).</summary>
    public static Color PositiveBright => positiveBright[Palette];
    /// <summary>Text on a positive or negative face.</summary>
    public static Color OnPositive => UiPalette.Text;

    /// <summary>
    /// A colour that shows a positive state in the usual palette (a theme's green), or the chosen
    /// colour-vision palette's positive colour when another palette is on.
    /// </summary>
    public static Color PositiveOr(Color usual) => AccessibilitySettings.ColourVision == ColourVision.Usual ? usual : Positive;
    public static Color PositiveShadeOr(Color usual) => AccessibilitySettings.ColourVision == ColourVision.Usual ? usual : PositiveShade;

    /// <summary>Positive text on <paramref name="background"/>: the bright colour on a dark one, the dark (or the usual <paramref name="usual"/>) on a light one.</summary>
    public static Color PositiveTextOn(Color background, Color usual)
        => UiPalette.InkOn(background) == UiPalette.Text ? PositiveBright : PositiveOr(usual);

    /// <summary>Text for what cannot be had now, on <paramref name="background"/>.</summary>
    public static Color InactiveTextOn(Color background)
        => UiPalette.InkOn(background) == UiPalette.Text ? UiPalette.TextMuted : UiPalette.Disabled;

    /// <summary>The positive colour of <paramref name="vision"/>, whatever is chosen now.</summary>
    public static Color PositiveOf(ColourVision vision) => positive[(int)vision];
    public static Color NegativeOf(ColourVision vision) => negative[(int)vision];
}
