using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using System.Numerics;

namespace Glintwhistle.Game.Cameras;

/// <summary>
/// The map camera. Drags pile up in <see cref="delta"/> and each physics step turns the planet
/// by a fixed share of what is left, so a flick keeps the globe turning and eases it to rest.
/// Choosing a city turns the planet until the city faces the camera, then the camera comes down
/// to the city's close-up; leaving flies it back out to the overview.
/// </summary>
public class CameraPlanetController : GameBehaviour, ISceneSingleton<CameraPlanetController>
{
    public const float FlightSeconds = 1f;
    /// <summary>Zoom units per notch of the wheel.</summary>
    public const float WheelZoomStep = 1.2f;
    /// <summary>Share of the way to the zoomed pose the camera moves each frame.</summary>
    public const float ZoomSmoothing = 0.2f;

    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static CameraPlanetController? instance => ISceneSingleton<CameraPlanetController>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static CameraPlanetController? In(GameLoop? loop) => ISceneSingleton<CameraPlanetController>.In(loop);

    /// <summary>Drag not yet turned into planet rotation, in y-up screen pixels.</summary>
    public Vector2 delta;
    public bool isFocusedOnCity;
    /// <summary>The camera's position over the whole planet; the wheel moves it nearer or further.</summary>
    public Vector3 cameraOffset = new(-3.3f, 0f, -18.5f);
    /// <summary>Degrees of planet rotation per 10 pixels of drag.</summary>
    public float sensitivity = 1.6f;
    /// <summary>Share of the remaining drag used per physics step.</summary>
    public float lerp = 0.12f;
    /// <summary>The nearest and furthest the overview camera may be from the planet's centre.</summary>
    public float minDistance = 11f, maxDistance = 26f;
    public PlanetCity? focusedCity;
    /// <summary>The city labels, hidden while a city is shown close up.</summary>
    public List<GameObject> citiesPins = new();
    public Transform? planet;

    int flights;

    /// <summary>The map camera's facing direction; labels turn to it.</summary>
    public static Vector3 Forward => instance is { IsDestroyed: false } c ? c.transform.forward : Vector3.UnitZ;

    /// <summary>True while a flight to or from a city is under way.</summary>
    public bool IsFlying => flights > 0;

    /// <summary>True while the camera rides on a city, from the start of its descent until it leaves.</summary>
    public bool IsAtCity => transform.parent != null;

    protected override void Start()
    {
        isFocusedOnCity = false;
        transform.position = cameraOffset;
    }

    public void Drag(Vector2 pointerDelta) => delta += pointerDelta;

    public override void FixedUpdate()
    {
        if (isFocusedOnCity || planet == null) return;
        var step = Vector2.Lerp(Vector2.Zero, delta, Mathf.Clamp01(lerp));
        Spin(step);
        delta -= step;
    }

    /// <summary>Turns the planet about its centre: a vertical drag about the camera's right, a sideways one about its up.</summary>
    void Spin(Vector2 step)
    {
        if (step == Vector2.Zero) return;
        var pitch = Quaternion.CreateFromAxisAngle(transform.right, step.Y / 10f * sensitivity * Mathf.Deg2Rad);
        var yaw = Quaternion.CreateFromAxisAngle(transform.up, step.X / -10f * sensitivity * Mathf.Deg2Rad);
        var turn = Quaternion.Concatenate(pitch, yaw);
        var centre = planet!.position;
        planet.rotation = Quaternion.Normalize(Quaternion.Concatenate(planet.rotation, turn));
        planet.position = planet.position.RotateAroundPivot(centre, turn);
    }

    /// <summary>Moves the overview camera nearer (positive notches) or further, within its limits.</summary>
    public void Zoom(float notches)
    {
        if (IsFlying || IsAtCity || notches == 0f) return;
        float distance = Mathf.Clamp(-cameraOffset.Z - notches * WheelZoomStep, minDistance, maxDistance);
        // The sideways offset keeps its share of the distance, so the globe stays where it sits on screen.
        float share = cameraOffset.Z == 0f ? 0f : cameraOffset.X / -cameraOffset.Z;
        cameraOffset = new Vector3(share * distance, cameraOffset.Y, -distance);
    }

    public override void LateUpdate()
    {
        if (IsFlying || IsAtCity) return;
        transform.position = AccessibilitySettings.ReducedMotion ? cameraOffset : Vector3.Lerp(transform.position, cameraOffset, ZoomSmoothing);
    }

    /// <summary>Turns the planet to the city, then brings the camera down to its close-up; the city's dialog opens at once.</summary>
    public void MoveToCity(PlanetCity city)
    {
        ArgumentNullException.ThrowIfNull(city);
        ShowCitiesPins(false);
        city.SetActive(false);
        focusedCity = city;
        // What is left of a flick would turn the globe away again once the flight ends.
        delta = Vector2.Zero;
        if (planet != null)
        {
            flights++;
            Tween.Kill(planet);
            planet.TweenRotate(city.rotation, FlightSeconds).SetEase(Ease.SineInOut).OnComplete(() =>
            {
                flights--;
                DescendTo(city);
            });
        }
        else DescendTo(city);
        if (city.isEvent) PlanetUIController.In(Loop)?.ShowEventDialog(city);
        else PlanetUIController.In(Loop)?.ShowCityDialog(city);
    }

    void DescendTo(PlanetCity city)
    {
        if (IsDestroyed || city.IsDestroyed) return;
        transform.SetParent(city.transform, true);
        var target = NearestAngles(transform.localEulerAngles, city.focusRotation);
        flights++;
        Tween.Kill(transform);
        transform.TweenLocalRotate(target, FlightSeconds).SetEase(Ease.SineInOut);
        transform.TweenLocalMove(city.focusPosition, FlightSeconds).SetEase(Ease.SineInOut).OnComplete(() => flights--);
    }

    /// <summary>Flies back out to the overview; the planet keeps the turn it has.</summary>
    public void MoveAwayFromCity()
    {
        ShowCitiesPins(true);
        transform.SetParent(null, true);
        Tween.Kill(transform);
        flights++;
        transform.TweenRotate(Vector3.Zero, FlightSeconds).SetEase(Ease.SineInOut);
        transform.TweenMove(cameraOffset, FlightSeconds).SetEase(Ease.SineInOut).OnComplete(() => flights--);
    }

    public void ShowCitiesPins(bool isShow)
    {
        foreach (var pin in citiesPins)
            if (!pin.IsDestroyed) pin.SetActive(isShow);
    }

    /// <summary>
    /// <paramref name="target"/> moved by whole turns, axis by axis, to within 180 degrees of
    /// <paramref name="current"/>, so the camera never turns the long way round.
    /// </summary>
    public static Vector3 NearestAngles(Vector3 current, Vector3 target)
    {
        return new Vector3(Near(current.X, target.X), Near(current.Y, target.Y), Near(current.Z, target.Z));

        static float Near(float now, float aim)
        {
            if (now - aim > 180f) aim += 360f;
            else if (aim - now > 180f) aim -= 360f;
            return aim;
        }
    }
}
