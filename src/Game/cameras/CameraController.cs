using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Collections;
using System.Numerics;

namespace Glintwhistle.Game.Cameras;

/// <summary>
/// The city's orthographic camera: eases towards where it is sent, keeps within the area on
/// screen (showroom or service), pans when the city is dragged and flies in to a close-up of a
/// sales point or the manager desk while its panel is open. The pulls are fixed fractions per
/// frame, not per second, so the feel is the same however the frame time varies.
/// </summary>
public class CameraController : SceneSingleton<CameraController>
{
    public const float Pull = 0.125f;
    public const float AreaPull = 0.05f;
    public const float Overshoot = 5f;
    public const float DragUnitsPerPixel = 2f / 100f;
    public const float MinZoom = 6f, MaxZoom = 9f;
    public const float ZoomCeiling = 10f, ZoomReset = 8f, ZoomFloor = 5f;
    public const float FlySeconds = 0.6f;
    public const float CloseUpSize = 2f;
    public const float ShiftSeconds = 1f;


    public Camera? mainCamera;
    public Vector3 desiredPosition;
    public float desiredZoom;
    public bool focused;

    public int repairMinX, repairMaxX, repairMinY, repairMaxY;
    public int shopMinX, shopMaxX, shopMinY, shopMaxY;

    public Vector3 unfocusedPosition;
    public Vector3 unfocusedRotation;
    public float unfocusedSize;

    Routine? flyIn, flyOut;
    // What keeps the close-up open (usually "its dialog is showing"); none means it lasts until Unfocuse.
    Func<bool>? heldWhile;
    bool started;

    public static Camera? MainCamera => instance?.mainCamera;

    /// <summary>True while the fly-out of a close-up is still running.</summary>
    public bool IsFlyingOut => flyOut is { IsRunning: true };

    protected override void Awake() => mainCamera = gameObject.GetComponent<Camera>();

    protected override void Start()
    {
        if (started) return;
        started = true;
        mainCamera = gameObject.GetComponent<Camera>();
        desiredZoom = mainCamera?.orthographicSize ?? MinZoom;
        desiredPosition = transform.position;
    }

    bool ShowroomOnScreen => this.Session.CityLevel.Current?.IsShopOpen ?? true;
    int MinX => ShowroomOnScreen ? shopMinX : repairMinX;
    int MaxX => ShowroomOnScreen ? shopMaxX : repairMaxX;

    public override void Update()
    {
        if (focused)
        {
            ReleaseUnheldCloseUp();
            return;
        }
        if (InputController.In(Loop) is not { IsDragging: true })
        {
            if (desiredPosition.X > MaxX) desiredPosition.X = Mathf.Lerp(desiredPosition.X, MaxX, Pull);
            if (desiredPosition.X < MinX) desiredPosition.X = Mathf.Lerp(desiredPosition.X, MinX, Pull);
        }
        if (InputController.In(Loop) is not { IsPinching: true })
        {
            if (desiredZoom > MaxZoom) desiredZoom = Mathf.Lerp(desiredZoom, MaxZoom, Pull);
            if (desiredZoom < MinZoom) desiredZoom = Mathf.Lerp(desiredZoom, MinZoom, Pull);
        }
        // With less motion the camera is where it is going at once, rather than gliding there.
        bool still = AccessibilitySettings.ReducedMotion;
        float pull = still ? 1f : Pull, areaPull = still ? 1f : AreaPull;
        var p = transform.position;
        transform.position = new Vector3(
            Mathf.Lerp(p.X, desiredPosition.X, pull),
            Mathf.Lerp(p.Y, desiredPosition.Y, pull),
            Mathf.Lerp(p.Z, desiredPosition.Z, areaPull));
        if (mainCamera != null && desiredZoom != mainCamera.orthographicSize)
            mainCamera.orthographicSize = Mathf.Lerp(mainCamera.orthographicSize, desiredZoom, pull);
    }

    /// <summary>Pans by a drag's screen delta; dragging right moves the view left. Stops 5 units past the area's ends.</summary>
    public void Drag(Vector2 delta)
    {
        if (focused) return;
        float x = desiredPosition.X - delta.X * DragUnitsPerPixel;
        desiredPosition.X = MathF.Max(MathF.Min(x, MaxX + Overshoot), MinX - Overshoot);
    }

    /// <summary>Zooms by a gesture's delta; far past the limit it snaps back to a comfortable size rather than to the limit.</summary>
    public void Zoom(float delta)
    {
        if (focused) return;
        float z = desiredZoom - delta / 100f;
        if (z > ZoomCeiling) z = ZoomReset;
        desiredZoom = MathF.Max(z, ZoomFloor);
    }

    public void ToRepair() => desiredPosition.Z = repairMinY;
    public void ToShop() => desiredPosition.Z = shopMaxY;

    /// <summary>
    /// Flies in to <paramref name="pedestal"/>. With <paramref name="heldWhile"/> the close-up lasts
    /// only while it holds: once it stops holding (the dialog it was for never opened, or closed
    /// without saying so) the camera flies back by itself, so a close-up can never strand the player.
    /// </summary>
    public void FocuseOnPedestal(SalesPointController pedestal, Func<bool>? heldWhile = null)
    {
        if (focused && flyOut != null)
        {
            StopCoroutine(flyOut);
            flyOut = null;
        }
        var x = pedestal.transform.position.X;
        BeginFocus(new Vector3(x + 3f, 3f, -20f), new Vector3(10f, -15f, 0f), heldWhile);
    }

    /// <summary>Flies in to <paramref name="repairPoint"/>; <paramref name="heldWhile"/> as for <see cref="FocuseOnPedestal"/>.</summary>
    public void FocuseOnRepairPoint(SalesPointController repairPoint, Func<bool>? heldWhile = null)
    {
        var x = repairPoint.transform.position.X;
        BeginFocus(new Vector3(x + 6f, 5f, 20f), new Vector3(10f, -15f, 0f), heldWhile);
    }

    public void FocuseOnManager(Component manager, Func<bool>? heldWhile = null)
        => BeginFocus(new Vector3(7.5f, 2.1f, -7.2f), new Vector3(12.5f, -45f, 0f), heldWhile);

    void BeginFocus(Vector3 position, Vector3 rotation, Func<bool>? keeper)
    {
        // A dialog that focuses again on opening (the buying panel does) keeps the keeper its opener gave.
        if (keeper != null || !focused || IsFlyingOut) heldWhile = keeper;
        InputController.In(Loop)?.TakesTaps = false;
        focused = true;
        GameUIController.In(Loop)?.Dim();
        StopCoroutine(flyIn);
        flyIn = StartCoroutine(FlyIn(position, rotation));
    }

    IEnumerator FlyIn(Vector3 finalPosition, Vector3 finalRotation)
    {
        float time = 0f;
        unfocusedPosition = transform.position;
        unfocusedRotation = Signed(transform.eulerAngles);
        unfocusedSize = mainCamera?.orthographicSize ?? desiredZoom;
        var startRotation = unfocusedRotation;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            time += Time.fixedDeltaTime;
            float e = Easing.Evaluate(Ease.SineInOut, FlightDone(time));
            Pose(Vector3.Lerp(unfocusedPosition, finalPosition, e), Vector3.Lerp(startRotation, finalRotation, e), Mathf.Lerp(unfocusedSize, CloseUpSize, e));
            if (e >= 1f) break;
        }
        flyIn = null;
    }

    /// <summary>Leaves the close-up: undims at once and flies back to the pose the close-up started from.</summary>
    public static void Unfocuse()
    {
        GameUIController.UnblurBackground();
        var cam = instance;
        if (cam == null) return;
        cam.heldWhile = null;
        cam.StopCoroutine(cam.flyIn);
        cam.flyIn = null;
        cam.StopCoroutine(cam.flyOut);
        cam.flyOut = cam.StartCoroutine(cam.FlyOut());
    }

    IEnumerator FlyOut()
    {
        float time = 0f;
        var from = transform.position;
        // Both ends signed, so the yaw turns the short way back (a close-up at -15 reads back as 345).
        var fromRotation = Signed(transform.eulerAngles);
        var toRotation = Signed(unfocusedRotation);
        unfocusedRotation = toRotation;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            time += Time.fixedDeltaTime;
            float e = Easing.Evaluate(Ease.SineInOut, FlightDone(time));
            Pose(Vector3.Lerp(from, unfocusedPosition, e), Vector3.Lerp(fromRotation, toRotation, e), Mathf.Lerp(CloseUpSize, unfocusedSize, e));
            if (e >= 1f) break;
        }
        flyOut = null;
        focused = false;
        InputController.In(Loop)?.TakesTaps = true;
    }

    /// <summary>How far a close-up flight is after <paramref name="time"/> seconds, 0 to 1; with less motion it is there at once.</summary>
    static float FlightDone(float time) => AccessibilitySettings.ReducedMotion ? 1f : Mathf.Clamp01(time / FlySeconds);

    void ReleaseUnheldCloseUp()
    {
        if (heldWhile == null || IsFlyingOut || heldWhile()) return;
        Unfocuse();
    }

    /// <summary>Slides the close-up sideways to another sales point; the pose to return to stays the first one.</summary>
    public void ShiftTo(SalesPointController target)
    {
        float x = target.transform.position.X + 3f;
        Tween.Kill(this);
        if (AccessibilitySettings.ReducedMotion)
        {
            transform.position = transform.position with { X = x };
            return;
        }
        Tween.To(() => transform.position.X, v => transform.position = transform.position with { X = v }, x, ShiftSeconds)
            .SetEase(Ease.SineInOut).SetTarget(this);
    }

    void Pose(Vector3 position, Vector3 euler, float size)
    {
        transform.position = position;
        transform.eulerAngles = euler;
        if (mainCamera != null) mainCamera.orthographicSize = size;
    }

    static Vector3 Signed(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

    static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
