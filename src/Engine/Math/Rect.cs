/*
 * Stores a corner and a size and derives the far edges from them; both tests expect width and
 * height not to be negative.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>An axis-aligned rectangle; in screen space y grows downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    /// <summary>
    /// Strict comparisons, unlike Contains: rectangles that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;
}
