using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Routes the pointer UI-first. Once per frame, after input is read and before any update, it
/// finds the topmost UI graphic under the pointer (see <see cref="UiRenderSystem.Raycast"/>) and
/// sends enter/exit, press, release, click, drag and scroll events to the nearest handler on that
/// object or its parents. A press that begins over no UI belongs to the 3D scene for its whole
/// gesture: its events go to the handlers added with <see cref="AddSceneHandler"/> and its state
/// is in <see cref="scenePointer"/>.
/// <para>
/// A press becomes a drag once the pointer is more than <see cref="pixelDragThreshold"/> pixels
/// from where it went down; a click is sent on release only when no drag began and the release
/// is over the object that took the press.
/// </para>
/// <para>
/// The back key (Escape) is read through <see cref="BackPressedThisFrame"/>: it is the raw key
/// unless a focused text field used it to cancel its edit, so backing out of a typing field never
/// also closes the dialog around it. <see cref="Input.BackPressed"/> stays the raw key.
/// </para>
/// </summary>
public sealed class EventSystem : ILoopSystem
{
    readonly PointerEventData pointer;
    readonly BaseEventData selectionData;
    readonly List<GameObject> hoverChain = new();
    readonly List<GameObject> newChain = new();
    readonly List<IEventSystemHandler> sceneHandlers = new();
    readonly List<IEventSystemHandler> sceneScratch = new();
    readonly ScenePointer scene = new();
    bool gesture, gestureOnScene, dragBegan;
    Vector2 lastDragPosition;
    GameObject? clickTarget;
    GameObject? selected;
    bool selecting;
    bool overUI;
    bool backConsumed, backPressed, typing;
    // The last ray through the interface, kept while neither the pointer nor the interface moves.
    RaycastResult lastHit;
    Vector2 lastHitPosition;
    int lastHitChanges;
    GameLoop? lastHitLoop;
    readonly GameLoop loop;

    EventSystem(GameLoop loop)
    {
        this.loop = loop;
        pointer = new PointerEventData(this);
        selectionData = new BaseEventData(this);
    }

    public LoopPhase Phase => LoopPhase.EarlyUpdate;

    /// <summary>The running loop's event system, or null when none was added.</summary>
    public static EventSystem? current => GameLoop.HasCurrent ? GameLoop.Current.GetSystem<EventSystem>() : null;

    /// <summary>The running loop's event system, added on first use.</summary>
    public static EventSystem Ensure()
    {
        var loop = GameLoop.Current;
        var system = loop.GetSystem<EventSystem>();
        if (system != null) return system;
        system = new EventSystem(loop);
        loop.AddSystem(system);
        return system;
    }

    /// <summary>True when the pointer is over a UI graphic that catches presses.</summary>
    public static bool IsPointerOverUI => current?.overUI ?? false;

    /// <summary>A text field had the keyboard when this frame's keys arrived: every key of the frame is its.</summary>
    public static bool TextFieldHasKeyboard => current?.typing ?? false;

    /// <summary>Escape was pressed this frame and no focused text field took it.</summary>
    public static bool BackPressedThisFrame => current?.backPressed ?? Input.BackPressed;

    /// <summary>Pixels the pointer may move from the press point before the press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => selected;
    public ScenePointer scenePointer => scene;
    public bool IsPointerOverGameObject() => overUI;

    /// <summary>The topmost UI graphic under a y-down screen point, if any.</summary>
    public RaycastResult RaycastUI(Vector2 screen)
        => GameLoop.Current.GetSystem<UiRenderSystem>()?.Raycast(screen) ?? new RaycastResult(null, screen);

    /// <summary>
    /// Receives the events of gestures that began over no UI (the city's touch input). The
    /// handler gets whichever of the pointer interfaces it implements; a switched-off component
    /// gets nothing until it is on again.
    /// </summary>
    public void AddSceneHandler(IEventSystemHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!sceneHandlers.Contains(handler)) sceneHandlers.Add(handler);
    }

    public void RemoveSceneHandler(IEventSystemHandler handler) => sceneHandlers.Remove(handler);

    /// <summary>Makes <paramref name="go"/> the selected object (keyboard focus), telling the old and new ones.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting || go == selected) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = go;
            selectionData.Reset();
            if (old != null) Execute<IDeselectHandler, BaseEventData>(old, selectionData, static (h, d) => h.OnDeselect(d));
            if (go != null) Execute<ISelectHandler, BaseEventData>(go, selectionData, static (h, d) => h.OnSelect(d));
        }
        finally { selecting = false; }
    }

    /// <summary>A focused text field took this frame's Escape.</summary>
    internal void ConsumeBack() => backConsumed = true;

    public void Tick()
    {
        var pos = Input.mousePosition;
        pointer.Reset();
        var hit = PointerHit(pos);
        pointer.position = pos;
        pointer.pointerCurrentRaycast = hit;
        overUI = hit.isValid;
        scene.BeginFrame(pos);

        UpdateHover(hit.gameObject);
        // A hand over what a click acts on; the scene's input may ask for one later in the frame.
        HoveredClickable = hit.gameObject != null && FindHandler<IPointerClickHandler>(hit.gameObject) is { } clickable && IsUsable(clickable);
        if (loop.WindowControl is { } window) window.Cursor = HoveredClickable ? CursorShape.Hand : CursorShape.Arrow;
        if (Input.GetMouseButtonDown(0))
        {
            if (gesture) Release(hit);
            Press(hit);
        }
        if (gesture) Move(pos);
        // A release can be lost (focus change); a pointer that is up ends the gesture either way.
        if (gesture && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))) Release(hit);
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f) Scroll(hit, wheel);

        backConsumed = false;
        // Keys a field reads this frame (Enter ending the edit among them) are not also shortcuts.
        typing = selected != null && !selected.IsDestroyed && selected.GetComponent<InputField>() is { isFocused: true };
        UpdateSelected();
        backPressed = Input.BackPressed && !backConsumed;
    }

    // The ray through the interface under the pointer, cast again only when the pointer moved or
    // something it tests changed since the last cast (the loop counts those changes).
    RaycastResult PointerHit(Vector2 pos)
    {
        var loop = GameLoop.Current;
        var ui = loop.GetSystem<UiRenderSystem>();
        if (ui == null) return new RaycastResult(null, pos);
        ui.DriveRoots();
        if (lastHitLoop == loop && pos == lastHitPosition && loop.interfaceChanges == lastHitChanges) return lastHit;
        lastHit = ui.Raycast(pos);
        lastHitPosition = pos;
        // Read after the cast: laying the interface out for it may itself have moved a rect.
        lastHitChanges = loop.interfaceChanges;
        lastHitLoop = loop;
        return lastHit;
    }

    void Press(RaycastResult hit)
    {
        gesture = true;
        dragBegan = false;
        lastDragPosition = pointer.position;
        pointer.pressPosition = pointer.position;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pointerPressRaycast = hit;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickTarget = null;

        if (!hit.isValid)
        {
            gestureOnScene = true;
            pointer.isScenePointer = true;
            SetSelectedGameObject(null);
            scene.Press(pointer.position);
            DispatchScene<IPointerDownHandler>(static (h, d) => h.OnPointerDown(d));
            return;
        }

        gestureOnScene = false;
        pointer.isScenePointer = false;
        var go = hit.gameObject!;
        SetSelectedGameObject(FindHandler<ISelectHandler>(go));
        var downTarget = FindHandler<IPointerDownHandler>(go);
        clickTarget = FindHandler<IPointerClickHandler>(go);
        pointer.pointerPress = downTarget ?? clickTarget;
        pointer.pointerDrag = FindHandler<IDragHandler>(go);
        if (downTarget != null) Execute<IPointerDownHandler, PointerEventData>(downTarget, pointer, static (h, d) => h.OnPointerDown(d));
    }

    void Move(Vector2 pos)
    {
        if (!dragBegan)
        {
            var moved = pos - pointer.pressPosition;
            bool begins = pointer.useDragThreshold ? moved.Length() > pixelDragThreshold : moved != Vector2.Zero;
            if (!begins) return;
            dragBegan = true;
            pointer.dragging = true;
            SendDrag(pos, started: true);
            return;
        }
        if (pos != lastDragPosition) SendDrag(pos, started: false);
    }

    void SendDrag(Vector2 pos, bool started)
    {
        pointer.delta = pos - lastDragPosition;
        lastDragPosition = pos;
        if (gestureOnScene)
        {
            scene.Drag(pointer.delta, started);
            if (started) DispatchScene<IBeginDragHandler>(static (h, d) => h.OnBeginDrag(d));
            DispatchScene<IDragHandler>(static (h, d) => h.OnDrag(d));
            return;
        }
        var target = pointer.pointerDrag;
        if (target == null) return;
        if (started) Execute<IBeginDragHandler, PointerEventData>(target, pointer, static (h, d) => h.OnBeginDrag(d));
        Execute<IDragHandler, PointerEventData>(target, pointer, static (h, d) => h.OnDrag(d));
    }

    void Release(RaycastResult hit)
    {
        gesture = false;
        if (gestureOnScene)
        {
            scene.Release();
            DispatchScene<IPointerUpHandler>(static (h, d) => h.OnPointerUp(d));
            if (dragBegan) DispatchScene<IEndDragHandler>(static (h, d) => h.OnEndDrag(d));
            else DispatchScene<IPointerClickHandler>(static (h, d) => h.OnPointerClick(d));
        }
        else
        {
            if (pointer.pointerPress != null) Execute<IPointerUpHandler, PointerEventData>(pointer.pointerPress, pointer, static (h, d) => h.OnPointerUp(d));
            var releasedOver = hit.gameObject == null ? null : FindHandler<IPointerClickHandler>(hit.gameObject);
            if (!dragBegan && clickTarget != null && releasedOver == clickTarget)
                Execute<IPointerClickHandler, PointerEventData>(clickTarget, pointer, static (h, d) => h.OnPointerClick(d));
            if (dragBegan && pointer.pointerDrag != null)
                Execute<IEndDragHandler, PointerEventData>(pointer.pointerDrag, pointer, static (h, d) => h.OnEndDrag(d));
        }
        gestureOnScene = false;
        dragBegan = false;
        pointer.dragging = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        clickTarget = null;
    }

    void Scroll(RaycastResult hit, float wheel)
    {
        pointer.scrollDelta = new Vector2(0f, wheel);
        if (hit.gameObject == null)
        {
            scene.Scroll(wheel);
            DispatchScene<IScrollHandler>(static (h, d) => h.OnScroll(d));
        }
        else
        {
            var target = FindHandler<IScrollHandler>(hit.gameObject);
            if (target != null) Execute<IScrollHandler, PointerEventData>(target, pointer, static (h, d) => h.OnScroll(d));
        }
        pointer.scrollDelta = Vector2.Zero;
    }

    void UpdateHover(GameObject? over)
    {
        newChain.Clear();
        for (var t = over?.transform; t != null; t = t.parent) newChain.Add(t.gameObject);
        pointer.pointerEnter = over;
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var go = hoverChain[i];
            if (!newChain.Contains(go)) Execute<IPointerExitHandler, PointerEventData>(go, pointer, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = 0; i < newChain.Count; i++)
        {
            var go = newChain[i];
            if (!hoverChain.Contains(go)) Execute<IPointerEnterHandler, PointerEventData>(go, pointer, static (h, d) => h.OnPointerEnter(d));
        }
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    void UpdateSelected()
    {
        if (selected == null) return;
        if (selected.IsDestroyed || !selected.activeInHierarchy) { selected = null; return; }
        selectionData.Reset();
        Execute<IUpdateSelectedHandler, BaseEventData>(selected, selectionData, static (h, d) => h.OnUpdateSelected(d));
    }

    readonly List<RectTransform> controlScratch = new();

    /// <summary>
    /// The controls the pointer could use right now, for moving a focus without a pointer: each
    /// is live and usable, and is what a click at its own centre would reach, so the dimmer of
    /// an open dialog hides the controls beneath it. Sliders count; a control whose centre lies
    /// off the screen does not.
    /// </summary>
    public void CollectReachable(List<RectTransform> into)
    {
        var ui = GameLoop.Current.GetSystem<UiRenderSystem>();
        if (ui == null) return;
        controlScratch.Clear();
        ui.CollectControls(controlScratch);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var rt in controlScratch)
            if (IsReachable(rt, screen)) into.Add(rt);
    }

    /// <summary>Whether <paramref name="control"/> is live, usable and the topmost control at its own centre.</summary>
    public bool IsReachable(RectTransform control) => IsReachable(control, new Rect(0, 0, Screen.width, Screen.height));

    bool IsReachable(RectTransform rt, Rect screen)
    {
        var go = rt.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy || !IsUsable(go)) return false;
        var rect = rt.GetScreenRect();
        if (rect.width <= 0f || rect.height <= 0f || !screen.Contains(rect.center)) return false;
        var hit = RaycastUI(rect.center).gameObject;
        if (hit == null) return false;
        return FindHandler<IPointerClickHandler>(hit) == go || (go.GetComponent<Slider>() != null && FindHandler<IDragHandler>(hit) == go);
    }

    /// <summary>Clicks <paramref name="control"/> as a press and release at its centre would; false when it had no live click handler.</summary>
    public bool Click(GameObject control)
    {
        ArgumentNullException.ThrowIfNull(control);
        var target = FindHandler<IPointerClickHandler>(control);
        if (target == null || !IsUsable(target)) return false;
        var at = control.transform is RectTransform rt ? rt.GetScreenRect().center : pointer.position;
        pointer.Reset();
        pointer.position = at;
        pointer.pressPosition = at;
        pointer.isScenePointer = false;
        pointer.pointerPressRaycast = new RaycastResult(null, at);
        SetSelectedGameObject(FindHandler<ISelectHandler>(control));
        Execute<IPointerClickHandler, PointerEventData>(target, pointer, static (h, d) => h.OnPointerClick(d));
        return true;
    }

    /// <summary>
    /// Turns the wheel by <paramref name="notches"/> over <paramref name="control"/> (positive away
    /// from the player), as the mouse wheel would; false when nothing under it scrolls.
    /// </summary>
    public bool Scroll(GameObject control, float notches)
    {
        ArgumentNullException.ThrowIfNull(control);
        var target = FindHandler<IScrollHandler>(control);
        if (target == null) return false;
        pointer.Reset();
        pointer.position = control.transform is RectTransform rt ? rt.GetScreenRect().center : pointer.position;
        pointer.scrollDelta = new Vector2(0f, notches);
        Execute<IScrollHandler, PointerEventData>(target, pointer, static (h, d) => h.OnScroll(d));
        pointer.scrollDelta = Vector2.Zero;
        return true;
    }

    /// <summary>The pointer rests over a control a click would act on.</summary>
    public bool HoveredClickable { get; private set; }

    static bool IsUsable(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable s && !s.IsInteractable()) return false;
        return true;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed && c.gameObject.activeInHierarchy;

    /// <summary>The first object from <paramref name="go"/> up its parents with a live handler of kind T.</summary>
    static GameObject? FindHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var owner = t.gameObject;
            if (!owner.activeInHierarchy) continue;
            var components = owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i])) return owner;
        }
        return null;
    }

    /// <summary>Calls every live handler of kind T on one object; a failing handler is logged and the rest still run.</summary>
    static void Execute<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{go.name}' failed: {e}"); }
        }
    }

    void DispatchScene<T>(Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        sceneScratch.Clear();
        sceneScratch.AddRange(sceneHandlers);
        for (int i = 0; i < sceneScratch.Count; i++)
        {
            if (sceneScratch[i] is not T handler) continue;
            if (sceneScratch[i] is Component c && !IsLive(c)) continue;
            try { call(handler, pointer); }
            catch (Exception e) { Log.Error($"scene {typeof(T).Name} {sceneScratch[i].GetType().Name} failed: {e}"); }
        }
    }

    public void OnSceneUnloaded()
    {
        if (gestureOnScene) scene.Cancel();
        gesture = gestureOnScene = dragBegan = false;
        pointer.pointerPress = pointer.pointerDrag = pointer.pointerEnter = null;
        clickTarget = null;
        hoverChain.Clear();
        lastHitLoop = null;
        if (selected != null && selected.IsDestroyed) selected = null;
        sceneHandlers.RemoveAll(h => h is Component c && c.IsDestroyed);
    }
}
