using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Sydney: a hall of white shell roofs rising in nested pairs like sails, on a broad granite podium.</summary>
public sealed class SailHouse : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var podium = new Color(0.78f, 0.68f, 0.56f);
        var shell = new Color(0.96f, 0.95f, 0.9f);
        var glass = new Color(0.3f, 0.36f, 0.4f);
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(7.4f, 1.2f, 4.6f), podium);
        b.AddBox(new Vector3(0, 1.35f, -2.1f), new Vector3(5f, 0.3f, 0.8f), Shade(podium, 0.9f));
        // Each shell: a pointed blade leaning towards −x, with a smaller one nested before it.
        (float x, float h, float w)[] shells = [(2.0f, 4.6f, 2.3f), (0f, 5.8f, 2.6f), (-2.2f, 6.6f, 2.9f)];
        foreach (var (x, h, w) in shells)
        {
            Sail(b, new Vector3(x, 1.2f, 0.7f), h, w, shell);
            Sail(b, new Vector3(x - 0.9f, 1.2f, 0.7f), h * 0.7f, w * 0.8f, Shade(shell, 0.93f));
            b.AddBox(new Vector3(x + w * 0.25f, 1.8f, 0.7f), new Vector3(w * 0.6f, 1.2f, 2.4f), glass);
        }
        return b.ToMesh("sail house");
    }

    /// <summary>A shell from its foot at <paramref name="foot"/>: two curved blades meeting at a ridge, tip up and back.</summary>
    static void Sail(MeshBuilder b, Vector3 foot, float height, float width, Color c)
    {
        const int n = 4;
        var inside = foot + new Vector3(width * 0.3f, height * 0.3f, 0f);
        Vector3 Ridge(int i) { float t = i / (float)n; return foot + new Vector3(width * (1f - t) * (1f - t) * 0.9f, height * MathF.Sin(t * MathF.PI / 2f), 0f); }
        for (int i = 0; i < n; i++)
        {
            var r0 = Ridge(i); var r1 = Ridge(i + 1);
            float spread0 = 1.3f * (1f - i / (float)n), spread1 = 1.3f * (1f - (i + 1) / (float)n);
            foreach (var side in new[] { -1f, 1f })
            {
                var e0 = foot + new Vector3(width * (1f - i / (float)n) * 0.2f - 0.3f, 0f, side * spread0 + side * 0.2f);
                var e1 = foot + new Vector3(width * (1f - (i + 1) / (float)n) * 0.2f - 0.3f, 0f, side * spread1 + side * 0.2f);
                Quad(b, r0, r1, e1, e0, inside, c);
                Quad(b, r0, e0, e1, r1, inside + new Vector3(0, 0, side * 5f), c);
            }
        }
    }
}
