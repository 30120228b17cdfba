/*
 * Assembles a car from boxes and cylinders in a single MeshBuilder, with y = 0 as the ground under
 * the wheels. Each shape takes its colour as it is added, so cars of different paint need a mesh
 * each but can share a material.
 */
using Glintwhistle.Engine;
using System.Numerics;

namespace Glintwhistle.Sandbox;

/// <summary>A low-poly saloon in one mesh: painted body, glass cabin, wheels and lamps, facing +z.</summary>
public static class ShowcaseCar
{
    static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    static readonly Color Rim = new(0.75f, 0.76f, 0.8f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.8f);
    static readonly Color TailLamp = new(0.85f, 0.1f, 0.08f);

    public static Mesh Build(Color paint, string name = "car")
    {
        var b = new MeshBuilder();
        var darker = new Color(paint.r * 0.75f, paint.g * 0.75f, paint.b * 0.75f);
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.5f, 3.9f), paint);
        b.AddBox(new Vector3(0, 0.33f, 0), new Vector3(1.7f, 0.12f, 3.7f), darker);
        b.AddCylinder(new Vector3(0, 1.0f, -0.2f), 0.95f, 0.7f, 0.42f, 4, Glass);
        b.AddBox(new Vector3(0, 1.22f, -0.2f), new Vector3(1.2f, 0.04f, 1.5f), paint);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            b.AddBox(new Vector3(x, 0.62f, 1.96f), new Vector3(0.42f, 0.14f, 0.04f), HeadLamp);
            b.AddBox(new Vector3(x, 0.66f, -1.96f), new Vector3(0.42f, 0.12f, 0.04f), TailLamp);
        }
        var wheel = MeshBuilder.Cylinder(0.36f, 0.28f, 14, Tyre);
        // The hub is 0.3 long against the tyre's 0.28, so it shows 0.01 beyond each face.
        var hub = MeshBuilder.Cylinder(0.2f, 0.3f, 10, Rim);
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.86f, 1.25f), (0.86f, 1.25f), (-0.86f, -1.25f), (0.86f, -1.25f) })
        {
            // System.Numerics applies the left matrix first: the cylinder is laid on its side
            // about its own centre, then moved. The height 0.36 equals the tyre's radius, so the
            // wheel rests on y = 0.
            var at = onSide * Matrix4x4.CreateTranslation(x, 0.36f, z);
            b.Append(wheel, at);
            b.Append(hub, at);
        }
        return b.ToMesh(name);
    }
}
