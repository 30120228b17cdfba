using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// Keeps the pins' labels from lying on top of each other where cities stand close together on
/// the globe: after the labels have followed their pins, each one that overlaps a label above it
/// moves down just below that one. Made after the pins, so it runs after them in a frame.
/// </summary>
public sealed class PlanetLabelSpacing : GameBehaviour
{
    public const float Gap = 4f;

    public List<PlanetCity> pins = new();
    readonly List<RectTransform> placed = new();
    readonly List<RectTransform> shown = new();

    public override void LateUpdate()
    {
        shown.Clear();
        foreach (var pin in pins)
            if (pin.canvasTransform is { } label && label.gameObject.activeInHierarchy && pin.labelGroup is { alpha: > 0.05f }) shown.Add(label);
        // From the top of the screen down (y is negative downwards in the labels' coordinates).
        shown.Sort(static (a, b) => b.anchoredPosition.Y.CompareTo(a.anchoredPosition.Y));
        placed.Clear();
        foreach (var label in shown)
        {
            var at = label.anchoredPosition;
            var size = label.sizeDelta;
            // Each move takes the label below one placed label, never up: at most one move per placed label.
            for (int moves = 0; moves <= placed.Count; moves++)
            {
                bool moved = false;
                foreach (var other in placed)
                {
                    var o = other.anchoredPosition;
                    var os = other.sizeDelta;
                    float apart = (size.Y + os.Y) / 2f + Gap;
                    bool acrossOverlap = MathF.Abs(at.X - o.X) < (size.X + os.X) / 2f;
                    // Half a unit of slack, so a label just placed below another is not found on it again by rounding.
                    bool downOverlap = MathF.Abs(at.Y - o.Y) < apart - 0.5f;
                    if (!acrossOverlap || !downOverlap) continue;
                    at.Y = MathF.Min(at.Y, o.Y - apart);
                    moved = true;
                }
                if (!moved) break;
            }
            label.anchoredPosition = at;
            placed.Add(label);
        }
    }
}
