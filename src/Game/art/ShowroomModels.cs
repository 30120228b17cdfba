using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The showroom building in parts: a polished floor, walls, a glass front with its frame, sliding
/// door leaves and the fascia over the front. Sizes are given by the caller so the building fits
/// whatever row of pedestals the layout asks for.
/// </summary>
public static class ShowroomModels
{
    public const float WallHeight = 5.5f;
    public const float DoorWidth = 2.8f, DoorHeight = 3.2f;

    static readonly Color FloorLight = new(0.86f, 0.87f, 0.9f);
    static readonly Color FloorDark = new(0.74f, 0.76f, 0.8f);
    static readonly Color Wall = new(0.95f, 0.93f, 0.88f);
    static readonly Color Frame = new(0.2f, 0.22f, 0.26f);
    static readonly Color Brand = new(0.12f, 0.34f, 0.66f);
    static readonly Color BrandGold = new(1f, 0.75f, 0.2f);

    /// <summary>A checked floor of <paramref name="width"/> × <paramref name="depth"/>, top at y 0.02.</summary>
    public static Mesh Floor(float width, float depth, float tile = 3f)
    {
        var b = new MeshBuilder();
        int nx = Math.Max(1, (int)MathF.Round(width / tile)), nz = Math.Max(1, (int)MathF.Round(depth / tile));
        float tw = width / nx, td = depth / nz;
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                float x0 = -width / 2f + x * tw, z0 = -depth / 2f + z * td;
                var c = (x + z) % 2 == 0 ? FloorLight : FloorDark;
                b.AddQuad(new(x0, 0.02f, z0), new(x0, 0.02f, z0 + td), new(x0 + tw, 0.02f, z0 + td), new(x0 + tw, 0.02f, z0), Vector3.UnitY, c);
            }
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(width + 0.4f, 0.2f, depth + 0.4f), Frame);
        return b.ToMesh("showroom floor");
    }

    /// <summary>The back and side walls, a roof edge and columns; open at the front (−z side).</summary>
    public static Mesh Shell(float width, float depth)
    {
        var b = new MeshBuilder();
        float hw = width / 2f, hd = depth / 2f, h = WallHeight;
        b.AddBox(new Vector3(0, h / 2f, hd), new Vector3(width, h, 0.4f), Wall);
        b.AddBox(new Vector3(-hw, h / 2f, 0), new Vector3(0.4f, h, depth), Wall);
        b.AddBox(new Vector3(hw, h / 2f, 0), new Vector3(0.4f, h, depth), Wall);
        // A blue skirting band and high windows on the back wall so it is not a blank slab.
        b.AddBox(new Vector3(0, 0.3f, hd - 0.22f), new Vector3(width, 0.6f, 0.05f), Brand);
        int windows = Math.Max(1, (int)(width / 6f));
        for (int i = 0; i < windows; i++)
        {
            float x = -hw + (i + 0.5f) * width / windows;
            b.AddBox(new Vector3(x, h - 1.4f, hd - 0.22f), new Vector3(width / windows - 1.6f, 1.2f, 0.05f), new Color(0.55f, 0.7f, 0.82f));
        }
        // Roof beams running front to back.
        for (float x = -hw; x <= hw + 0.01f; x += width / Math.Max(1, (int)(width / 6f)))
            b.AddBox(new Vector3(x, h, 0), new Vector3(0.3f, 0.3f, depth), Frame);
        return b.ToMesh("showroom shell");
    }

    /// <summary>The fascia over the glass front: a blue band with a gold stripe and a badge in the middle.</summary>
    public static Mesh Fascia(float width)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, WallHeight + 0.2f, 0), new Vector3(width + 0.8f, 1.4f, 0.5f), Brand);
        b.AddBox(new Vector3(0, WallHeight - 0.35f, -0.27f), new Vector3(width + 0.8f, 0.12f, 0.04f), BrandGold);
        var badge = MeshBuilder.Cylinder(0.9f, 0.1f, 16, BrandGold);
        b.Append(badge, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, WallHeight + 0.25f, -0.3f));
        var inner = MeshBuilder.Cylinder(0.62f, 0.12f, 16, Brand);
        b.Append(inner, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, WallHeight + 0.25f, -0.31f));
        return b.ToMesh("showroom fascia");
    }

    /// <summary>The frame of the glass front: posts every <paramref name="bay"/> units and a head rail.</summary>
    public static Mesh FrontFrame(float width, float bay)
    {
        var b = new MeshBuilder();
        int n = Math.Max(1, (int)MathF.Round(width / bay));
        for (int i = 0; i <= n; i++)
            b.AddBox(new Vector3(-width / 2f + i * width / n, WallHeight / 2f, 0), new Vector3(0.18f, WallHeight, 0.22f), Frame);
        b.AddBox(new Vector3(0, WallHeight - 0.1f, 0), new Vector3(width, 0.2f, 0.22f), Frame);
        b.AddBox(new Vector3(0, DoorHeight + 0.1f, 0), new Vector3(width, 0.12f, 0.16f), Frame);
        return b.ToMesh("front frame");
    }

    /// <summary>A pane of the glass front, <paramref name="width"/> wide and the full wall height, centred on its pivot's x.</summary>
    public static Mesh GlassPane(float width, float height)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, height / 2f, 0), new Vector3(width, height, 0.06f), Color.white);
        return b.ToMesh("glass pane");
    }

    static readonly Lazy<Mesh> doorLeaf = new(() =>
    {
        var b = new MeshBuilder();
        float w = DoorWidth / 2f;
        b.AddBox(new Vector3(0, DoorHeight / 2f, 0), new Vector3(w, DoorHeight, 0.05f), new Color(0.6f, 0.78f, 0.9f));
        b.AddBox(new Vector3(-w / 2f, DoorHeight / 2f, 0), new Vector3(0.1f, DoorHeight, 0.1f), Frame);
        b.AddBox(new Vector3(w / 2f, DoorHeight / 2f, 0), new Vector3(0.1f, DoorHeight, 0.1f), Frame);
        b.AddBox(new Vector3(0, DoorHeight - 0.05f, 0), new Vector3(w, 0.1f, 0.1f), Frame);
        b.AddBox(new Vector3(0, 0.05f, 0), new Vector3(w, 0.1f, 0.1f), Frame);
        b.AddBox(new Vector3(w / 2f - 0.18f, 1.1f, -0.07f), new Vector3(0.05f, 0.5f, 0.05f), new Color(0.85f, 0.86f, 0.9f));
        return b.ToMesh("door leaf");
    });

    /// <summary>One leaf of a sliding door pair (half the door's width), pivot at its bottom middle.</summary>
    public static Mesh DoorLeaf => doorLeaf.Value;
}
