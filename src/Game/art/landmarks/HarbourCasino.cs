/*
 * Builds a domed palace as a single mesh: terrace, main block with its front windows, central
 * dome, then a tower at each front corner. Parts are placed by absolute coordinates, so a change
 * to the block's size has to be carried over to windows, cornice and dome by hand. The terrace is
 * 8 wide, all that Landmark.MaxWidth allows.
 */
using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Monaco: a cream casino palace with a green central dome, two corner towers and arched windows on a terrace.</summary>
public sealed class HarbourCasino : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var cream = new Color(0.96f, 0.9f, 0.76f);
        var copper = new Color(0.38f, 0.6f, 0.5f);
        var glass = new Color(0.32f, 0.4f, 0.5f);
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(8f, 0.6f, 5.6f), new Color(0.8f, 0.76f, 0.68f));
        b.AddBox(new Vector3(0, 2.4f, 0.3f), new Vector3(6.4f, 3.6f, 4f), cream);
        b.AddBox(new Vector3(0, 4.35f, 0.3f), new Vector3(6.7f, 0.3f, 4.3f), Shade(cream, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            float x = -2.25f + i * 1.5f;
            // The block's front wall is at z -1.7, so the pane's face shows 0.045 before it.
            b.AddBox(new Vector3(x, 2.1f, -1.72f), new Vector3(0.8f, 1.8f, 0.05f), glass);
            b.AddCylinder(new Vector3(x, 3f, -1.72f), 0.4f, 0.4f, 0.05f, 8, glass);
        }
        b.AddCylinder(new Vector3(0, 5f, 0.3f), 1.5f, 1.5f, 1f, 10, cream);
        // Has the drum's radius and a centre just above its top, so the lower half sinks into the
        // drum and a dome remains.
        b.AddSphere(new Vector3(0, 5.6f, 0.3f), 1.5f, 4, 10, copper);
        b.AddCone(new Vector3(0, 7.5f, 0.3f), 0.25f, 0.9f, 6, copper);
        // Each tower's outer wall reaches 4, flush with the terrace's edge.
        foreach (var x in new[] { -3.3f, 3.3f })
        {
            b.AddBox(new Vector3(x, 3.2f, -1.2f), new Vector3(1.4f, 5.2f, 1.4f), cream);
            b.AddBox(new Vector3(x, 4.1f, -1.92f), new Vector3(0.5f, 1.2f, 0.05f), glass);
            b.AddCylinder(new Vector3(x, 6f, -1.2f), 0.55f, 0.55f, 0.6f, 8, cream);
            b.AddSphere(new Vector3(x, 6.35f, -1.2f), 0.55f, 3, 8, copper);
            b.AddCone(new Vector3(x, 7.3f, -1.2f), 0.1f, 0.6f, 4, copper);
        }
        return b.ToMesh("harbour casino");
    }
}
