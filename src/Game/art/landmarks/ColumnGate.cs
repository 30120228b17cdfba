/*
 * Builds a columned gate as a single mesh, stacked from the ground up: base, columns, beam, attic,
 * then the bronze group. Heights are absolute, so changing one layer means moving those above it.
 * The widest piece is 7.9 and the top is at 9.9, inside Landmark's limits of 8 and 13.
 */
using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Berlin: a sandstone gate of six columns under a deep beam and an attic, a four-horse chariot on top.</summary>
public sealed class ColumnGate : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var sand = new Color(0.84f, 0.77f, 0.62f);
        var bronze = new Color(0.3f, 0.48f, 0.42f);
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(7.6f, 0.5f, 2.6f), Shade(sand, 0.85f));
        for (int i = 0; i < 6; i++)
        {
            // Six columns 1.3 apart, centred on the gate from -3.25 to 3.25. Each shaft fills the
            // space from the base's top at 0.5 to the beam's underside at 5.5.
            float x = -3.25f + i * 1.3f;
            b.AddCylinder(new Vector3(x, 3f, 0), 0.3f, 0.26f, 5f, 8, sand);
            b.AddBox(new Vector3(x, 0.65f, 0), new Vector3(0.75f, 0.3f, 0.75f), sand);
        }
        b.AddBox(new Vector3(0, 6f, 0), new Vector3(7.6f, 1f, 2.4f), sand);
        b.AddBox(new Vector3(0, 6.55f, 0), new Vector3(7.9f, 0.15f, 2.6f), Shade(sand, 0.9f));
        b.AddBox(new Vector3(0, 7.2f, 0), new Vector3(3.2f, 1.1f, 1.8f), sand);
        // The z, y profile starts on the attic's top at 7.75, and the half length of 1.6 matches
        // its width of 3.2.
        Extrude(b, P(-0.9f, 7.75f, 0.9f, 7.75f, 0.6f, 8.15f, -0.6f, 8.15f), 1.6f, Shade(sand, 0.95f));
        // The chariot: a car and four horses side by side, bronze gone green.
        b.AddBox(new Vector3(0, 8.6f, 0.3f), new Vector3(1f, 0.8f, 0.6f), bronze);
        for (int i = 0; i < 4; i++)
        {
            // Four horses from -0.9 to 0.9, ahead of the car towards -z, the landmark's front.
            float x = -0.9f + i * 0.6f;
            b.AddBox(new Vector3(x, 8.75f, -0.45f), new Vector3(0.28f, 0.4f, 1.1f), bronze);
            Beam(b, new Vector3(x, 8.9f, -0.95f), new Vector3(x, 9.5f, -1.2f), 0.2f, bronze);
            foreach (var z in new[] { -0.8f, -0.1f }) b.AddBox(new Vector3(x, 8.35f, z), new Vector3(0.1f, 0.5f, 0.1f), bronze);
        }
        b.AddBox(new Vector3(0.2f, 9.4f, 0.35f), new Vector3(0.25f, 1f, 0.25f), bronze);
        return b.ToMesh("column gate");
    }
}
