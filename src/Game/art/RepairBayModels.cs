using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A repair bay's pieces: the pit frame, the lift platform (local height 0 is up, −1.7 down),
/// the turntable the car stands on, the toolbox with a lid hinged along its back edge (turning
/// it about z to 240° opens it), bollards with a sliding top and a light cap, the entrance board
/// and the 11-unit service lane whose v runs along its length.
/// </summary>
public static class RepairBayModels
{
    public const float LaneLength = 11f;
    public const float LaneWidth = 4.4f;

    static readonly Color Concrete = new(0.66f, 0.66f, 0.68f);
    static readonly Color Yellow = new(0.98f, 0.76f, 0.12f);
    static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    static readonly Color Steel = new(0.55f, 0.57f, 0.62f);
    static readonly Color ToolRed = new(0.82f, 0.14f, 0.12f);
    static readonly Color Roof = new(0.22f, 0.36f, 0.52f);

    /// <summary>The bay's floor with its pit and yellow edge marks, a back wall and a canopy on posts.</summary>
    public static Mesh Bay()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(6.6f, 0.2f, 8.5f), Concrete);
        b.AddBox(new Vector3(0, -0.88f, 0), new Vector3(3.4f, 1.6f, 6.2f), Dark);
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 1.78f, 0.005f, 0), new Vector3(0.16f, 0.02f, 6.4f), Yellow);
            b.AddBox(new Vector3(s * 3.15f, 2.4f, 0.6f), new Vector3(0.24f, 4.8f, 0.24f), Steel);
            b.AddBox(new Vector3(s * 3.15f, 2.4f, -3.9f), new Vector3(0.24f, 4.8f, 0.24f), Steel);
            b.AddBox(new Vector3(s * 3.2f, 1.6f, 2.2f), new Vector3(0.2f, 3.2f, 4f), new Color(0.9f, 0.9f, 0.88f));
        }
        b.AddBox(new Vector3(0, 1.6f, 4.2f), new Vector3(6.6f, 3.2f, 0.2f), new Color(0.9f, 0.9f, 0.88f));
        b.AddBox(new Vector3(0, 4.85f, 0), new Vector3(7f, 0.25f, 9f), Roof);
        b.AddBox(new Vector3(0, 4.6f, -4.4f), new Vector3(7f, 0.5f, 0.2f), Yellow);
        return b.ToMesh("repair bay");
    }

    static readonly Lazy<Mesh> lift = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.08f, 0), new Vector3(3.2f, 0.16f, 6f), Steel);
        foreach (var s in new[] { -1f, 1f })
            b.AddBox(new Vector3(s * 1.1f, 0.02f, 0), new Vector3(0.7f, 0.06f, 5.6f), Dark);
        // The scissor arms below the platform, reaching down into the pit.
        foreach (var z in new[] { -1.8f, 1.8f })
        {
            Beam(b, new Vector3(-1.2f, -0.15f, z - 1f), new Vector3(-1.2f, -1.7f, z + 1f), 0.14f, Yellow);
            Beam(b, new Vector3(1.2f, -0.15f, z - 1f), new Vector3(1.2f, -1.7f, z + 1f), 0.14f, Yellow);
        }
        return b.ToMesh("lift platform");
    });

    static readonly Lazy<Mesh> turntable = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.04f, 0), 2.4f, 2.4f, 0.08f, 20, new Color(0.4f, 0.42f, 0.46f));
        for (int i = 0; i < 4; i++)
        {
            var m = Matrix4x4.CreateRotationY(i * MathF.PI / 4f);
            b.Append(MeshBuilder.Box(new Vector3(4.6f, 0.02f, 0.14f), Yellow), m * Matrix4x4.CreateTranslation(0, 0.09f, 0));
        }
        return b.ToMesh("turntable");
    });

    static readonly Lazy<Mesh> toolbox = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(0.9f, 1.1f, 0.6f), ToolRed);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(0, 0.2f + i * 0.24f, -0.305f), new Vector3(0.78f, 0.03f, 0.02f), Steel);
        foreach (var x in new[] { -0.35f, 0.35f })
            b.AddCylinder(new Vector3(x, 0.04f, 0), 0.06f, 0.06f, 0.08f, 6, Dark);
        return b.ToMesh("toolbox");
    });

    static readonly Lazy<Mesh> toolboxLid = new(() =>
    {
        // Hinged along z at its pivot; the lid reaches along +x, so turning about z swings it up and over.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.45f, 0.06f, 0), new Vector3(0.9f, 0.12f, 0.6f), ArtShapes.Shade(ToolRed, 0.85f));
        b.AddBox(new Vector3(0.8f, 0.14f, 0), new Vector3(0.06f, 0.05f, 0.3f), Steel);
        return b.ToMesh("toolbox lid");
    });

    static readonly Lazy<Mesh> bollardBase = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.02f, 0), 0.26f, 0.26f, 0.04f, 10, Dark);
        return b.ToMesh("bollard base");
    });

    static readonly Lazy<Mesh> bollardTop = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.4f, 0), 0.16f, 0.16f, 0.8f, 10, Yellow);
        b.AddCylinder(new Vector3(0, 0.55f, 0), 0.165f, 0.165f, 0.1f, 10, Dark);
        b.AddCylinder(new Vector3(0, 0.3f, 0), 0.165f, 0.165f, 0.1f, 10, Dark);
        return b.ToMesh("bollard top");
    });

    static readonly Lazy<Mesh> bollardLight = new(() => MeshBuilder.Cylinder(0.13f, 0.12f, 10, Color.white));

    static readonly Lazy<Mesh> entranceBoard = new(() =>
    {
        var b = new MeshBuilder();
        var h = new Vector3(0, 0.8f, 0); var w = new Vector3(1.6f, 0, 0);
        var c = new Vector3(0, 0, -0.01f);
        b.AddQuad(c - w - h, c - w + h, c + w + h, c + w - h, -Vector3.UnitZ, Color.white);
        return b.ToMesh("entrance board");
    });

    static readonly Lazy<Mesh> entranceFrame = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0, 0.05f), new Vector3(3.4f, 1.8f, 0.1f), Dark);
        return b.ToMesh("entrance frame");
    });

    static readonly Lazy<Mesh> lane = new(() =>
    {
        var b = new MeshBuilder();
        b.AddFlatStrip(LaneWidth, LaneLength, 0.015f, rows: 6, Color.white);
        return b.ToMesh("service lane");
    });

    public static Mesh Lift => lift.Value;
    public static Mesh Turntable => turntable.Value;
    public static Mesh Toolbox => toolbox.Value;
    public static Mesh ToolboxLid => toolboxLid.Value;
    /// <summary>Pivot on the ground; the top slides down into it.</summary>
    public static Mesh BollardBase => bollardBase.Value;
    /// <summary>The moving part: a striped post whose top stands 0.8 above its pivot.</summary>
    public static Mesh BollardTop => bollardTop.Value;
    /// <summary>White, tinted by its material's "_BaseColor"; sits on the top at 0.86.</summary>
    public static Mesh BollardLight => bollardLight.Value;
    /// <summary>A 3.2 × 1.6 board facing −z, textured by the entrance material.</summary>
    public static Mesh EntranceBoard => entranceBoard.Value;
    public static Mesh EntranceFrame => entranceFrame.Value;
    /// <summary>The tappable lane from its pivot 11 units along −z.</summary>
    public static Mesh ServiceLane => lane.Value;
}
