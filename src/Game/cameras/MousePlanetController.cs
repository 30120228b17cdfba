using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Planet;
using System.Numerics;

namespace Glintwhistle.Game.Cameras;

/// <summary>
/// The pointer over the globe: drags turn the planet, the wheel zooms, and a press released
/// without any drag is a tap, cast as a ray at the pins. Only gestures that began over no
/// interface element arrive here.
/// </summary>
public class MousePlanetController : GameBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    public CameraPlanetController? cameraController;
    public bool isBeingDragged;

    protected override void OnEnable() => EventSystem.Ensure().AddSceneHandler(this);

    protected override void OnDisable() => EventSystem.current?.RemoveSceneHandler(this);

    public void OnPointerDown(PointerEventData eventData) => isBeingDragged = false;

    public void OnDrag(PointerEventData eventData)
    {
        // The turning rules count y upwards; the pointer counts it down the screen.
        cameraController?.Drag(new Vector2(eventData.delta.X, -eventData.delta.Y));
        isBeingDragged = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isBeingDragged) return;
        // While the camera is on its way to a city, or at one, its dialog is what the player answers.
        if (cameraController is { IsFlying: true } or { IsAtCity: true }) return;
        var city = CityUnder(eventData.position);
        if (city == null || (city.isLocked && !city.canBeUnlocked)) return;
        PlanetUIController.SetBackground(city);
        city.GetClicked();
    }

    public void OnScroll(PointerEventData eventData) => cameraController?.Zoom(eventData.scrollDelta.Y);

    /// <summary>The pin the pointer is over, if the first thing the ray meets is one; the globe hides the pins behind it.</summary>
    public static PlanetCity? CityUnder(Vector2 screen)
    {
        var camera = Camera.main;
        if (camera == null) return null;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit)) return null;
        return hit.collider?.gameObject.GetComponent<PlanetCity>();
    }
}
