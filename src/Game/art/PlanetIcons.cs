using Glintwhistle.Engine;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>The map's badges, painted once: a shut padlock, an open one and the hint's "i".</summary>
public static class PlanetIcons
{
    // Made once on first use and never changed after, so games side by side share them.
    static readonly Lazy<Sprite> locked = new(() => MakeLocked());
    static readonly Lazy<Sprite> unlocked = new(() => MakeUnlocked());
    static readonly Lazy<Sprite> info = new(() => MakeInfo());
    static readonly Color Body = new(0.98f, 0.98f, 1f);
    static readonly Color Keyhole = new(0.16f, 0.18f, 0.26f);

    public static Sprite Locked => locked.Value;
    public static Sprite Unlocked => unlocked.Value;

    public static Sprite Info => info.Value;

    static Sprite Paint(string name, bool open)
    {
        var p = new IconPainter(96, "icon " + name);
        // The shackle lifts and swings aside when open.
        var shackle = open ? new Vector2(0.64f, 0.26f) : new Vector2(0.5f, 0.34f);
        p.Shape(q =>
        {
            // Negative inside the band, which spans radii 0.135 to 0.245 around the shackle's
            // centre.
            var d = q - shackle;
            float ring = MathF.Abs(d.Length() - 0.19f) - 0.055f;
            // The max cuts the ring away from just below its centre down to y 0.5, which is 0.36
            // to 0.5 when shut.
            return d.Y > 0.02f ? MathF.Max(ring, 0.5f - q.Y) : ring;
        }, Body);
        // Bridges that cut at the ring's outer width, 0.19 + 0.055.
        if (!open) p.Box(new(0.5f, 0.42f), new(0.245f, 0.06f), 0f, Body);
        // The keyhole comes after the body, which would otherwise cover it.
        p.Box(new(0.5f, 0.64f), new(0.3f, 0.22f), 0.06f, Body)
         .Circle(new(0.5f, 0.6f), 0.065f, Keyhole)
         .Box(new(0.5f, 0.7f), new(0.025f, 0.07f), 0.01f, Keyhole);
        return new Sprite(p.Finish(), name: name);
    }

    static Sprite MakeLocked() => Paint("lock", open: false);
    static Sprite MakeUnlocked() => Paint("unlock", open: true);
    static Sprite MakeInfo() => new Sprite(new IconPainter(96, "icon info")
        .Circle(new(0.5f, 0.5f), 0.46f, Body)
        .Circle(new(0.5f, 0.29f), 0.07f, Keyhole)
        .Box(new(0.5f, 0.6f), new(0.06f, 0.17f), 0.03f, Keyhole)
        .Finish(), name: "info");
}
