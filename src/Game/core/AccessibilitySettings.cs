using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The player's accessibility choices, kept with the device's settings: less motion, the size of
/// the interface's text and a colour-vision palette. Each is read from the settings when asked,
/// so every game (and every test's own data folder) sees its own.
/// </summary>
public static class AccessibilitySettings
{
    public const string ReducedMotionKey = "settings.ReducedMotion";
    public const string TextSizeKey = "settings.TextSize";
    public const string ColourVisionKey = "settings.ColourVision";

    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public const int MinTextSize = 90, MaxTextSize = 150, TextSizeStep = 10, DefaultTextSize = 100;

    /// <summary>
    /// True when the player asked for less motion: no camera flights, no flying coins, nothing
    /// bouncing, bobbing or sliding for show; what changes, changes at once. Everything that
    /// animates for show asks this (the engine's tweens ask it through the loop).
    /// </summary>
    public static bool ReducedMotion => ReducedMotionIn(PlayerPrefs.Store);

    /// <summary>The choice of less motion as <paramref name="store"/> keeps it.</summary>
    public static bool ReducedMotionIn(PreferenceStore store) => store.GetInt(ReducedMotionKey, 0) == 1;

    public static void SetReducedMotion(bool on) => PlayerPrefs.SetInt(ReducedMotionKey, on ? 1 : 0);

    /// <summary>The text size in percent, one of the steps from <see cref="MinTextSize"/> to <see cref="MaxTextSize"/>; a stored value off the steps is brought to the nearest.</summary>
    public static int TextSize => TextSizeIn(PlayerPrefs.Store);

    /// <summary>The text size as <paramref name="store"/> keeps it.</summary>
    public static int TextSizeIn(PreferenceStore store) => Snap(store.GetInt(TextSizeKey, DefaultTextSize));

    /// <summary>The text size as a factor (1 as designed).</summary>
    public static float TextScale => TextSize / 100f;

    /// <summary>Stores a text size, brought to the nearest step within the range.</summary>
    public static void SetTextSize(int percent) => PlayerPrefs.SetInt(TextSizeKey, Snap(percent));

    static int Snap(int percent)
    {
        int clamped = Math.Clamp(percent, MinTextSize, MaxTextSize);
        return MinTextSize + (int)MathF.Round((clamped - MinTextSize) / (float)TextSizeStep) * TextSizeStep;
    }

    /// <summary>The colour-vision palette chosen; the usual one when none was chosen or the stored value is unknown.</summary>
    public static ColourVision ColourVision
    {
        get
        {
            var stored = (ColourVision)PlayerPrefs.GetInt(ColourVisionKey, (int)ColourVision.Usual);
            return Enum.IsDefined(stored) ? stored : ColourVision.Usual;
        }
    }

    public static void SetColourVision(ColourVision vision) => PlayerPrefs.SetInt(ColourVisionKey, (int)vision);
}
