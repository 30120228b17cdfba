using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Numerics;

namespace Glintwhistle.Game.Cameras;

/// <summary>
/// The city's touch input behind the interface: a drag pans the camera, the mouse wheel zooms,
/// and a tap is cast as a ray into the clickable layer and turned, by the tag of what it hit,
/// into one city action. Panels and close-ups switch taps off while they are open. Only
/// gestures that began over no interface element arrive here.
/// </summary>
public class InputController : SceneSingleton<InputController>, IPointerClickHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Zoom units per notch of the wheel, times 100 (the camera divides by 100).</summary>
    public const float WheelZoomStep = 50f;
    /// <summary>The wheel counts as a pinch for this long after its last notch, so the zoom pull waits for the player.</summary>
    public const float WheelPinchSeconds = 0.4f;


    public UpdateUIController? updateUI;
    public ManagersShopUIBehavior? managersShopUI;
    float wheelPinchUntil = float.NegativeInfinity;

    bool takesTaps = true;

    /// <summary>A drag of this input is in progress.</summary>
    public bool IsDragging { get; set; }

    /// <summary>A pinch (or wheel zoom) of this input is in progress.</summary>
    public bool IsPinching { get; set; }

    /// <summary>Whether taps act on the city. Switching it either way ends a drag or pinch in progress.</summary>
    public bool TakesTaps
    {
        get => takesTaps;
        set
        {
            takesTaps = value;
            IsDragging = false;
            IsPinching = false;
        }
    }

    /// <summary>The scene's input under the names the camera and the dialogs are written in; false without input.</summary>
    public static bool Dragging { get => instance?.IsDragging ?? false; set => instance?.IsDragging = value; }
    public static bool Pinching { get => instance?.IsPinching ?? false; set => instance?.IsPinching = value; }
    public static bool Enabled { get => instance?.TakesTaps ?? false; set => instance?.TakesTaps = value; }

    protected override void OnEnable() => EventSystem.Ensure().AddSceneHandler(this);

    protected override void OnDisable() => EventSystem.current?.RemoveSceneHandler(this);

    protected override void Start()
    {
        IsDragging = false;
        TakesTaps = true;
    }

    Vector2? panFrom;
    bool panHeldBefore, panOverInterface;

    /// <summary>The kind of city object under the pointer (its tag), or null over nothing tappable or over the interface.</summary>
    public string? HoveredTag { get; private set; }
    /// <summary>The sales point under the pointer, if any.</summary>
    public SalesPointController? HoveredPoint { get; private set; }

    public override void Update()
    {
        PanWithOtherButtons();
        Hover();
        if (IsPinching && wheelPinchUntil > float.NegativeInfinity && Time.unscaledTime >= wheelPinchUntil)
        {
            IsPinching = false;
            wheelPinchUntil = float.NegativeInfinity;
        }
    }

    // The right and middle buttons only pan: they drag the view as the left button does, without ever tapping.
    void PanWithOtherButtons()
    {
        bool held = Input.GetMouseButton(1);
        if (!held || !TakesTaps)
        {
            if (panFrom != null) IsDragging = false;
            panFrom = null;
            panHeldBefore = held;
            return;
        }
        var at = Input.mousePosition;
        // A press that went down over the interface belongs to it until the button comes up.
        if (!panHeldBefore) panOverInterface = EventSystem.IsPointerOverUI;
        panHeldBefore = true;
        if (panOverInterface) return;
        if (panFrom == null)
        {
            panFrom = at;
            return;
        }
        var delta = at - panFrom.Value;
        panFrom = at;
        if (delta == Vector2.Zero) return;
        IsDragging = true;
        CameraController.In(Loop)?.Drag(delta);
    }

    // What lies under a resting pointer: a hand over anything a tap acts on.
    void Hover()
    {
        HoveredTag = null;
        HoveredPoint = null;
        if (!TakesTaps || EventSystem.IsPointerOverUI || IsDragging || Input.GetMouseButton(0)) return;
        var camera = CameraController.MainCamera ?? Camera.main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, CityShape.ClickableMask)) return;
        HoveredTag = hit.tag;
        HoveredPoint = OwnerOf(hit);
        if (Loop.WindowControl is { } window) window.Cursor = CursorShape.Hand;
    }

    public void OnDrag(PointerEventData eventData)
    {
        IsDragging = true;
        // Our pointer deltas are y-down screen pixels; only x pans, so the sign of y does not matter.
        CameraController.In(Loop)?.Drag(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        IsPinching = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        var cam = CameraController.In(Loop);
        if (cam == null || cam.focused) return;
        IsPinching = true;
        wheelPinchUntil = Time.unscaledTime + WheelPinchSeconds;
        cam.Zoom(eventData.scrollDelta.Y * WheelZoomStep);
    }

    public void OnPointerClick(PointerEventData eventData) => Tap(eventData.position);

    /// <summary>Acts on a tap at a y-down screen point, unless taps are off or a gesture is under way.</summary>
    public void Tap(Vector2 screen)
    {
        if (!TakesTaps || IsDragging || IsPinching) return;
        var camera = CameraController.MainCamera ?? Camera.main;
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, CityShape.ClickableMask)) return;
        Act(hit);
    }

    void Act(RaycastHit hit)
    {
        var city = this.Session.CityLevel.Current;
        switch (hit.tag)
        {
            case CityShape.PedestalTag:
                // A pedestal for sale answers a tap anywhere on it with its offer, as its sign does.
                if (OwnerOf(hit) is { IsEnabled: false, CanBuy: true } forSale) OpenPedestal(forSale);
                else if (city != null && OwnerOf(hit) is { } pedestal) city.PedestalClicked(pedestal, hit.point);
                break;
            case CityShape.EntranceTag:
                city?.EntranceClick(hit.point);
                break;
            case CityShape.PromotionTag:
                city?.ShowPromotion();
                break;
            case CityShape.PedestalSignTag:
                OpenPedestal(OwnerOf(hit));
                break;
            case CityShape.RepairPointRoadTag:
                if (OwnerOf(hit) is { IsEnabled: false, CanBuy: true } bayForSale) OpenRepairPoint(bayForSale);
                else if (city != null && OwnerOf(hit) is { } road) city.RepairRoadClicked(road, hit.point);
                break;
            case CityShape.RepairPointTag:
                OpenRepairPoint(OwnerOf(hit));
                break;
            case CityShape.ManagerTag:
                managersShopUI?.ShowAtDesk();
                break;
        }
    }

    /// <summary>What a tap on the point's sign does: the upgrade sheet in a close-up, or the offer to buy it.</summary>
    public void OpenPoint(SalesPointController point)
    {
        if (point is RepairPointController) OpenRepairPoint(point);
        else OpenPedestal(point);
    }

    void OpenPedestal(SalesPointController? pedestal)
    {
        if (pedestal == null) return;
        if (pedestal.IsEnabled)
        {
            // The close-up is for the upgrade sheet: no sheet, no close-up, and it ends with the sheet.
            if (!ShowUpgradeSheet(pedestal)) return;
            CameraController.In(Loop)?.FocuseOnPedestal(pedestal, UpgradeSheetOpen);
            return;
        }
        if (pedestal.CanBuy) this.Session.CityLevel.Current?.ShowBuyPanel(pedestal);
    }

    void OpenRepairPoint(SalesPointController? repairPoint)
    {
        if (repairPoint == null) return;
        if (repairPoint.IsEnabled)
        {
            if (!ShowUpgradeSheet(repairPoint)) return;
            CameraController.In(Loop)?.FocuseOnRepairPoint(repairPoint, UpgradeSheetOpen);
            return;
        }
        if (!repairPoint.CanBuy) return;
        var camera = CameraController.In(Loop);
        camera?.FocuseOnRepairPoint(repairPoint, BuyPanelOpen);
        this.Session.CityLevel.Current?.ShowBuyPanel(repairPoint);
        // Nothing came up to buy it with: fly straight back rather than leave the player in a dimmed close-up.
        if (camera != null && camera.focused && !BuyPanelOpen()) CameraController.Unfocuse();
    }

    bool ShowUpgradeSheet(SalesPointController point)
    {
        if (updateUI == null) return false;
        updateUI.ShowPedestalPanel(point);
        return updateUI.PanelActive;
    }

    bool UpgradeSheetOpen() => updateUI is { PanelActive: true };

    bool BuyPanelOpen() => BuyPedestalUIController.In(Loop) is { IsOpen: true };

    /// <summary>The sales point a tapped collider belongs to: on its parent, or further up.</summary>
    static SalesPointController? OwnerOf(RaycastHit hit)
    {
        var parent = hit.transform.parent;
        return parent?.gameObject.GetComponentInParent<SalesPointController>() ?? hit.gameObject.GetComponentInParent<SalesPointController>();
    }
}
