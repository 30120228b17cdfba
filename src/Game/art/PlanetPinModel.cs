using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A city's pin on the globe, standing on the surface along its local up: a pole with the city's
/// flag, a round head whose colour tells the lock state, and a ring at its foot.
/// </summary>
public static class PlanetPinModel
{
    public const float PoleHeight = 0.82f;
    public const float HeadRadius = 0.16f;
    public static readonly Vector2 FlagSize = new(0.56f, 0.37f);

    public static readonly Color Open = new(1f, 0.74f, 0.16f);
    public static readonly Color Unlockable = new(0.30f, 0.85f, 0.45f);
    public static readonly Color Locked = new(0.62f, 0.64f, 0.70f);
    public static readonly Color Event = new(0.95f, 0.35f, 0.62f);

    // Made once on first use and never changed after, so games side by side share them.
    static readonly Lazy<Mesh> pole = new(() => MakePole());
    static readonly Lazy<Mesh> head = new(() => MakeHead());
    static readonly Lazy<Mesh> flag = new(() => MakeFlag());
    static readonly Lazy<Mesh> foot = new(() => MakeFoot());

    /// <summary>The pole and the ring at its foot, white and grey.</summary>
    public static Mesh Pole => pole.Value;

    /// <summary>The head, a faceted ball on top of the pole, white to be tinted by its material.</summary>
    public static Mesh Head => head.Value;

    /// <summary>
    /// The flag cloth, both sides, textured 0..1 across, in its own frame with the pole's top at
    /// the origin: it hangs down and towards +x, so the object carrying it sits at the pole's top.
    /// </summary>
    public static Mesh Flag => flag.Value;

    /// <summary>A flat disc under the pin that takes the head's colour, so a pin reads from afar.</summary>
    public static Mesh Foot => foot.Value;

    static Mesh BuildPole()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, PoleHeight / 2f, 0), 0.03f, 0.022f, PoleHeight, 6, new Color(0.92f, 0.92f, 0.95f));
        return b.ToMesh("Pin pole");
    }

    static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        b.Append(PlanetModel.Ball(1), Matrix4x4.CreateScale(HeadRadius) * Matrix4x4.CreateTranslation(0, PoleHeight + HeadRadius * 0.6f, 0));
        return b.ToMesh("Pin head");
    }

    static Mesh BuildFoot()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.01f, 0), 0.2f, 0.15f, 0.05f, 10, Color.white);
        return b.ToMesh("Pin foot");
    }

    static Mesh BuildFlag()
    {
        var b = new MeshBuilder();
        float top = 0f, bottom = top - FlagSize.Y, x0 = 0.02f, x1 = x0 + FlagSize.X;
        // A slight kink in the cloth, so it reads as fabric in the wind rather than a board.
        float mid = (x0 + x1) / 2f;
        var p = new[] { new Vector3(x0, top, 0), new Vector3(mid, top, -0.04f), new Vector3(x1, top, 0.01f), new Vector3(x0, bottom, 0), new Vector3(mid, bottom, -0.04f), new Vector3(x1, bottom, 0.01f) };
        var uv = new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(1, 1) };
        foreach (int side in new[] { -1, 1 })
        {
            var n = new Vector3(0, 0, side);
            int s = b.VertexCount;
            for (int i = 0; i < 6; i++) b.AddVertex(p[i], n, uv[i], Color.white);
            if (side < 0)
            {
                b.AddTriangle(s + 0, s + 1, s + 4); b.AddTriangle(s + 0, s + 4, s + 3);
                b.AddTriangle(s + 1, s + 2, s + 5); b.AddTriangle(s + 1, s + 5, s + 4);
            }
            else
            {
                b.AddTriangle(s + 0, s + 4, s + 1); b.AddTriangle(s + 0, s + 3, s + 4);
                b.AddTriangle(s + 1, s + 5, s + 2); b.AddTriangle(s + 1, s + 4, s + 5);
            }
        }
        return b.ToMesh("Pin flag");
    }

    static Mesh MakePole() => BuildPole();
    static Mesh MakeHead() => BuildHead();
    static Mesh MakeFlag() => BuildFlag();
    static Mesh MakeFoot() => BuildFoot();
}
