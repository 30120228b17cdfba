using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Looks along its transform's forward (+z) in the game's left-handed world. Screen points are
/// pixels from the top left with y down, as <see cref="Input"/> reports them; viewport points
/// are the same divided by the screen size (0..1, y down). A point's z is its distance in front
/// of the camera along the forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.53f, 0.72f, 0.88f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float depth
    {
        get => depthValue;
        set
        {
            depthValue = value;
            if (gameObjectOrNull is { } go) go.loop.cameraChanges++;
        }
    }
    float depthValue;
    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>How fast distant things fade into the background colour; 0 for no fog.</summary>
    public float fogDensity { get; set; } = 0.004f;

    public int pixelWidth => Math.Max(1, Loop.ScreenWidth);
    public int pixelHeight => Math.Max(1, Loop.ScreenHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The running loop's enabled camera tagged "MainCamera", else its enabled camera of lowest depth.</summary>
    public static Camera? main => GameLoop.Current.MainCamera;

    public static int allCamerasCount => GameLoop.Current.cameras.Count;

    protected override void OnEnable()
    {
        if (!Loop.cameras.Contains(this)) Loop.cameras.Add(this);
        Loop.cameraChanges++;
    }

    protected override void OnDisable()
    {
        Loop.cameras.Remove(this);
        Loop.cameraChanges++;
    }

    /// <summary>World to camera space (row vectors): the camera at the origin looking along +z, y up, x right. Scale is ignored.</summary>
    // The inverse of the camera's pose, kept until its transform (or one above it) changes:
    // labels and bars project a point through it many times a frame.
    Matrix4x4 worldToCamera;
    int worldToCameraVersion = -1;
    Transform? worldToCameraOf;

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            if (worldToCameraVersion == t.version && ReferenceEquals(worldToCameraOf, t)) return worldToCamera;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            worldToCamera = Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
            // Read after the pose: reading it brings the transform's chain up to date.
            worldToCameraVersion = t.version;
            worldToCameraOf = t;
            return worldToCamera;
        }
    }

    float TanHalfFov => MathF.Tan(Mathf.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = p.X / (orthographicSize * aspect);
            ny = p.Y / orthographicSize;
        }
        else
        {
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * TanHalfFov * aspect);
            ny = p.Y / (z * TanHalfFov);
        }
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        if (orthographic) return ray.origin + ray.direction * viewport.Z;
        // The ray leaves the camera; z counts along the forward axis, not along the ray.
        float along = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (viewport.Z / MathF.Max(along, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = 1f - viewport.Y * 2f;
        var rot = transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (orthographic)
        {
            var origin = transform.position + right * (nx * orthographicSize * aspect) + up * (ny * orthographicSize);
            return new Ray(origin, forward);
        }
        var dir = forward + right * (nx * TanHalfFov * aspect) + up * (ny * TanHalfFov);
        return new Ray(transform.position, dir);
    }

    /// <summary>The ray from the camera through a screen pixel (y down), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));

    /// <summary>The planes around the visible volume, in world space.</summary>
    public Frustum GetFrustum()
    {
        float a = aspect, n = nearClipPlane, f = farClipPlane;
        Plane l, r, b, t;
        if (orthographic)
        {
            float w = orthographicSize * a, h = orthographicSize;
            l = new Plane(1, 0, 0, w); r = new Plane(-1, 0, 0, w);
            b = new Plane(0, 1, 0, h); t = new Plane(0, -1, 0, h);
        }
        else
        {
            float th = TanHalfFov, tw = th * a;
            l = Normalized(1, 0, tw); r = Normalized(-1, 0, tw);
            b = Normalized(0, 1, th); t = Normalized(0, -1, th);
        }
        var nearPlane = new Plane(0, 0, 1, -n);
        var farPlane = new Plane(0, 0, -1, f);
        var rot = transform.rotation; var pos = transform.position;
        return new Frustum(ToWorld(l), ToWorld(r), ToWorld(b), ToWorld(t), ToWorld(nearPlane), ToWorld(farPlane));

        Plane ToWorld(Plane p)
        {
            var nw = Vector3.Transform(p.Normal, rot);
            return new Plane(nw, p.D - Vector3.Dot(nw, pos));
        }
    }

    static Plane Normalized(float x, float y, float z)
    {
        var v = Vector3.Normalize(new Vector3(x, y, z));
        return new Plane(v, 0);
    }
}
