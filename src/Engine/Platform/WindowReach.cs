namespace Glintwhistle.Engine;

/// <summary>
/// Whether a window placed at a remembered position can still be reached: its title bar has to lie
/// on one of the monitors connected now far enough to be grabbed. A position kept from a monitor
/// that has since been unplugged, or from a larger desktop, would open the window out of sight.
/// </summary>
public static class WindowReach
{
    /// <summary>The strip at the top of the window that is grabbed to move it.</summary>
    public const int TitleBand = 32;
    /// <summary>How much of that strip must be on a monitor, across and down.</summary>
    public const int GrabWidth = 100, GrabHeight = 16;

    public static bool Reachable(int x, int y, int width, IReadOnlyList<(int x, int y, int width, int height)> monitors)
    {
        foreach (var m in monitors)
        {
            int across = Math.Min(x + width, m.x + m.width) - Math.Max(x, m.x);
            int down = Math.Min(y + TitleBand, m.y + m.height) - Math.Max(y, m.y);
            if (across >= Math.Min(GrabWidth, width) && down >= GrabHeight) return true;
        }
        return false;
    }
}
