/*
 * Samples a path at even steps, has RoadStrip turn the points into a flat mesh, and sets how often
 * the texture repeats along it. GeneratePathMesh stores the path and runs UpdateRoad, which can
 * also be called alone once path is set. The mesh goes to the renderer only and is not cached in
 * the path.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>The same strip as <see cref="PathMeshGenerator3D"/>, laid flat in the x–y plane (z = 0) with its own width and sampling.</summary>
public sealed class PathMeshGenerator2D : GameBehaviour
{
    public GeneratedPath? path;
    public float roadWidth = 1f;
    /// <summary>Sampling spacing along the path.</summary>
    public float triangleLength = 1f;
    public float textureSpacing = 1f;
    public float textureTiling = 1f;
    public bool autoUpdate;
    public MeshRenderer? meshFilter;
    public MeshRenderer? meshRenderer;

    protected override void Awake() => CheckAllReferencesAssignment();

    /// <summary>
    /// Fills only references that are still null, so a renderer assigned beforehand is kept.
    /// </summary>
    public void CheckAllReferencesAssignment()
    {
        meshFilter ??= GetComponent<MeshRenderer>();
        meshRenderer ??= GetComponent<MeshRenderer>();
    }

    public void GeneratePathMesh(GeneratedPath path)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        UpdateRoad();
    }

    public void UpdateRoad()
    {
        if (path == null) throw new InvalidOperationException($"strip '{gameObject.name}' has no path to follow");
        CheckAllReferencesAssignment();
        var points = path.CalculateEvenlySpacedPoints(triangleLength, 1f);
        if (meshFilter == null) throw new InvalidOperationException($"strip '{gameObject.name}' has no mesh renderer to hold its mesh");
        meshFilter.mesh = CreateRoadMesh(points, path.isClosed);

        // Whole repeats only, with ties going to the even number: with both texture settings at 1,
        // 40 points give 40 * 0.05 = 2.
        float repeat = MathF.Round(textureSpacing * (textureTiling * points.Length) * 0.05f, MidpointRounding.ToEven);
        // The new mesh is already in place here, so a missing material costs only the texture
        // scale.
        if (meshRenderer?.material == null)
        {
            Log.Error(PathMeshGenerator3D.MissingMaterialError);
            return;
        }
        meshRenderer.material.mainTextureScale = new Vector2(1f, repeat);
    }

    public Mesh CreateRoadMesh(Vector3[] points, bool isClosed)
        => RoadStrip.Build(points, isClosed, roadWidth, flat: true, "strip");
}
