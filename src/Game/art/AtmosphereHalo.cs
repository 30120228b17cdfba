using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Keeps the planet's air glow facing the camera and sized to the globe's outline as the camera
/// sees it: a haze ring just outside the rim, and a softer one laid over the rim's edge in front.
/// </summary>
public sealed class AtmosphereHalo : GameBehaviour
{
    /// <summary>How far in front of the planet's centre the rim haze floats, in planet radii.</summary>
    public const float RimDepth = 0.8f;

    public Transform? planet;
    public Transform? outer;
    public Transform? rim;
    public float radius = PlanetModel.Radius;

    public override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null || planet == null) return;
        var eye = camera.transform.position;
        var centre = planet.position;
        var toCentre = centre - eye;
        float distance = toCentre.Length();
        if (distance <= radius * 1.05f) return;
        var facing = Rotation.LookRotation(toCentre / distance, camera.transform.up);
        // The outline of a ball seen in perspective is a little wider than the ball on the plane through its centre.
        float outline = radius * distance / MathF.Sqrt(distance * distance - radius * radius);
        Place(outer, centre, facing, outline / radius);
        float depth = radius * RimDepth;
        Place(rim, centre - toCentre / distance * depth, facing, outline / radius * (distance - depth) / distance);
    }

    static void Place(Transform? t, Vector3 at, Quaternion facing, float scale)
    {
        if (t == null) return;
        t.position = at;
        t.rotation = facing;
        t.localScale = new Vector3(scale, scale, 1f);
    }
}
