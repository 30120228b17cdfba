using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Ui.Kit;

/// <summary>
/// The managers' faces in the managers list, painted in code: a salesperson in a suit and tie of
/// the car's colours for a pedestal, a mechanic in overalls and cap for a repair point. Skin and
/// hair change from one point to the next so the list reads as ten different people. Each face
/// is painted once per point, kind and colours and then shared.
/// </summary>
public static class ManagerPortraits
{
    const int Size = 128;
    // Made once per kind and never changed after, so games side by side share them.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(bool, int, Color, Color), Sprite> made = new();
    static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.99f, 0.86f, 0.74f), new(0.67f, 0.47f, 0.33f)];
    static readonly Color[] Hair = [new(0.2f, 0.13f, 0.08f), new(0.07f, 0.06f, 0.06f), new(0.55f, 0.36f, 0.16f), new(0.85f, 0.68f, 0.35f), new(0.45f, 0.45f, 0.48f), new(0.5f, 0.18f, 0.1f)];
    static readonly Color Ink = new(0.12f, 0.12f, 0.16f);
    static readonly Color Shirt = new(0.97f, 0.97f, 0.98f);

    /// <summary>The face of the manager of sales point <paramref name="id"/>, dressed in <paramref name="main"/> and <paramref name="accent"/>.</summary>
    public static Sprite For(bool isSales, int id, Color main, Color accent)
    {
        var key = (isSales, id, main, accent);
        lock (made)
        {
            if (made.TryGetValue(key, out var sprite)) return sprite;
            var texture = Paint(isSales, id, main, accent);
            sprite = new Sprite(texture, name: texture.name);
            sprite = made.GetOrAdd(key, sprite);
            return sprite;
        }
    }

    static Texture2D Paint(bool isSales, int id, Color main, Color accent)
    {
        var skin = Skins[Math.Abs(id * 3 + (isSales ? 0 : 1)) % Skins.Length];
        var hair = Hair[Math.Abs(id * 5 + (isSales ? 2 : 0)) % Hair.Length];
        bool longHair = (id + (isSales ? 0 : 1)) % 3 == 1;
        var p = new IconPainter(Size, (isSales ? "sales" : "repair") + " manager " + id);
        var dark = new Color(main.r * 0.7f, main.g * 0.7f, main.b * 0.7f);

        // Shoulders: a suit with a shirt and tie, or overalls over a shirt.
        // The bottom row stays clear: smooth sampling would bleed it onto the top edge.
        p.Shape(q => MathF.Max(MathF.Max(Vector2.Distance(q, new(0.5f, 1.22f)) - 0.5f, 0.685f - q.Y), q.Y - 0.975f), dark);
        p.Shape(q => MathF.Max(MathF.Max(Vector2.Distance(q, new(0.5f, 1.24f)) - 0.47f, 0.7f - q.Y), q.Y - 0.975f), main);
        if (isSales)
        {
            p.Polygon([new(0.4f, 0.72f), new(0.6f, 0.72f), new(0.5f, 0.97f)], Shirt);
            p.Polygon([new(0.47f, 0.74f), new(0.53f, 0.74f), new(0.56f, 0.9f), new(0.5f, 0.96f), new(0.44f, 0.9f)], accent);
        }
        else
        {
            p.Box(new(0.5f, 0.74f), new(0.1f, 0.04f), 0.02f, Shirt);
            p.Line(new(0.36f, 0.78f), new(0.36f, 0.95f), 0.045f, accent);
            p.Line(new(0.64f, 0.78f), new(0.64f, 0.95f), 0.045f, accent);
            p.Box(new(0.5f, 0.92f), new(0.08f, 0.05f), 0.015f, dark);
        }
        // Neck, hair behind the head, the head, then the hair or cap over it.
        p.Box(new(0.5f, 0.66f), new(0.07f, 0.07f), 0.02f, new Color(skin.r * 0.9f, skin.g * 0.9f, skin.b * 0.9f));
        if (longHair) p.Box(new(0.5f, 0.48f), new(0.2f, 0.2f), 0.1f, hair);
        p.Circle(new(0.5f, 0.42f), 0.19f, skin);
        if (isSales) p.Shape(q => MathF.Max(Vector2.Distance(q, new(0.5f, 0.4f)) - 0.2f, q.Y - 0.33f), hair);
        else
        {
            p.Shape(q => MathF.Max(Vector2.Distance(q, new(0.5f, 0.38f)) - 0.2f, q.Y - 0.31f), accent);
            p.Box(new(0.58f, 0.31f), new(0.16f, 0.025f), 0.02f, accent);
        }
        p.Circle(new(0.43f, 0.44f), 0.02f, Ink);
        p.Circle(new(0.57f, 0.44f), 0.02f, Ink);
        p.Shape(q => MathF.Max(MathF.Abs(Vector2.Distance(q, new(0.5f, 0.47f)) - 0.07f) - 0.012f, 0.5f - q.Y), Ink);
        return p.Finish();
    }
}
