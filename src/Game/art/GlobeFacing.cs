using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Sends the driver only the globe's faces that turn towards the camera. The far side of a ball
/// is never seen (the renderer culls faces turned away), yet each of its vertices costs the
/// software driver as much as a seen one, and the faceted globe is most of the map's vertices.
/// Just before each frame is drawn, once every update has moved the camera and spun the globe,
/// the faces whose front the camera's eye lies in front of are copied into the mesh the globe
/// draws; the copy is made again only when the eye moves in the globe's own space.
/// </summary>
public sealed class GlobeFacing : GameBehaviour, ILoopSystem
{
    /// <summary>The whole globe: three vertices of its own per face, as <see cref="PlanetModel.Globe"/> makes it.</summary>
    public Mesh? full;
    public MeshRenderer? target;

    readonly Mesh facing = new("Planet (facing)");
    Vector3 lastEye = new(float.NaN);
    bool lastOrthographic;

    /// <summary>The faces the globe draws now (its mesh may hold a few more, squashed to a point).</summary>
    public int FacingCount { get; private set; }

    public LoopPhase Phase => LoopPhase.PreRender;

    protected override void OnEnable() => Loop.AddSystem(this);

    protected override void OnDisable()
    {
        Loop.RemoveSystem(this);
        // Whole again for whoever looks next without this.
        if (target != null && full != null) target.mesh = full;
        lastEye = new Vector3(float.NaN);
    }

    public void Tick()
    {
        var camera = Camera.main;
        if (camera == null || full == null || target == null || IsDestroyed) return;
        var toLocal = transform.worldToLocalMatrix;
        // A perspective camera looks from a point; an orthographic one from infinitely far along its facing.
        bool orthographic = camera.orthographic;
        var eye = orthographic
            ? Vector3.Normalize(Vector3.TransformNormal(-camera.transform.forward, toLocal))
            : Vector3.Transform(camera.transform.position, toLocal);
        if (eye == lastEye && orthographic == lastOrthographic && target.mesh == facing) return;
        lastEye = eye;
        lastOrthographic = orthographic;
        Select(eye, orthographic);
        target.mesh = facing;
    }

    // Kept between selections: a spin chooses again every frame, and the faces seen change little.
    bool[] keep = [];
    Vector3[] positions = [], normals = [];
    Color[] colours = [];
    int[] indices = [];

    void Select(Vector3 eye, bool orthographic)
    {
        var source = full!;
        var from = source.vertices;
        var fromNormals = source.normals;
        var fromColours = source.colors;
        var triangles = source.triangles;
        int faces = source.triangleCount;
        if (keep.Length != faces) keep = new bool[faces];
        int kept = 0;
        for (int f = 0; f < faces; f++)
        {
            int v = triangles[f * 3];
            var towards = orthographic ? eye : eye - from[v];
            keep[f] = Vector3.Dot(fromNormals[v], towards) > 0f;
            if (keep[f]) kept++;
        }
        // Room for a few more faces than now, so the next frames of a spin reuse these arrays; the
        // faces beyond the kept ones are squashed to a point inside the ball and draw nothing.
        int need = kept * 3;
        if (need > positions.Length || need < positions.Length / 2)
        {
            int room = Math.Min(faces * 3, (need / 3072 + 1) * 3072);
            positions = new Vector3[room]; normals = new Vector3[room]; colours = new Color[room]; indices = new int[room];
        }
        int w = 0;
        for (int f = 0; f < faces; f++)
        {
            if (!keep[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[f * 3 + k];
                positions[w] = from[v]; normals[w] = fromNormals[v]; colours[w] = fromColours[v]; indices[w] = w;
                w++;
            }
        }
        for (; w < positions.Length; w++)
        {
            positions[w] = Vector3.Zero; normals[w] = Vector3.UnitY; colours[w] = default; indices[w] = w;
        }
        facing.SetData(positions, indices, normals, null, colours);
        FacingCount = kept;
    }
}
