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
    /// <summary>The whole mesh: three vertices of its own per face, as <see cref="PlanetModel"/> makes them.</summary>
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
        // Room for a few more faces than now, so the next frames of a spin reuse these arrays; the
        // faces beyond the kept ones are squashed to a point inside the ball and draw nothing.
        // Each squashed face still costs the driver its vertices, so the room is a sixteenth over.
        int need = kept * 3;
        if (need > positions.Length || need < positions.Length * 3 / 4)
        {
            int room = Math.Min(faces * 3, (need + need / 16) / 3 * 3 + 48);
            positions = new Vector3[room]; normals = new Vector3[room]; uvs = new Vector2[room]; colours = new Color[room]; indices = new int[room];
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
