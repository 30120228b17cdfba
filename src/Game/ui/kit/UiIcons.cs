/*
 * Paints the interface's icons on first use and keeps them for the life of the process. Reading a
 * property calls Get with a fixed name and a delegate; on a miss Get runs the delegate on a new
 * IconPainter, wraps the result in a sprite and stores it in the shared dictionary, and later
 * reads return that same sprite. Shapes use fractions of the picture, from 0 to 1 with y growing
 * downwards, and later shapes cover earlier ones, so the order of calls matters. Delegates given
 * to Shape return a value that is negative inside the figure and positive outside; Gear is one of
 * these, while Star supplies corners for Polygon.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// The interface's pictures, painted in code once and shared: currencies, the HUD buttons, the
/// close cross and the arrows. Each is a square sprite in full colour; tint them white.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Passed to every painter. The shapes are given as fractions, so their coordinates do not
    /// depend on this number.
    /// </summary>
    const int Size = 96;
    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> made = new();
    static readonly Color White = Color.white;
    static readonly Color Shade = new(0f, 0f, 0f, 0.22f);

    /// <summary>
    /// The second vector of Box holds half extents, so the note spans 0.06 to 0.94 across. The
    /// shade has the same size but sits 0.06 lower and is painted first, which leaves only a strip
    /// showing under the note.
    /// </summary>
    public static Sprite Money => Get("money", p => p
        .Box(new(0.5f, 0.56f), new(0.44f, 0.27f), 0.07f, Shade)
        .Box(new(0.5f, 0.5f), new(0.44f, 0.27f), 0.07f, new Color(0.20f, 0.62f, 0.28f))
        .Box(new(0.5f, 0.5f), new(0.37f, 0.20f), 0.04f, new Color(0.36f, 0.82f, 0.40f))
        .Circle(new(0.5f, 0.5f), 0.14f, new Color(0.20f, 0.62f, 0.28f))
        .Line(new(0.5f, 0.41f), new(0.5f, 0.59f), 0.05f, new Color(0.85f, 1f, 0.85f))
        .Circle(new(0.2f, 0.5f), 0.04f, new Color(0.20f, 0.62f, 0.28f))
        .Circle(new(0.8f, 0.5f), 0.04f, new Color(0.20f, 0.62f, 0.28f)));

    /// <summary>
    /// Radii 0.42 and 0.34 leave a darker rim 0.08 wide around the face.
    /// </summary>
    public static Sprite Gold => Get("gold", p => p
        .Circle(new(0.5f, 0.54f), 0.42f, Shade)
        .Circle(new(0.5f, 0.5f), 0.42f, new Color(0.86f, 0.56f, 0.06f))
        .Circle(new(0.5f, 0.5f), 0.34f, new Color(1f, 0.80f, 0.20f))
        .Polygon(Star(new(0.5f, 0.51f), 0.22f, 0.10f), new Color(1f, 0.95f, 0.62f)));

    /// <summary>
    /// The triangle's centroid is at x = (0.42 + 0.42 + 0.68) / 3, about 0.507, so it looks centred
    /// on the coin although its box is not.
    /// </summary>
    public static Sprite AdToken => Get("adtoken", p => p
        .Circle(new(0.5f, 0.54f), 0.42f, Shade)
        .Circle(new(0.5f, 0.5f), 0.42f, new Color(0.42f, 0.26f, 0.82f))
        .Circle(new(0.5f, 0.5f), 0.34f, new Color(0.62f, 0.45f, 1f))
        .Polygon([new(0.42f, 0.34f), new(0.42f, 0.66f), new(0.68f, 0.5f)], White));

    /// <summary>
    /// Gear measures from its own centre, hence the subtraction. Its hole has radius 0.14 and the
    /// dark hub 0.12, so a thin clear ring stays between them.
    /// </summary>
    public static Sprite Settings => Get("settings", p => p
        .Shape(q => Gear(q - new Vector2(0.5f, 0.5f)), White)
        .Circle(new(0.5f, 0.5f), 0.12f, new Color(0.25f, 0.30f, 0.45f)));

    /// <summary>
    /// The bag's top edge is at 0.62 - 0.26 = 0.36. Painted after the ring, it swallows the lower
    /// half, and what remains above reads as a handle.
    /// </summary>
    public static Sprite Shop => Get("shop", p => p
        .Ring(new(0.5f, 0.34f), 0.15f, 0.06f, White)
        .Box(new(0.5f, 0.62f), new(0.32f, 0.26f), 0.07f, White)
        .Circle(new(0.38f, 0.52f), 0.035f, new Color(0.25f, 0.30f, 0.45f))
        .Circle(new(0.62f, 0.52f), 0.035f, new Color(0.25f, 0.30f, 0.45f)));

    /// <summary>
    /// The parts share one colour and must touch to read as one cup: the bowl ends at 0.6, the stem
    /// runs from 0.6 to 0.76 and the foot from 0.76 to 0.88.
    /// </summary>
    public static Sprite Achievements => Get("achievements", p => p
        .Ring(new(0.28f, 0.36f), 0.11f, 0.05f, White)
        .Ring(new(0.72f, 0.36f), 0.11f, 0.05f, White)
        .Polygon([new(0.26f, 0.16f), new(0.74f, 0.16f), new(0.68f, 0.48f), new(0.56f, 0.6f), new(0.44f, 0.6f), new(0.32f, 0.48f)], White)
        .Box(new(0.5f, 0.68f), new(0.05f, 0.08f), 0f, White)
        .Box(new(0.5f, 0.82f), new(0.2f, 0.06f), 0.03f, White));

    public static Sprite Managers => Get("managers", p => p
        .Circle(new(0.5f, 0.32f), 0.16f, White)
        .Shape(q => MathF.Max(Vector2.Distance(q, new(0.5f, 0.92f)) - 0.36f, 0.86f - q.Y), White)
        .Polygon([new(0.5f, 0.58f), new(0.56f, 0.66f), new(0.5f, 0.84f), new(0.44f, 0.66f)], new Color(0.9f, 0.3f, 0.28f)));

    public static Sprite Close => Get("close", p => p
        .Line(new(0.27f, 0.27f), new(0.73f, 0.73f), 0.13f, White)
        .Line(new(0.73f, 0.27f), new(0.27f, 0.73f), 0.13f, White));

    /// <summary>A tick: done, hired.</summary>
    public static Sprite Check => Get("check", p => p
        .Line(new(0.22f, 0.52f), new(0.42f, 0.72f), 0.14f, White)
        .Line(new(0.42f, 0.72f), new(0.8f, 0.3f), 0.14f, White));

    /// <summary>A padlock: a point still for sale.</summary>
    public static Sprite Lock => Get("lock", p => p
        .Ring(new(0.5f, 0.4f), 0.17f, 0.08f, White)
        .Box(new(0.5f, 0.64f), new(0.3f, 0.22f), 0.06f, White)
        .Circle(new(0.5f, 0.6f), 0.06f, new Color(0.25f, 0.30f, 0.45f))
        .Box(new(0.5f, 0.7f), new(0.025f, 0.07f), 0.02f, new Color(0.25f, 0.30f, 0.45f)));

    public static Sprite ArrowLeft => Get("arrow-left", p => p
        .Line(new(0.62f, 0.2f), new(0.34f, 0.5f), 0.14f, White)
        .Line(new(0.34f, 0.5f), new(0.62f, 0.8f), 0.14f, White));

    /// <summary>
    /// Mirrors ArrowLeft, each x becoming 1 - x (0.62 to 0.38, 0.34 to 0.66); change both together
    /// to keep the pair matched.
    /// </summary>
    public static Sprite ArrowRight => Get("arrow-right", p => p
        .Line(new(0.38f, 0.2f), new(0.66f, 0.5f), 0.14f, White)
        .Line(new(0.66f, 0.5f), new(0.38f, 0.8f), 0.14f, White));

    /// <summary>The green "an upgrade waits over there" arrow.</summary>
    public static Sprite ArrowUp => Get("arrow-up", p => p
        .Polygon([new(0.5f, 0.1f), new(0.88f, 0.5f), new(0.66f, 0.5f), new(0.66f, 0.9f), new(0.34f, 0.9f), new(0.34f, 0.5f), new(0.12f, 0.5f)], new Color(0.11f, 0.48f, 0.22f))
        .Polygon([new(0.5f, 0.18f), new(0.78f, 0.46f), new(0.6f, 0.46f), new(0.6f, 0.84f), new(0.4f, 0.84f), new(0.4f, 0.46f), new(0.22f, 0.46f)], new Color(0.36f, 0.9f, 0.44f)));

    /// <summary>The service area: a wrench.</summary>
    public static Sprite Repair => Get("repair", p => p
        .Line(new(0.3f, 0.7f), new(0.62f, 0.38f), 0.14f, White)
        .Shape(q => MathF.Max(Vector2.Distance(q, new(0.68f, 0.32f)) - 0.2f, -(Vector2.Distance(q, new(0.78f, 0.22f)) - 0.1f)), White)
        .Circle(new(0.28f, 0.72f), 0.1f, White));

    /// <summary>The showroom: a car seen from the side.</summary>
    public static Sprite Showroom => Get("showroom", p => p
        .Polygon([new(0.28f, 0.44f), new(0.38f, 0.26f), new(0.64f, 0.26f), new(0.76f, 0.44f)], White)
        .Box(new(0.5f, 0.54f), new(0.42f, 0.12f), 0.06f, White)
        .Polygon([new(0.36f, 0.42f), new(0.42f, 0.31f), new(0.49f, 0.31f), new(0.49f, 0.42f)], new Color(0.25f, 0.30f, 0.45f))
        .Polygon([new(0.53f, 0.42f), new(0.53f, 0.31f), new(0.62f, 0.31f), new(0.69f, 0.42f)], new Color(0.25f, 0.30f, 0.45f))
        .Circle(new(0.28f, 0.68f), 0.1f, new Color(0.25f, 0.30f, 0.45f))
        .Circle(new(0.72f, 0.68f), 0.1f, new Color(0.25f, 0.30f, 0.45f))
        .Circle(new(0.28f, 0.68f), 0.045f, White)
        .Circle(new(0.72f, 0.68f), 0.045f, White));

    /// <summary>Back to the map: a globe.</summary>
    public static Sprite Map => Get("map", p => p
        .Ring(new(0.5f, 0.5f), 0.34f, 0.07f, White)
        .Shape(q => MathF.Abs(new Vector2((q.X - 0.5f) / 0.16f, (q.Y - 0.5f) / 0.34f).Length() - 1f) * 0.16f - 0.03f, White)
        .Line(new(0.17f, 0.5f), new(0.83f, 0.5f), 0.06f, White));

    /// <summary>
    /// Both stars have nearly the same inner to outer ratio, about 0.45, so the smaller one leaves
    /// an even-looking darker border.
    /// </summary>
    public static Sprite Prestige => Get("prestige", p => p
        .Polygon(Star(new(0.5f, 0.52f), 0.42f, 0.19f), new Color(0.86f, 0.56f, 0.06f))
        .Polygon(Star(new(0.5f, 0.52f), 0.32f, 0.145f), new Color(1f, 0.86f, 0.3f)));

    /// <summary>Sharing: three linked dots.</summary>
    public static Sprite Share => Get("share", p => p
        .Line(new(0.3f, 0.5f), new(0.7f, 0.26f), 0.07f, White)
        .Line(new(0.3f, 0.5f), new(0.7f, 0.74f), 0.07f, White)
        .Circle(new(0.3f, 0.5f), 0.13f, White)
        .Circle(new(0.7f, 0.26f), 0.13f, White)
        .Circle(new(0.7f, 0.74f), 0.13f, White));

    /// <summary>A plain white disc (dials, dots, the bonus wheel's hub).</summary>
    public static Sprite Disc => Get("disc", p => p.Circle(new(0.5f, 0.5f), 0.48f, White));

    /// <summary>The chest room's key: a ring bow, a shaft and two teeth.</summary>
    public static Sprite Key => Get("key", p => p
        .Ring(new(0.3f, 0.5f), 0.15f, 0.08f, White)
        .Line(new(0.44f, 0.5f), new(0.86f, 0.5f), 0.09f, White)
        .Line(new(0.74f, 0.5f), new(0.74f, 0.66f), 0.08f, White)
        .Line(new(0.84f, 0.5f), new(0.84f, 0.62f), 0.08f, White));

    /// <summary>A treasure chest: a brown box under a rounded lid with gold bands and a lock.</summary>
    public static Sprite Chest => Get("chest", p => p
        .Box(new(0.5f, 0.64f), new(0.38f, 0.2f), 0.04f, new Color(0.55f, 0.32f, 0.14f))
        .Shape(q => MathF.Max((new Vector2((q.X - 0.5f) / 0.38f, (q.Y - 0.44f) / 0.2f).Length() - 1f) * 0.2f, q.Y - 0.44f), new Color(0.66f, 0.4f, 0.18f))
        .Box(new(0.5f, 0.45f), new(0.4f, 0.035f), 0.01f, new Color(1f, 0.78f, 0.25f))
        .Box(new(0.27f, 0.6f), new(0.035f, 0.24f), 0.01f, new Color(1f, 0.78f, 0.25f))
        .Box(new(0.73f, 0.6f), new(0.035f, 0.24f), 0.01f, new Color(1f, 0.78f, 0.25f))
        .Box(new(0.5f, 0.52f), new(0.07f, 0.08f), 0.02f, new Color(1f, 0.86f, 0.3f)));

    /// <summary>The bonus wheel: eight coloured sectors with a hub.</summary>
    public static Sprite Wheel => Get("wheel", p =>
    {
        Color[] sectors = [new(0.95f, 0.3f, 0.3f), new(1f, 0.75f, 0.2f), new(0.3f, 0.75f, 0.4f), new(0.3f, 0.55f, 0.95f)];
        // Reaches 0.48 while the sectors stop at 0.42, which leaves a pale rim 0.06 wide.
        p.Circle(new(0.5f, 0.5f), 0.48f, new Color(0.98f, 0.95f, 0.88f));
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.Tau / 8f, a1 = (i + 1) * MathF.Tau / 8f;
            var c = new Vector2(0.5f, 0.5f);
            // The middle point bends the outer edge towards the circle: one chord over 45 degrees
            // would cut about 0.032 inside the arc, two cut about 0.008. For i = 0 the outer
            // points are near (0.92, 0.5), (0.89, 0.66) and (0.80, 0.80). With i % 4, opposite
            // sectors share a colour.
            p.Polygon([c, c + 0.42f * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 0.42f * new Vector2(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2)), c + 0.42f * new Vector2(MathF.Cos(a1), MathF.Sin(a1))], sectors[i % 4]);
        }
        // Painted last to cover the point where the sector tips meet.
        p.Circle(new(0.5f, 0.5f), 0.1f, new Color(0.98f, 0.95f, 0.88f)).Circle(new(0.5f, 0.5f), 0.05f, new Color(0.86f, 0.56f, 0.06f));
    });

    /// <summary>The quit dialog's loading wheels: a broken ring.</summary>
    public static Sprite LoadingRing => Get("loading-ring", p => p.Shape(q =>
    {
        var d = q - new Vector2(0.5f, 0.5f);
        // Negative within 0.05 of the circle of radius 0.4, so the band runs from 0.35 to 0.45.
        float ring = MathF.Abs(d.Length() - 0.4f) - 0.05f;
        float angle = MathF.Atan2(d.Y, d.X);
        // The sine is zero at 0 and at plus and minus 120 degrees, giving three gaps, each about
        // 19 degrees wide. At the seam of Atan2, plus or minus 180 degrees, its size is 1 on both
        // sides, so no break appears there. Adding 0.1 is enough because the band is never below
        // -0.05.
        float gap = MathF.Abs(MathF.Sin(angle * 1.5f)) < 0.25f ? 0.1f : 0f;
        return ring + gap;
    }, White));

    /// <summary>
    /// The name alone identifies a picture: a second property using a taken name would get the
    /// first one's sprite and its own delegate would not run. Delegates should therefore depend on
    /// nothing that changes. If painting throws, nothing is stored and the next read tries again.
    /// </summary>
    static Sprite Get(string name, Action<IconPainter> paint)
    {
        if (made.TryGetValue(name, out var sprite)) return sprite;
        var painter = new IconPainter(Size, "icon " + name);
        paint(painter);
        sprite = new Sprite(painter.Finish(), name: name);
        // Two games making the same picture at once both get the first one kept.
        return made.GetOrAdd(name, sprite);
    }

    /// <summary>
    /// Returns ten corners in order around the centre, alternating between the two radii.
    /// </summary>
    static Vector2[] Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36. For
            // Gold, the first corner is (0.5, 0.29) and the second about (0.559, 0.429).
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Expects an offset from the gear's centre, not a picture position.
    /// </summary>
    static float Gear(Vector2 d)
    {
        float angle = MathF.Atan2(d.Y, d.X);
        // The cosine peaks eight times a turn, giving eight teeth that reach 0.42, each about 19
        // degrees wide, with valleys at 0.32.
        float teeth = MathF.Cos(angle * 8f) > 0.25f ? 0.42f : 0.32f;
        float body = d.Length() - teeth;
        float hole = -(d.Length() - 0.14f);
        // The larger value keeps only points inside the body and outside the hole. The factor
        // shrinks the value but not its sign, so the outline stays put.
        return MathF.Max(body, hole) * 0.9f;
    }
}
