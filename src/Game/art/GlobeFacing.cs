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

    /// <summary>The faces the globe draws now.</summary>
    public int FacingCount => facing.triangleCount;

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

    void Select(Vector3 eye, bool orthographic)
    {
        var positions = full!.vertices;
        var normals = full.normals;
        var colours = full.colors;
        int faces = full.triangleCount;
        var keep = new bool[faces];
        int kept = 0;
        for (int f = 0; f < faces; f++)
        {
            int v = full.triangles[f * 3];
            var towards = orthographic ? eye : eye - positions[v];
            if (Vector3.Dot(normals[v], towards) <= 0f) continue;
            keep[f] = true;
            kept++;
        }
        var p = new Vector3[kept * 3];
        var n = new Vector3[kept * 3];
        var c = new Color[kept * 3];
        var t = new int[kept * 3];
        int w = 0;
        for (int f = 0; f < faces; f++)
        {
            if (!keep[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = full.triangles[f * 3 + k];
                p[w] = positions[v]; n[w] = normals[v]; c[w] = colours[v]; t[w] = w;
                w++;
            }
        }
        facing.SetData(p, t, n, null, c);
    }
}
