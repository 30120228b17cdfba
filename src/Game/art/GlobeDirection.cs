using System.Numerics;

namespace Glintwhistle.Game.Art;

/// <summary>
/// Latitude and longitude on the globe as directions from its centre. With the globe unturned,
/// latitude 0 and longitude 0 face the map camera (−z), north is up (+y) and east is to the
/// camera's right (+x).
/// </summary>
public static class GlobeDirection
{
    public static Vector3 From(float latitude, float longitude)
    {
        float lat = latitude * MathF.PI / 180f, lon = longitude * MathF.PI / 180f;
        return new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon));
    }

    public static float Latitude(Vector3 direction) => MathF.Asin(Math.Clamp(Vector3.Normalize(direction).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The way north along the surface at <paramref name="direction"/>; at a pole, the way towards longitude 0.</summary>
    public static Vector3 North(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var north = Vector3.UnitY - d * d.Y;
        return north.LengthSquared() > 1e-6f ? Vector3.Normalize(north) : new Vector3(0, 0, -MathF.Sign(d.Y));
    }

    /// <summary>The turn that brings <paramref name="direction"/> to face the camera (−z) with north up.</summary>
    public static Quaternion FacingCamera(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var look = Glintwhistle.Engine.Rotation.LookRotation(-d, North(d));
        return Quaternion.Normalize(Quaternion.Inverse(look));
    }

    /// <summary>The turn of an object standing on the surface at <paramref name="direction"/>: up along the surface normal, forward to the north.</summary>
    public static Quaternion Standing(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        return Glintwhistle.Engine.Rotation.LookRotation(North(d), d);
    }
}
