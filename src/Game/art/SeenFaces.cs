using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Sends the driver only the faces of a mesh the camera can see. The far side of the globe, the
/// clouds behind it and the stars outside the view are never seen (the renderer culls faces turned
/// away, the depth test hides the rest), yet each of their vertices costs the software driver as
/// much as a seen one, and the map's sky is most of its vertices. Just before each frame is drawn,
/// once every update has moved the camera and spun the globe, the faces whose front the camera's
/// eye lies in front of are copied into the mesh the renderer draws; with <see cref="hiddenBehind"/>
/// set, faces wholly behind the ball of that radius about this object's origin (the planet, for
/// clouds and stars) are left out too, and with <see cref="onlyInView"/> faces wholly outside one
/// side of the camera's view. The copy is made again only when the eye moves in this object's own space.
/// </summary>
public sealed class SeenFaces : GameBehaviour, ILoopSystem
{
    /// <summary>The whole mesh, as <see cref="PlanetModel"/> makes it (the globe's faces welded, see <see cref="SharedCorners"/>).</summary>
    public Mesh? full;
    public MeshRenderer? target;
    /// <summary>Radius of the opaque ball about this object's origin that hides what lies behind it; 0 for none.</summary>
    public float hiddenBehind;
    /// <summary>Leave out faces the camera's view does not reach (for a mesh the view sees little of, the stars).</summary>
    public bool onlyInView;

    readonly Mesh facing = new("Seen faces");
    Vector3 lastEye = new(float.NaN);
    Matrix4x4 lastView;
    Vector3 lastLens;
    bool lastOrthographic;

    /// <summary>The faces drawn now (the mesh may hold a few more, squashed to a point).</summary>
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
        // The view turns without the eye moving when the camera looks elsewhere, zooms or the window changes shape.
        var view = onlyInView ? camera.transform.localToWorldMatrix * toLocal : default;
        var lens = onlyInView ? new Vector3(camera.aspect, camera.fieldOfView, camera.orthographicSize) : default;
        if (eye == lastEye && view == lastView && lens == lastLens && orthographic == lastOrthographic && target.mesh == facing) return;
        lastEye = eye;
        lastView = view;
        lastLens = lens;
        lastOrthographic = orthographic;
        Select(eye, orthographic, onlyInView ? camera.GetFrustum().Transformed(toLocal) : (Frustum?)null);
        target.mesh = facing;
    }

    // Kept between selections: a spin chooses again every frame, and the faces seen change little.
    bool[] keep = [];
    Vector3[] positions = [], normals = [];
    Vector2[] uvs = [];
    Color[] colours = [];
    int[] indices = [];
    int[] remap = [], order = [];

    void Select(Vector3 eye, bool orthographic, Frustum? view)
    {
        var source = full!;
        var from = source.vertices;
        var fromNormals = source.normals;
        var fromColours = source.colors;
        var triangles = source.triangles;
        int faces = source.triangleCount;
        if (keep.Length != faces) keep = new bool[faces];
        float ball = hiddenBehind;
        int kept = 0;
        for (int f = 0; f < faces; f++)
        {
            int v0 = triangles[f * 3], v1 = triangles[f * 3 + 1], v2 = triangles[f * 3 + 2];
            var towards = orthographic ? eye : eye - from[v0];
            bool seen = Vector3.Dot(fromNormals[v0], towards) > 0f;
            if (seen && ball > 0f)
                seen = !(Hidden(from[v0], eye, orthographic, ball) && Hidden(from[v1], eye, orthographic, ball) && Hidden(from[v2], eye, orthographic, ball));
            if (seen && view is { } frustum) seen = frustum.MayTouchTriangle(from[v0], from[v1], from[v2]);
            keep[f] = seen;
            if (seen) kept++;
        }
        // Faces may share corners (the welded globe): the kept ones take their corners along, each once.
        if (remap.Length != from.Length) { remap = new int[from.Length]; Array.Fill(remap, -1); }
        if (order.Length < from.Length) order = new int[from.Length];
        int used = 0;
        for (int f = 0; f < faces; f++)
        {
            if (!keep[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[f * 3 + k];
                if (remap[v] < 0) { remap[v] = used; order[used++] = v; }
            }
        }
        // Room for a few more than now, so the next frames of a spin reuse these arrays (and the
        // GPU's buffers); the room beyond is filled with faces squashed to one vertex, which draw
        // nothing but still cost the driver their corners, so it is a sixteenth over, and it is
        // kept while the faces seen come and go (the drifting clouds) unless it grows twice too big.
        int needIndices = kept * 3;
        if (used + 1 > positions.Length || needIndices > indices.Length || positions.Length > used * 2 + 96 || indices.Length > needIndices * 2 + 96)
        {
            int vertexRoom = Math.Min(from.Length + 1, used + used / 16 + 48);
            int indexRoom = Math.Min(faces * 3, needIndices + needIndices / 16 / 3 * 3 + 48);
            positions = new Vector3[vertexRoom]; normals = new Vector3[vertexRoom]; uvs = new Vector2[vertexRoom]; colours = new Color[vertexRoom];
            indices = new int[indexRoom];
        }
        var fromUvs = source.uv;
        for (int i = 0; i < used; i++)
        {
            int v = order[i];
            positions[i] = from[v]; normals[i] = fromNormals[v]; uvs[i] = fromUvs[v]; colours[i] = fromColours[v];
        }
        for (int i = used; i < positions.Length; i++) { positions[i] = Vector3.Zero; normals[i] = Vector3.UnitY; uvs[i] = default; colours[i] = default; }
        int w = 0;
        for (int f = 0; f < faces; f++)
        {
            if (!keep[f]) continue;
            for (int k = 0; k < 3; k++) indices[w++] = remap[triangles[f * 3 + k]];
        }
        // The squashed faces stand on the spare vertex at the origin, inside the ball.
        for (; w < indices.Length; w++) indices[w] = used;
        for (int i = 0; i < used; i++) remap[order[i]] = -1;
        facing.SetData(positions, indices, normals, uvs, colours);
        FacingCount = kept;
    }

    /// <summary>
    /// Whether the ball of <paramref name="radius"/> about the origin stands between <paramref name="p"/>
    /// and the eye (a point, or for an orthographic camera the direction towards it); a point inside the ball is hidden.
    /// </summary>
    public static bool Hidden(Vector3 p, Vector3 eye, bool orthographic, float radius)
    {
        float c = p.LengthSquared() - radius * radius;
        if (c < 0f) return true;
        // Along p + t·u: the ball is met where t² (u·u) + 2 t (p·u) + c = 0, for t in 0..1 towards
        // an eye point, for any t > 0 along a direction.
        var u = orthographic ? eye : eye - p;
        float b = Vector3.Dot(p, u), uu = u.LengthSquared();
        if (b >= 0f) return false;
        if (!orthographic && -b >= uu) return false;
        return b * b > uu * c;
    }
}
