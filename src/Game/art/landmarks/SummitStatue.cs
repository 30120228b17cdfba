using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Rio de Janeiro: a steep green peak with a bare rock face, a pale figure with open arms on its summit.</summary>
public sealed class SummitStatue : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var forest = new Color(0.28f, 0.52f, 0.3f);
        var rock = new Color(0.55f, 0.52f, 0.48f);
        var pale = new Color(0.93f, 0.92f, 0.88f);
        b.AddCylinder(new Vector3(0, 2.5f, 0), 3.8f, 1.6f, 5f, 7, forest);
        b.AddCylinder(new Vector3(-0.3f, 6.1f, 0.2f), 1.6f, 0.7f, 2.2f, 6, rock);
        b.AddSphere(new Vector3(1.8f, 1.6f, -1.2f), 1.7f, 3, 6, Shade(forest, 0.9f));
        b.AddSphere(new Vector3(-2f, 1.2f, -1f), 1.4f, 3, 6, Shade(forest, 1.1f));
        // The figure: a tall robe, the head, and the arms straight out to either side.
        float top = 7.2f;
        b.AddBox(new Vector3(-0.3f, top + 0.4f, 0.2f), new Vector3(0.9f, 0.8f, 0.9f), rock);
        b.AddCylinder(new Vector3(-0.3f, top + 1.9f, 0.2f), 0.42f, 0.3f, 2.2f, 6, pale);
        b.AddSphere(new Vector3(-0.3f, top + 3.25f, 0.2f), 0.26f, 3, 6, pale);
        b.AddBox(new Vector3(-0.3f, top + 2.75f, 0.2f), new Vector3(3.4f, 0.28f, 0.3f), pale);
        return b.ToMesh("summit statue");
    }
}
