using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Tokyo: a five-storey pagoda with wide dark eaves and a spire, a vermilion gate before it.</summary>
public sealed class PagodaGate : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var red = new Color(0.82f, 0.2f, 0.14f);
        var eave = new Color(0.2f, 0.22f, 0.26f);
        var plaster = new Color(0.94f, 0.9f, 0.82f);
        b.AddBox(new Vector3(0, 0.3f, 1f), new Vector3(5f, 0.6f, 5f), new Color(0.66f, 0.64f, 0.6f));
        float y = 0.6f;
        for (int i = 0; i < 5; i++)
        {
            float w = 2.8f - i * 0.35f, h = 1.3f;
            b.AddBox(new Vector3(0, y + h / 2f, 1f), new Vector3(w, h, w), i == 0 ? plaster : red);
            // The eaves: a flat, square, wide-brimmed cone, turned to lie along the walls.
            var roof = MeshBuilder.Cone(w * 0.95f + 0.7f, 0.55f, 4, eave);
            b.Append(roof, Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0, y + h + 0.27f, 1f));
            y += h + 0.3f;
        }
        b.AddCylinder(new Vector3(0, y + 1f, 1f), 0.08f, 0.05f, 2f, 6, new Color(0.8f, 0.66f, 0.3f));
        for (int i = 0; i < 4; i++) b.AddCylinder(new Vector3(0, y + 0.4f + i * 0.35f, 1f), 0.22f, 0.22f, 0.07f, 6, new Color(0.8f, 0.66f, 0.3f));
        // The gate: two posts, a tie beam and the curved-up top beam.
        foreach (var x in new[] { -1.7f, 1.7f }) b.AddCylinder(new Vector3(x, 1.9f, -2.6f), 0.2f, 0.17f, 3.8f, 8, red);
        b.AddBox(new Vector3(0, 3.2f, -2.6f), new Vector3(4.2f, 0.25f, 0.3f), red);
        b.AddBox(new Vector3(0, 3.95f, -2.6f), new Vector3(4.6f, 0.3f, 0.4f), red);
        b.AddBox(new Vector3(0, 4.2f, -2.6f), new Vector3(5.2f, 0.2f, 0.5f), eave);
        foreach (var x in new[] { -2.55f, 2.55f }) b.AddBox(new Vector3(x, 4.35f, -2.6f), new Vector3(0.5f, 0.25f, 0.5f), eave);
        return b.ToMesh("pagoda gate");
    }
}
