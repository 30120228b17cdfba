/*
 * Builds one mesh from two groups of fixed-coordinate shapes in a single builder, the tower around
 * x 1.6, z 1.2 and the sign around x -2, z -2.2, with y 0 as the ground for both.
 */
using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art.Landmarks;

/// <summary>Las Vegas: a slim concrete needle with a lit pod and a mast, and a diamond welcome sign on two posts.</summary>
public sealed class NeedleTower : Landmark
{
    public override Mesh Build()
    {
        var b = new MeshBuilder();
        var concrete = new Color(0.86f, 0.84f, 0.8f);
        var pod = new Color(0.22f, 0.2f, 0.3f);
        var neon = new Color(1f, 0.3f, 0.6f);
        var bulb = new Color(1f, 0.86f, 0.4f);
        b.AddCylinder(new Vector3(1.6f, 0.3f, 1.2f), 1.6f, 1.4f, 0.6f, 8, Shade(concrete, 0.8f));
        // Angles in radians, about a third of a turn apart; each leg spans y 0.3 to 7.3, so its
        // ends sink into the base and the pod and leave no gap.
        foreach (var a in new[] { 0f, 2.1f, 4.2f })
            b.AddBox(new Vector3(1.6f + MathF.Cos(a) * 0.4f, 3.8f, 1.2f + MathF.Sin(a) * 0.4f), new Vector3(0.5f, 7f, 0.5f), concrete);
        // The three pod rings stack without gaps, 6.85 to 7.35 to 8.25 to 8.75, and share radius
        // 1.5 where they meet; moving one means moving its neighbours.
        b.AddCylinder(new Vector3(1.6f, 7.1f, 1.2f), 0.9f, 1.5f, 0.5f, 10, pod);
        b.AddCylinder(new Vector3(1.6f, 7.8f, 1.2f), 1.5f, 1.5f, 0.9f, 10, neon);
        b.AddCylinder(new Vector3(1.6f, 8.5f, 1.2f), 1.5f, 0.8f, 0.5f, 10, pod);
        b.AddCylinder(new Vector3(1.6f, 9.6f, 1.2f), 0.08f, 0.04f, 1.8f, 4, concrete);
        // The welcome sign: a diamond board in bulbs on two posts.
        foreach (var x in new[] { -2.8f, -1.2f }) b.AddBox(new Vector3(x, 1.4f, -2f), new Vector3(0.2f, 2.8f, 0.2f), concrete);
        Vector3 c = new(-2f, 3.6f, -2.2f);
        Vector3 l = c - new Vector3(1.6f, 0, 0), r = c + new Vector3(1.6f, 0, 0), t = c + new Vector3(0, 1.2f, 0), u = c - new Vector3(0, 1.2f, 0);
        // The same four corners are drawn twice with the reference point behind, then in front, so
        // the flat board faces both ways.
        Quad(b, l, t, r, u, c + new Vector3(0, 0, 1f), Color.white);
        Quad(b, l, t, r, u, c - new Vector3(0, 0, 1f), Color.white);
        // Centred 0.05 before the board's plane, towards the front, so the two surfaces don't
        // coincide.
        b.AddBox(new Vector3(-2f, 3.6f, -2.25f), new Vector3(1.9f, 0.45f, 0.05f), new Color(0.85f, 0.15f, 0.2f));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            b.AddBox(new Vector3(-2f + MathF.Cos(a) * 1.2f, 3.6f + MathF.Sin(a) * 0.9f, -2.25f), new Vector3(0.14f, 0.14f, 0.06f), bulb);
        }
        return b.ToMesh("needle tower");
    }
}
