using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// Lays out every enabled root canvas and rebuilds <see cref="GameLoop.UiDrawList"/> from them
/// just before drawing: canvases by sorting order (then the order they were enabled), and within
/// a canvas parents before children and earlier siblings before later ones, so later commands
/// cover earlier ones. The list belongs to this system and is cleared when it ticks.
/// <para>
/// A <see cref="Mask"/> or <see cref="RectMask"/> wraps its children in PushClip / PopClip. A
/// PushClip's rect is already cut down to every enclosing clip, so the backend can simply set it;
/// a PopClip goes back to the enclosing clip (or none).
/// </para>
/// Every command carries the element's rotation (clockwise degrees about its pivot, a fraction
/// of its rect from the top left). Nothing is allocated per frame once the tree stops changing.
/// A headless loop (no renderer) defers the build to the list's first reader.
/// </summary>
public sealed class UiRenderSystem : ILoopSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<Rect> clipStack = new();
    int nextRegistration;
    UiDrawList? list;

    public LoopPhase Phase => LoopPhase.PreRender;

    /// <summary>The loop's UI renderer, added on first use (a canvas does this when it is enabled).</summary>
    public static UiRenderSystem Ensure()
    {
        var loop = GameLoop.Current;
        var system = loop.GetSystem<UiRenderSystem>();
        if (system != null) return system;
        system = new UiRenderSystem();
        loop.AddSystem(system);
        return system;
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationIndex = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The enabled root canvases, back to front.</summary>
    internal List<Canvas> SortedRoots()
    {
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) roots.Add(c);
        }
        // Insertion sort: stable, allocation-free and quick on the short, nearly sorted list.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && Before(c, roots[j])) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        return roots;
    }

    static bool Before(Canvas a, Canvas b)
        => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registrationIndex < b.registrationIndex);

    public void Tick()
    {
        var loop = GameLoop.Current;
        // A headless loop has no renderer: the list is built only if a test or benchmark reads it.
        if (loop.IsHeadless) { loop.UiDrawList.Defer(this); return; }
        loop.UiDrawList.Clear();
        Build(loop.UiDrawList);
    }

    /// <summary>Lays out the enabled root canvases and adds their commands to <paramref name="target"/>.</summary>
    internal void Build(UiDrawList target)
    {
        list = target;
        var sorted = SortedRoots();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            canvas.DriveRoot();
            clipStack.Clear();
            var rt = canvas.rectTransform;
            Visit(rt, rt.laidOutRect.size, 1f, isRoot: true);
        }
        list = null;
    }

    void Visit(RectTransform rt, Vector2 size, float alpha, bool isRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        ref readonly var parts = ref rt.Parts;
        if (!isRoot)
        {
            var nested = parts.canvas;
            if (nested != null && !nested.enabled) return;
        }
        var group = parts.group;
        if (group != null && group.isActiveAndEnabled) alpha *= group.alpha;
        // Everything below multiplies by this alpha, so an invisible branch has nothing to draw.
        if (alpha <= 0f) return;

        var mask = parts.mask;
        bool maskOn = mask != null && mask.isActiveAndEnabled;
        var rectMask = parts.rectMask;
        bool clips = maskOn || (rectMask != null && rectMask.isActiveAndEnabled);
        var graphic = parts.graphic;
        bool draws = graphic != null && graphic.isActiveAndEnabled && !(maskOn && !mask!.showMaskGraphic);

        if (draws || clips)
        {
            var geometry = UiGeometry.Of(rt, rt.laidOutRect);
            bool visible = !geometry.IsEmpty && (clipStack.Count == 0 || clipStack[^1].Overlaps(geometry.bounds));
            if (draws && visible) graphic!.Emit(list!, geometry, alpha);
            if (clips)
            {
                var clip = clipStack.Count == 0 ? geometry.bounds : UiGeometry.Intersect(clipStack[^1], geometry.bounds);
                clipStack.Add(clip);
                list!.PushClip(clip);
            }
        }

        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var childSize = child.Layout(size, rt.pivot);
            Visit(child, childSize, alpha, isRoot: false);
        }

        if (clips)
        {
            clipStack.RemoveAt(clipStack.Count - 1);
            list!.PopClip();
        }
    }

    /// <summary>
    /// The topmost graphic under a y-down screen point that catches presses: canvases front to
    /// back, later siblings before earlier ones, children before their parent.
    /// </summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var sorted = SortedRoots();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            canvas.DriveRoot();
            var rt = canvas.rectTransform;
            var hit = Hit(rt, rt.laidOutRect.size, screen, isRoot: true);
            if (hit != null) return new RaycastResult(hit, screen);
        }
        return new RaycastResult(null, screen);
    }

    /// <summary>
    /// Makes every enabled root canvas cover the screen at its current scale, so that a change of
    /// screen size or scale is counted as a change of the interface before anything is tested.
    /// </summary>
    internal void DriveRoots()
    {
        var sorted = SortedRoots();
        for (int i = 0; i < sorted.Count; i++) sorted[i].DriveRoot();
    }

    static Graphic? Hit(RectTransform rt, Vector2 size, Vector2 screen, bool isRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return null;
        ref readonly var parts = ref rt.Parts;
        if (!isRoot)
        {
            var nested = parts.canvas;
            if (nested != null && !nested.enabled) return null;
        }
        var group = parts.group;
        if (group != null && group.isActiveAndEnabled && !group.blocksRaycasts) return null;

        var mask = parts.mask;
        var rectMask = parts.rectMask;
        bool clips = (mask != null && mask.isActiveAndEnabled) || (rectMask != null && rectMask.isActiveAndEnabled);
        if (clips && !(UiGeometry.ScreenToLocal(rt, screen, out var local) && rt.laidOutRect.Contains(local))) return null;

        var children = rt.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var childSize = child.Layout(size, rt.pivot);
            var hit = Hit(child, childSize, screen, isRoot: false);
            if (hit != null) return hit;
        }

        var graphic = rt.Parts.graphic;
        if (graphic != null && graphic.isActiveAndEnabled && graphic.raycastTarget && graphic.HitsLaidOut(screen)) return graphic;
        return null;
    }

    /// <summary>
    /// Every live control under the enabled canvases, back to front: objects with a live click
    /// handler, and sliders. Whether each can be reached by the pointer is for the caller to ask.
    /// </summary>
    internal void CollectControls(List<RectTransform> into)
    {
        var sorted = SortedRoots();
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            canvas.DriveRoot();
            Collect(canvas.rectTransform, into, isRoot: true);
        }
    }

    static void Collect(RectTransform rt, List<RectTransform> into, bool isRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        ref readonly var parts = ref rt.Parts;
        if (!isRoot && parts.canvas is { enabled: false }) return;
        if (parts.group is { } group && group.isActiveAndEnabled && (!group.blocksRaycasts || group.alpha <= 0f)) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not (IPointerClickHandler or Slider)) continue;
            if (components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            into.Add(rt);
            break;
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Collect(child, into, isRoot: false);
    }

    public void OnSceneUnloaded() => canvases.RemoveAll(c => c.IsDestroyed);
}
