using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Lays a road on the ground along a <see cref="GeneratedPath"/>: the path's evenly spaced points
/// each give a left and a right edge vertex <see cref="roadWidth"/> apart, and neighbouring
/// pairs are joined by two triangles. The finished arrays are also cached in the path so a scene
/// can rebuild the road without sampling the curve again.
/// </summary>
public sealed class PathMeshGenerator3D : GameBehaviour
{
    public const string MissingMaterialError = "Please assign material to MeshGenerator's MeshRenderer component.";

    /// <summary>A ground road is this wide unless its generator is given its own width.</summary>
    public static readonly float staticRoadWidth = 5f;

    /// <summary>This road's width.</summary>
    public float roadWidth = staticRoadWidth;

    public bool autoUpdate;
    /// <summary>Texture repeats per 20 units of road.</summary>
    public float tiling = 1f;
    public GeneratedPath? path;
    /// <summary>Holds the mesh. The engine keeps mesh and material on one renderer, so both references usually name the same one.</summary>
    public MeshRenderer? meshFilter;
    public MeshRenderer? meshRenderer;

    protected override void Awake() => CheckAllReferencesAssignment();

    public void CheckAllReferencesAssignment()
    {
        meshFilter ??= GetComponent<MeshRenderer>();
        meshRenderer ??= GetComponent<MeshRenderer>();
    }

    public void UpdateRoad()
    {
        if (path == null) throw new InvalidOperationException($"road '{gameObject.name}' has no path to follow");
        CheckAllReferencesAssignment();
        var points = path.CalculateEvenlySpacedPoints(-1f, 1f);
        var mesh = CreateRoadMesh(points, path.isClosed, roadWidth);
        if (meshFilter == null) throw new InvalidOperationException($"road '{gameObject.name}' has no mesh renderer to hold its mesh");
        meshFilter.mesh = mesh;
        CopyInto(path, mesh);

        float repeat = MathF.Round(tiling * points.Length * path.cachedEvenlySpacedPointsSpacing * 0.05f, MidpointRounding.ToEven);
        if (meshRenderer?.material == null)
        {
            Log.Error(MissingMaterialError);
            return;
        }
        meshRenderer.material.mainTextureScale = new Vector2(1f, repeat);
    }

    /// <summary>Rebuilds only the mesh arrays cached in <paramref name="path"/>.</summary>
    public static void UpdateMeshInfo(GeneratedPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CopyInto(path, CreateRoadMesh(path.CalculateEvenlySpacedPoints(-1f, 1f), path.isClosed));
    }

    /// <summary>Lets <see cref="GeneratedPath.UpdateCachedValues"/> rebuild its mesh arrays through this generator.</summary>
    public static GeneratedPath Attach(GeneratedPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.meshBuilder = UpdateMeshInfo;
        return path;
    }

    public static Mesh CreateRoadMesh(Vector3[] points, bool isClosed)
        => CreateRoadMesh(points, isClosed, staticRoadWidth);

    public static Mesh CreateRoadMesh(Vector3[] points, bool isClosed, float width)
        => RoadStrip.Build(points, isClosed, width, flat: false, "road");

    /// <summary>Shows the cached sample points as small cubes, for checking a path by eye.</summary>
    public GameObject GenerateEvenlySpacedPoints()
    {
        if (path == null) throw new InvalidOperationException($"road '{gameObject.name}' has no path to show");
        var root = new GameObject(path.name + "_EvenlySpacedPoints");
        var cube = MeshBuilder.Box(1f);
        var material = new Material(ShaderKind.Unlit, new Color(1f, 0.3f, 0.2f), "Path point");
        foreach (var p in path.cachedEvenlySpacedPoints)
        {
            var go = GameObject.Create("Point", root.transform);
            go.transform.position = p;
            go.transform.localScale = new Vector3(0.1f);
            go.AddComponent(new MeshRenderer(cube, material));
        }
        return root;
    }

    static void CopyInto(GeneratedPath path, Mesh mesh)
    {
        path.meshVertices = (Vector3[])mesh.vertices.Clone();
        path.meshTriangles = (int[])mesh.triangles.Clone();
        path.meshUVs = (Vector2[])mesh.uv.Clone();
    }
}
