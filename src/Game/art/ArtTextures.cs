using Glintwhistle.Engine;

namespace Glintwhistle.Game.Art;

/// <summary>Small pictures painted in code: road and carpet surfaces, the repair bays' entrance signs and the cash note.</summary>
public static class ArtTextures
{
    static readonly Color Asphalt = new(0.25f, 0.26f, 0.29f);
    static readonly Color Paint = new(0.95f, 0.93f, 0.85f);
    static readonly Color Hazard = new(0.98f, 0.78f, 0.1f);

    /// <summary>Tarmac with white edge lines and a dashed centre line; v runs along the road.</summary>
    public static Texture2D Road()
    {
        var t = new Texture2D(32, 64, "road");
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                float grain = ((x * 73 + y * 151) % 17) / 17f * 0.04f;
                var c = new Color(Asphalt.r + grain, Asphalt.g + grain, Asphalt.b + grain);
                if (x == 1 || x == 30) c = Paint;
                if ((x == 15 || x == 16) && y % 32 < 18) c = Paint;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A red runner with gold borders along both edges; u runs across it.</summary>
    public static Texture2D Carpet(Color main, Color border)
    {
        var t = new Texture2D(32, 8, "carpet");
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                bool edge = x < 3 || x > 28;
                bool inner = x == 4 || x == 27;
                var c = edge ? border : inner ? Color.Lerp(main, border, 0.5f) : main;
                if (!edge && !inner && x % 6 == 0) c = ArtShapes.Shade(c, 0.94f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The entrance board of a bay that is not open yet: hazard stripes round a dark middle.</summary>
    public static Texture2D LockedEntrance()
    {
        var t = new Texture2D(64, 32, "locked entrance");
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                bool border = x < 5 || x > 58 || y < 5 || y > 26;
                var c = border ? (((x + y) / 4) % 2 == 0 ? Hazard : new Color(0.1f, 0.1f, 0.1f)) : new Color(0.22f, 0.23f, 0.26f);
                // A padlock: a shackle ring over a body.
                float dx = x - 31.5f, dy = y - 12f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (!border && y < 14 && r > 4f && r < 6.5f) c = new Color(0.8f, 0.8f, 0.82f);
                if (!border && y >= 13 && y <= 22 && x >= 24 && x <= 39) c = Hazard;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>An open bay's entrance board in its car theme: a spanner on the theme colour.</summary>
    public static Texture2D RepairEntrance(Color main, Color accent, string name)
    {
        var t = new Texture2D(64, 32, name + " entrance");
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                bool border = x < 3 || x > 60 || y < 3 || y > 28;
                var c = border ? accent : main;
                // A spanner lying diagonally: a handle and an open ring at one end.
                float u = (x - 14f) * 0.8f + (y - 24f) * -0.6f, v = (x - 14f) * 0.6f + (y - 24f) * 0.8f;
                if (u > 4 && u < 38 && MathF.Abs(v) < 2.2f) c = Color.white;
                float hx = x - 46f, hy = y - 9f;
                float hr = MathF.Sqrt(hx * hx + hy * hy);
                if (hr < 7.5f && hr > 3f && !(hx > 0 && MathF.Abs(hy + hx * 0.2f) < 2.6f)) c = Color.white;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A green banknote with a coin-gold mark in the middle, for the floating cash pictures.</summary>
    public static Texture2D CashNote()
    {
        var t = new Texture2D(48, 24, "cash");
        var note = new Color(0.36f, 0.72f, 0.38f);
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                bool edge = x < 2 || x > 45 || y < 2 || y > 21;
                bool frame = x == 4 || x == 43 || y == 4 || y == 19;
                float dx = x - 23.5f, dy = y - 11.5f;
                bool coin = dx * dx + dy * dy < 36f;
                bool mark = coin && (MathF.Abs(dx) < 1.1f || (MathF.Abs(dy) < 1f && MathF.Abs(dx) < 3.5f));
                var c = edge ? new Color(0.2f, 0.45f, 0.24f) : frame ? new Color(0.62f, 0.86f, 0.6f) : note;
                if (coin) c = mark ? new Color(0.55f, 0.4f, 0.05f) : new Color(1f, 0.82f, 0.25f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
