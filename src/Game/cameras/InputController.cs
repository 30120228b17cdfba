using System.Numerics;
using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Cameras;

/// <summary>
/// The city's touch input behind the interface: a drag pans the camera, the mouse wheel zooms,
/// and a tap is cast as a ray into the clickable layer and turned, by the tag of what it hit,
/// into one city action. Panels and close-ups switch taps off while they are open. Only
/// gestures that began over no interface element arrive here.
/// </summary>
public class InputController : Behaviour, IPointerClickHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The layer whose mask is 512: everything a tap can act on.</summary>
    public const int ClickableLayer = 9;
    public const int ClickableMask = 1 << ClickableLayer;
    /// <summary>Zoom units per notch of the wheel, times 100 (the camera divides by 100).</summary>
    public const float WheelZoomStep = 50f;
    /// <summary>The wheel counts as a pinch for this long after its last notch, so the zoom pull waits for the player.</summary>
    public const float WheelPinchSeconds = 0.4f;

    public const string PedestalTag = "Pedestal";
    public const string EntranceTag = "Entrance";
    public const string PromotionTag = "Promotion";
    public const string PedestalSignTag = "PedestalSign";
    public const string RepairPointRoadTag = "RepairPointRoad";
    public const string RepairPointTag = "RepairPoint";
    public const string ManagerTag = "Manager";

    public static InputController? instance;

    public UpdateUIController? updateUI;
    public ManagersShopUIBehavior? managersShopUI;
    public bool isEnabled = true;

    float wheelPinchUntil = float.NegativeInfinity;

    public static bool Dragging { get; set; }
    public static bool Pinching { get; set; }

    /// <summary>Whether taps act on the city. Switching it either way ends a drag or pinch in progress.</summary>
    public static bool Enabled
    {
        get => instance?.isEnabled ?? false;
        set
        {
            if (instance != null) instance.isEnabled = value;
            Dragging = false;
            Pinching = false;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => EventSystem.Ensure().AddSceneHandler(this);

    protected override void OnDisable() => EventSystem.current?.RemoveSceneHandler(this);

    protected override void Start()
    {
        instance = this;
        Dragging = false;
        Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (Pinching && wheelPinchUntil > float.NegativeInfinity && Time.unscaledTime >= wheelPinchUntil)
        {
            Pinching = false;
            wheelPinchUntil = float.NegativeInfinity;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        Dragging = true;
        // Our pointer deltas are y-down screen pixels; only x pans, so the sign of y does not matter.
        CameraController.instance?.Drag(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Dragging = false;
        Pinching = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        var cam = CameraController.instance;
        if (cam == null || cam.focused) return;
        Pinching = true;
        wheelPinchUntil = Time.unscaledTime + WheelPinchSeconds;
        cam.Zoom(eventData.scrollDelta.Y * WheelZoomStep);
    }

    public void OnPointerClick(PointerEventData eventData) => Tap(eventData.position);

    /// <summary>Acts on a tap at a y-down screen point, unless taps are off or a gesture is under way.</summary>
    public void Tap(Vector2 screen)
    {
        if (!Enabled || Dragging || Pinching) return;
        var camera = CameraController.MainCamera ?? Camera.main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, ClickableMask)) return;
        Act(hit);
    }

    void Act(RaycastHit hit)
    {
        var city = CityLevel.Current;
        switch (hit.tag)
        {
            case PedestalTag:
                if (city != null && OwnerOf(hit) is { } pedestal) city.PedestalClicked(pedestal, hit.point);
                break;
            case EntranceTag:
                city?.EntranceClick(hit.point);
                break;
            case PromotionTag:
                city?.ShowPromotion();
                break;
            case PedestalSignTag:
                OpenPedestal(OwnerOf(hit));
                break;
            case RepairPointRoadTag:
                if (city != null && OwnerOf(hit) is { } road) city.RepairRoadClicked(road, hit.point);
                break;
            case RepairPointTag:
                OpenRepairPoint(OwnerOf(hit));
                break;
            case ManagerTag:
                managersShopUI?.ShowAtDesk();
                break;
        }
    }

    void OpenPedestal(SalesPointController? pedestal)
    {
        if (pedestal == null) return;
        if (pedestal.IsEnabled)
        {
            updateUI?.ShowPedestalPanel(pedestal);
            CameraController.instance?.FocuseOnPedestal(pedestal);
            return;
        }
        if (pedestal.CanBuy) CityLevel.Current?.ShowBuyPanel(pedestal);
    }

    void OpenRepairPoint(SalesPointController? repairPoint)
    {
        if (repairPoint == null) return;
        if (repairPoint.IsEnabled)
        {
            updateUI?.ShowPedestalPanel(repairPoint);
            CameraController.instance?.FocuseOnRepairPoint(repairPoint);
            return;
        }
        if (!repairPoint.CanBuy) return;
        CameraController.instance?.FocuseOnRepairPoint(repairPoint);
        CityLevel.Current?.ShowBuyPanel(repairPoint);
    }

    /// <summary>The sales point a tapped collider belongs to: on its parent, or further up.</summary>
    static SalesPointController? OwnerOf(RaycastHit hit)
    {
        var parent = hit.transform.parent;
        return parent?.gameObject.GetComponentInParent<SalesPointController>() ?? hit.gameObject.GetComponentInParent<SalesPointController>();
    }
}
