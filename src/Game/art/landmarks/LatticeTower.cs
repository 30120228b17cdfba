using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Paris: an iron lattice tower on four splayed legs joined by arches, two platforms and a slim top.</summary>
public sealed class LatticeTower : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var iron = new Color(0.5f, 0.4f, 0.3f);
        var deck = new Color(0.42f, 0.33f, 0.25f);
        // Half widths of the tower's square section by height: legs curve in as it rises.
        (float y, float w)[] section = [(0f, 3.6f), (2.5f, 2.5f), (5f, 1.4f), (8f, 0.7f), (11f, 0.35f), (12.6f, 0.12f)];
        for (int s = 0; s + 1 < section.Length; s++)
        {
            var (y0, w0) = section[s];
            var (y1, w1) = section[s + 1];
            for (int c = 0; c < 4; c++)
            {
                var d0 = Corner(c) * w0;
                var d1 = Corner(c) * w1;
                Beam(b, new Vector3(d0.X, y0, d0.Y), new Vector3(d1.X, y1, d1.Y), 0.4f - s * 0.05f, iron);
                // One brace across each face of the lower sections.
                if (s < 3)
                {
                    var n0 = Corner(c + 1) * w0;
                    var n1 = Corner(c + 1) * w1;
                    Beam(b, new Vector3(d0.X, y0, d0.Y), new Vector3(n1.X, y1, n1.Y), 0.12f, iron);
                    Beam(b, new Vector3(n0.X, y0, n0.Y), new Vector3(d1.X, y1, d1.Y), 0.12f, iron);
                }
            }
        }
        // The arches between the legs, the two platforms and the antenna.
        for (int c = 0; c < 4; c++)
        {
            var p = Corner(c) * 2.9f; var q = Corner(c + 1) * 2.9f;
            var mid = (p + q) / 2f;
            Beam(b, new Vector3(p.X, 1.2f, p.Y), new Vector3(mid.X, 2f, mid.Y), 0.18f, iron);
            Beam(b, new Vector3(mid.X, 2f, mid.Y), new Vector3(q.X, 1.2f, q.Y), 0.18f, iron);
        }
        b.AddBox(new Vector3(0, 2.5f, 0), new Vector3(5.4f, 0.35f, 5.4f), deck);
        b.AddBox(new Vector3(0, 5f, 0), new Vector3(3.2f, 0.3f, 3.2f), deck);
        b.AddBox(new Vector3(0, 11f, 0), new Vector3(1f, 0.5f, 1f), deck);
        b.AddCylinder(new Vector3(0, 12.4f, 0), 0.05f, 0.03f, 0.8f, 4, iron);
        return b.ToMesh("lattice tower");
    }

    static Vector2 Corner(int c) => (c % 4) switch { 0 => new(-1, -1), 1 => new(1, -1), 2 => new(1, 1), _ => new(-1, 1) };
}
