using Glintwhistle.Engine;
using System.Globalization;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The window's size, place and full-screen state as the player left them, kept in the device
/// preferences so the next run opens the window the same way.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string Key = "window.placement";
    /// <summary>The smallest window the interface is laid out for.</summary>
    public const int MinimumWidth = 1024, MinimumHeight = 600;

    /// <summary>What the last run left, or null when nothing usable was kept.</summary>
    public static WindowPlacement? Remembered(PreferenceStore prefs)
    {
        var text = prefs.GetString(Key, "");
        var parts = text.Split(' ');
        if (parts.Length != 5) return null;
        var c = CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], NumberStyles.None, c, out int w) || !int.TryParse(parts[1], NumberStyles.None, c, out int h)) return null;
        if (w < MinimumWidth || h < MinimumHeight || w > 16384 || h > 16384) return null;
        int? x = int.TryParse(parts[2], NumberStyles.AllowLeadingSign, c, out int px) ? px : null;
        int? y = int.TryParse(parts[3], NumberStyles.AllowLeadingSign, c, out int py) ? py : null;
        return new WindowPlacement(w, h, x, y, parts[4] == "1");
    }

    /// <summary>Keeps where the window is now; a window smaller than the interface allows is kept at the smallest size.</summary>
    public static void Remember(IWindowControl window, PreferenceStore prefs)
    {
        var (w, h) = window.WindowedSize;
        var (x, y) = window.Position;
        var c = CultureInfo.InvariantCulture;
        prefs.SetString(Key, string.Join(' ',
            Math.Max(w, MinimumWidth).ToString(c), Math.Max(h, MinimumHeight).ToString(c), x.ToString(c), y.ToString(c), window.IsFullScreen ? "1" : "0"));
    }
}
