using Glintwhistle.Engine;
using System.Numerics;
using static Glintwhistle.Game.Art.ArtShapes;

namespace Glintwhistle.Game.Art;

/// <summary>
/// A showroom pedestal's pieces: the turning disc (its top at the height a landed car stands,
/// 0.41), the sign on its post, the cloth that covers a pedestal not yet on offer, and the
/// carpet with its rope fence. The carpet runs 14 units from its pivot towards −z with v along
/// its length, so a tap's fraction along the carpet is the ripple's centre.
/// </summary>
public static class PedestalModels
{
    public const float TopHeight = 0.41f;
    public const float DiscRadius = 2.7f;
    public const float CarpetLength = 14f;
    public const float CarpetWidth = 2.6f;
    public const int FenceColumns = 10;

    static readonly Color Marble = new(0.93f, 0.93f, 0.95f);
    static readonly Color Brass = new(0.9f, 0.7f, 0.28f);
    static readonly Color Steel = new(0.3f, 0.32f, 0.36f);
    static readonly Color Rope = new(0.62f, 0.08f, 0.12f);

    static readonly Lazy<Mesh> disc = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.14f, 0), DiscRadius + 0.15f, DiscRadius + 0.15f, 0.28f, 28, Steel);
        b.AddCylinder(new Vector3(0, 0.33f, 0), DiscRadius, DiscRadius, 0.16f, 28, Marble);
        b.AddCylinder(new Vector3(0, 0.3f, 0), DiscRadius + 0.04f, DiscRadius + 0.04f, 0.05f, 28, Brass);
        return b.ToMesh("pedestal disc");
    });

    static readonly Lazy<Mesh> signPost = new(() =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.05f, 0), 0.45f, 0.45f, 0.1f, 12, Steel);
        b.AddCylinder(new Vector3(0, 1.5f, 0), 0.07f, 0.07f, 3f, 8, Steel);
        return b.ToMesh("sign post");
    });

    static readonly Lazy<Mesh> signBoard = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(1.9f, 0.85f, 0.12f), Color.white);
        // A darker band and a car badge so the board reads as a sign, not a plank.
        b.AddBox(new Vector3(0, -0.28f, -0.065f), new Vector3(1.7f, 0.14f, 0.02f), new Color(0.55f, 0.55f, 0.58f));
        b.AddBox(new Vector3(0, 0.1f, -0.065f), new Vector3(0.9f, 0.22f, 0.02f), new Color(1f, 1f, 1f));
        b.AddBox(new Vector3(0, 0.26f, -0.065f), new Vector3(0.45f, 0.12f, 0.02f), new Color(1f, 1f, 1f));
        return b.ToMesh("sign board");
    });

    static readonly Lazy<Mesh> cloth = new(() =>
    {
        // A sheet draped over a car: a rounded hump with a skirt that falls to the disc.
        var b = new MeshBuilder();
        var hump = MeshBuilder.Sphere(1f, 6, 14, Color.white);
        b.Append(hump, Matrix4x4.CreateScale(1.25f, 1.2f, 2.55f) * Matrix4x4.CreateTranslation(0, 0.35f, 0));
        b.AddCylinder(new Vector3(0, 0.3f, 0), 1.5f, 1.3f, 0.6f, 14, Color.white);
        return b.ToMesh("cloth");
    });

    static readonly Lazy<Mesh> carpet = new(() =>
    {
        var b = new MeshBuilder();
        // Several rows along the length so the ripple has vertices to light.
        b.AddFlatStrip(CarpetWidth, CarpetLength, 0.045f, rows: 7, Color.white);
        return b.ToMesh("carpet");
    });

    static readonly Lazy<Mesh> carpetRoll = new(() =>
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Cylinder(0.28f, CarpetWidth, 10, new Color(0.72f, 0.1f, 0.12f)), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        return b.ToMesh("carpet roll");
    });

    static readonly Lazy<Mesh> column = new(() => ColumnMesh());
    static readonly Lazy<Mesh> rope = new(() => RopeMesh(CarpetLength / (FenceColumns - 1)));

    public static Mesh Disc => disc.Value;
    public static Mesh SignPost => signPost.Value;
    /// <summary>White, so the sign material's "_BaseColor" paints it in the theme colour.</summary>
    public static Mesh SignBoard => signBoard.Value;
    public static Mesh Cloth => cloth.Value;
    public static Mesh Carpet => carpet.Value;
    public static Mesh CarpetRoll => carpetRoll.Value;
    /// <summary>A brass stanchion, pivot at its foot.</summary>
    public static Mesh FenceColumn => column.Value;
    /// <summary>A sagging rope from its pivot along −z to the next column.</summary>
    public static Mesh FenceRope => rope.Value;

    /// <summary>Local positions of the fence columns along the carpet's left edge.</summary>
    public static Vector3 ColumnPosition(int index) => new(-CarpetWidth / 2f - 0.25f, 0f, -CarpetLength * index / (FenceColumns - 1));

    /// <summary>The whole fence as one mesh, shown while no column is animating.</summary>
    public static Mesh StaticFence()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < FenceColumns; i++)
        {
            b.Append(FenceColumn, Matrix4x4.CreateTranslation(ColumnPosition(i)));
            if (i > 0) b.Append(FenceRope, Matrix4x4.CreateTranslation(ColumnPosition(i - 1)));
        }
        return b.ToMesh("static fence");
    }

    static Mesh ColumnMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.03f, 0), 0.2f, 0.2f, 0.06f, 10, Brass);
        b.AddCylinder(new Vector3(0, 0.5f, 0), 0.045f, 0.045f, 0.95f, 8, Brass);
        b.AddSphere(new Vector3(0, 1.0f, 0), 0.08f, 4, 8, Brass);
        return b.ToMesh("fence column");
    }

    static Mesh RopeMesh(float span)
    {
        var b = new MeshBuilder();
        const int pieces = 5;
        Vector3 At(float t) => new(0, 0.88f - 0.18f * 4f * t * (1f - t), -span * t);
        for (int i = 0; i < pieces; i++) Beam(b, At(i / (float)pieces), At((i + 1) / (float)pieces), 0.05f, Rope);
        return b.ToMesh("fence rope");
    }
}
