using System.Numerics;
using Glintwhistle.Engine;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// The city around the showroom: blocks of flats and offices with lit windows, trees, lamp posts,
/// benches and road markings. Built once per scene under one root and merged by the static
/// batcher, so a whole street costs a draw call or two.
/// </summary>
public static class StreetScenery
{
    static readonly Color[] Facades =
    {
        new(0.86f, 0.74f, 0.6f), new(0.72f, 0.5f, 0.42f), new(0.62f, 0.7f, 0.78f), new(0.9f, 0.86f, 0.76f),
        new(0.58f, 0.62f, 0.56f), new(0.8f, 0.62f, 0.5f),
    };
    static readonly Color WindowDay = new(0.42f, 0.56f, 0.7f);
    static readonly Color WindowLit = new(1f, 0.88f, 0.56f);
    static readonly Color RoofColour = new(0.3f, 0.31f, 0.34f);
    static readonly Color Trunk = new(0.42f, 0.28f, 0.16f);
    static readonly Color[] Leaves = { new(0.3f, 0.6f, 0.28f), new(0.22f, 0.5f, 0.26f), new(0.44f, 0.66f, 0.3f) };
    static readonly Color Iron = new(0.18f, 0.2f, 0.22f);
    static readonly Color Kerb = new(0.7f, 0.7f, 0.72f);

    /// <summary>A block <paramref name="width"/> × <paramref name="depth"/> of <paramref name="floors"/> storeys, front facing −z, pivot at its foot.</summary>
    public static Mesh Building(float width, float depth, int floors, int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var facade = Facades[rng.Next(Facades.Length)];
        float storey = 3f, h = floors * storey + 1f;
        b.AddBox(new Vector3(0, h / 2f, 0), new Vector3(width, h, depth), facade);
        b.AddBox(new Vector3(0, h + 0.15f, 0), new Vector3(width + 0.3f, 0.3f, depth + 0.3f), RoofColour);
        b.AddBox(new Vector3(0, 0.5f, -depth / 2f - 0.02f), new Vector3(width, 1f, 0.04f), Shade(facade, 0.7f));
        int columns = Math.Max(1, (int)(width / 2.4f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < columns; c++)
            {
                float x = -width / 2f + (c + 0.5f) * width / columns;
                float y = 1f + f * storey + 1.5f;
                var glass = rng.NextDouble() < 0.22 ? WindowLit : WindowDay;
                b.AddBox(new Vector3(x, y, -depth / 2f - 0.03f), new Vector3(1.3f, 1.6f, 0.05f), glass);
                if (c % 2 == 0 && f % 2 == 1) b.AddBox(new Vector3(-width / 2f - 0.03f, y, -depth / 2f + (c + 0.5f) * depth / columns), new Vector3(0.05f, 1.6f, 1.3f), glass);
            }
        if (rng.NextDouble() < 0.5)
            b.AddBox(new Vector3(width * 0.2f, h + 0.9f, depth * 0.1f), new Vector3(1.6f, 1.2f, 1.6f), RoofColour);
        return b.ToMesh("building");
    }

    public static Mesh Tree(int variant)
    {
        var b = new MeshBuilder();
        var leaves = Leaves[Math.Abs(variant) % Leaves.Length];
        b.AddCylinder(new Vector3(0, 0.9f, 0), 0.16f, 0.12f, 1.8f, 6, Trunk);
        if (variant % 2 == 0)
        {
            b.AddSphere(new Vector3(0, 2.5f, 0), 1.2f, 5, 8, leaves);
            b.AddSphere(new Vector3(0.5f, 3.1f, 0.2f), 0.8f, 4, 7, Shade(leaves, 1.12f));
        }
        else
        {
            b.AddCone(new Vector3(0, 2.6f, 0), 1.2f, 2.2f, 8, leaves);
            b.AddCone(new Vector3(0, 3.6f, 0), 0.85f, 1.6f, 8, Shade(leaves, 1.1f));
        }
        b.AddCylinder(new Vector3(0, 0.06f, 0), 0.6f, 0.6f, 0.12f, 8, new Color(0.38f, 0.3f, 0.22f));
        return b.ToMesh("tree");
    }

    public static Mesh LampPost()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.15f, 0), 0.18f, 0.18f, 0.3f, 8, Iron);
        b.AddCylinder(new Vector3(0, 2.3f, 0), 0.07f, 0.06f, 4.4f, 6, Iron);
        Beam(b, new Vector3(0, 4.45f, 0), new Vector3(0, 4.45f, -0.9f), 0.08f, Iron);
        b.AddBox(new Vector3(0, 4.35f, -0.95f), new Vector3(0.3f, 0.12f, 0.45f), Iron);
        b.AddBox(new Vector3(0, 4.27f, -0.95f), new Vector3(0.24f, 0.04f, 0.38f), WindowLit);
        return b.ToMesh("lamp post");
    }

    public static Mesh Bench()
    {
        var b = new MeshBuilder();
        var wood = new Color(0.62f, 0.42f, 0.24f);
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood);
        b.AddBox(new Vector3(0, 0.75f, 0.22f), new Vector3(1.8f, 0.35f, 0.06f), wood);
        foreach (var x in new[] { -0.75f, 0.75f }) b.AddBox(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Iron);
        return b.ToMesh("bench");
    }

    /// <summary>A zebra crossing across a road <paramref name="width"/> wide, stripes along z.</summary>
    public static Mesh Crossing(float width, float depth = 3f)
    {
        var b = new MeshBuilder();
        int n = Math.Max(2, (int)(width / 1.1f));
        for (int i = 0; i < n; i++)
        {
            float x = -width / 2f + (i + 0.5f) * width / n;
            b.AddBox(new Vector3(x, 0.012f, 0), new Vector3(width / n * 0.55f, 0.01f, depth), new Color(0.95f, 0.95f, 0.92f));
        }
        return b.ToMesh("crossing");
    }

    /// <summary>A pavement slab with a kerb along its −z edge.</summary>
    public static Mesh Pavement(float width, float depth)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(width, 0.12f, depth), new Color(0.78f, 0.76f, 0.72f));
        b.AddBox(new Vector3(0, 0.08f, -depth / 2f), new Vector3(width, 0.16f, 0.25f), Kerb);
        return b.ToMesh("pavement");
    }

    /// <summary>Places one piece of scenery under <paramref name="root"/>.</summary>
    public static GameObject Place(Transform root, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = GameObject.Create(mesh.name, root);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(0, yaw, 0);
        go.AddComponent(new MeshRenderer(mesh, material));
        return go;
    }

    /// <summary>
    /// A row of buildings of varied height along x from <paramref name="from"/> to <paramref name="to"/>,
    /// fronts facing −z turned by <paramref name="yaw"/>, with trees and lamps on the pavement before them.
    /// </summary>
    public static void Street(Transform root, Material material, Vector3 start, float length, float yaw, int seed, bool trees = true, Material? shadow = null)
    {
        var rng = new Random(seed);
        var rot = Rotation.Euler(0, yaw, 0);
        float x = 0f;
        while (x < length - 4f)
        {
            float w = 7f + (float)rng.NextDouble() * 6f;
            w = MathF.Min(w, length - x);
            int floors = 2 + rng.Next(5);
            var at = start + Vector3.Transform(new Vector3(x + w / 2f, 0, 5f), rot);
            var building = Place(root, Building(w - 0.4f, 9f, floors, rng.Next()), material, at, yaw);
            // The building's foot darkens the pavement before its front (−z), above the kerb's height.
            if (shadow != null) ContactShadows.Attach(building.transform, shadow, w + 0.4f, 12f, forward: -1.2f, lift: 0.17f);
            x += w;
        }
        Place(root, Pavement(length, 4f), material, start + Vector3.Transform(new Vector3(length / 2f, 0, -1f), rot), yaw);
        for (float t = 3f; t < length; t += 9f)
        {
            var side = Vector3.Transform(new Vector3(t, 0.12f, -2.2f), rot);
            if (trees && rng.NextDouble() < 0.7) Place(root, Tree(rng.Next(4)), material, start + side, yaw + rng.Next(360));
            else Place(root, Bench(), material, start + side, yaw + 180f);
            Place(root, LampPost(), material, start + Vector3.Transform(new Vector3(t + 4.5f, 0.12f, -2.6f), rot), yaw + 180f);
        }
    }
}
