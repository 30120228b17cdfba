using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>New York: a robed copper figure on a stepped granite plinth, a crown of rays, the torch held high.</summary>
public sealed class TorchStatue : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var stone = new Color(0.72f, 0.68f, 0.6f);
        var copper = new Color(0.42f, 0.7f, 0.6f);
        var flame = new Color(1f, 0.78f, 0.3f);
        b.AddBox(new Vector3(0, 0.4f, 0), new Vector3(6f, 0.8f, 6f), Shade(stone, 0.85f));
        b.AddCylinder(new Vector3(0, 1.3f, 0), 2.2f, 2f, 1f, 8, stone);
        b.AddBox(new Vector3(0, 2.9f, 0), new Vector3(2.4f, 2.2f, 2.4f), stone);
        b.AddBox(new Vector3(0, 4.1f, 0), new Vector3(2.8f, 0.3f, 2.8f), Shade(stone, 0.9f));
        // The robe narrows to the shoulders; the head, the rays and the raised arm.
        b.AddCylinder(new Vector3(0, 5.6f, 0), 0.95f, 0.55f, 2.8f, 7, copper);
        b.AddCylinder(new Vector3(0, 7.3f, 0), 0.55f, 0.4f, 0.7f, 7, copper);
        b.AddSphere(new Vector3(0, 8.0f, 0), 0.38f, 4, 7, copper);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.PI * (0.15f + 0.7f * i / 6f);
            Beam(b, new Vector3(0, 8.25f, 0), new Vector3(MathF.Cos(a) * 0.8f, 8.25f + MathF.Sin(a) * 0.55f, -0.1f), 0.09f, copper);
        }
        Beam(b, new Vector3(0.45f, 7.4f, 0), new Vector3(0.75f, 9.7f, 0.1f), 0.32f, copper);
        b.AddCylinder(new Vector3(0.78f, 10f, 0.1f), 0.16f, 0.3f, 0.5f, 6, copper);
        b.AddCone(new Vector3(0.78f, 10.5f, 0.1f), 0.26f, 0.6f, 6, flame);
        // The tablet in the other arm.
        b.AddBox(new Vector3(-0.6f, 6.4f, -0.35f), new Vector3(0.5f, 0.9f, 0.18f), Shade(copper, 0.9f));
        return b.ToMesh("torch statue");
    }
}
