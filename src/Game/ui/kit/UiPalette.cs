using Glintwhistle.Engine;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// The colours every screen of the city shares, so the HUD and the dialogs read as one game. The
/// faces that carry white text (go, danger, blue, disabled) are dark enough for 4.5:1 or more.
/// </summary>
public static class UiPalette
{
    public static readonly Color Ink = new(0.10f, 0.12f, 0.19f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.25f, 0.94f);
    public static readonly Color PanelLight = new(0.20f, 0.24f, 0.36f);
    public static readonly Color PanelEdge = new(0.36f, 0.42f, 0.60f);
    public static readonly Color Sheet = new(0.96f, 0.95f, 0.92f);
    public static readonly Color SheetShade = new(0.84f, 0.83f, 0.80f);
    public static readonly Color Text = new(0.97f, 0.97f, 1f);
    public static readonly Color TextMuted = new(0.72f, 0.76f, 0.86f);
    public static readonly Color TextDark = new(0.16f, 0.18f, 0.26f);
    /// <summary>Quieter text on the light sheets (TextMuted is for the dark panels).</summary>
    public static readonly Color TextSoft = new(0.33f, 0.36f, 0.44f);
    public static readonly Color Accent = new(1f, 0.72f, 0.18f);
    public static readonly Color AccentShade = new(0.78f, 0.48f, 0.06f);
    public static readonly Color Go = new(0.08f, 0.45f, 0.18f);
    public static readonly Color GoShade = new(0.04f, 0.28f, 0.11f);
    public static readonly Color Danger = new(0.75f, 0.16f, 0.16f);
    public static readonly Color DangerShade = new(0.50f, 0.08f, 0.08f);
    public static readonly Color Blue = new(0.12f, 0.38f, 0.78f);
    public static readonly Color BlueShade = new(0.06f, 0.22f, 0.50f);
    public static readonly Color Money = new(0.36f, 0.82f, 0.40f);
    public static readonly Color Gold = new(1f, 0.80f, 0.20f);
    public static readonly Color AdToken = new(0.62f, 0.45f, 1f);
    public static readonly Color Disabled = new(0.38f, 0.40f, 0.45f);
    public static readonly Color DisabledShade = new(0.26f, 0.28f, 0.32f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 1f);

    /// <summary>Rounding of panels and buttons, in canvas units.</summary>
    public const float Radius = 22f;
    public const float SmallRadius = 14f;

    /// <summary>The light or the dark text colour, whichever stands out more from <paramref name="background"/>.</summary>
    public static Color InkOn(Color background)
    {
        static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        double l = 0.2126 * Linear(background.r) + 0.7152 * Linear(background.g) + 0.0722 * Linear(background.b);
        // Equal contrast with white and with the dark ink falls at a luminance of about 0.18.
        return l > 0.18 ? TextDark : Text;
    }
}
