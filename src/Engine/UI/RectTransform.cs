using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors,
/// a pivot, an anchored position and a size delta, all in canvas units.
/// <para>
/// Inside a canvas y points UP, as everywhere else in the engine: an anchored position of
/// (0, 20) moves an element up, anchors (0, 0) are the parent's bottom-left corner and (1, 1) its
/// top-right. The world space of a canvas is screen pixels with the origin at the bottom left;
/// only drawing and hit-testing convert to the y-down screen pixels that <see cref="Input"/> uses
/// (<see cref="GetScreenRect"/>, <see cref="ContainsScreenPoint"/>, <see cref="ScreenPointToLocalPoint"/>).
/// </para>
/// <para>
/// The anchored position is what a layout keeps when the parent resizes. The inherited
/// local position (the pivot relative to the parent's pivot) follows it; writing the local or
/// world position directly is also fine and is turned back into an anchored position.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    // The interface components on this object, looked up once per change of its components:
    // the renderer and the pointer's ray visit every rect every frame.
    UiParts parts;
    int partsVersion = -1;

    internal ref readonly UiParts Parts
    {
        get
        {
            var go = gameObject;
            if (partsVersion != go.componentsVersion)
            {
                parts = UiParts.Of(go);
                partsVersion = go.componentsVersion;
            }
            return ref parts;
        }
    }

    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 sizeDeltaValue = new(100f, 100f);
    Vector2 anchoredValue;
    // The local position this rect last wrote; any other value was set by someone else.
    Vector3 writtenLocal;

    public Vector2 anchorMin { get => anchorMinValue; set => ChangeLayout(ref anchorMinValue, value); }
    public Vector2 anchorMax { get => anchorMaxValue; set => ChangeLayout(ref anchorMaxValue, value); }
    /// <summary>The point the element is placed and rotated by, as a fraction of its own rect (0, 0) bottom left.</summary>
    public Vector2 pivot { get => pivotValue; set => ChangeLayout(ref pivotValue, value); }
    /// <summary>The size beyond what the anchors span: the plain size when both anchors coincide.</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => ChangeLayout(ref sizeDeltaValue, value); }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units, y up.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncOnDemand(); return anchoredValue; }
        set
        {
            SyncOnDemand();
            anchoredValue = value;
            WriteLocal(AnchorReference(ParentSizeOnDemand(), ParentPivot()));
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z == value.Z) return;
            writtenLocal = lp with { Z = value.Z };
            localPosition = writtenLocal;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var shift = value - offsetMin;
            var anchored = anchoredPosition + shift * (Vector2.One - pivotValue);
            sizeDelta = sizeDeltaValue - shift;
            anchoredPosition = anchored;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var shift = value - offsetMax;
            var anchored = anchoredPosition + shift * pivotValue;
            sizeDelta = sizeDeltaValue + shift;
            anchoredPosition = anchored;
        }
    }

    /// <summary>The element's rectangle in its own space: x, y is the lower-left corner relative to the pivot (y up).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeOnDemand();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSizeOnDemand();
        var d = sizeDeltaValue;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else d.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = d;
    }

    /// <summary>
    /// The four corners in canvas world space (pixels, y up) in the order bottom-left, top-left,
    /// top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four corners", nameof(corners));
        SyncChainOnDemand();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
    }

    /// <summary>The axis-aligned bounds of the element in screen pixels (origin top left, y down).</summary>
    public Rect GetScreenRect()
    {
        SyncChainOnDemand();
        return UiGeometry.Of(this, rect).bounds;
    }

    /// <summary>True when the y-down screen point lies inside the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenPointToLocalPoint(screen, out var local) && rect.Contains(local);

    /// <summary>
    /// Converts a y-down screen point into this element's local space (relative to the pivot, y
    /// up); false when the element is squashed to nothing and no point maps onto it.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        SyncChainOnDemand();
        return UiGeometry.ScreenToLocal(this, screen, out local);
    }

    /// <summary>The rect as of the last layout pass of the UI (draw or pointer routing); cheap to read.</summary>
    internal Rect laidOutRect;

    /// <summary>One step of the top-down layout pass: place this rect inside an already laid-out parent.</summary>
    internal Vector2 Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        Sync(parentSize, parentPivot);
        var size = SizeFor(parentSize);
        laidOutRect = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        return size;
    }

    // ---- layout ------------------------------------------------------------------------

    void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        SyncOnDemand();
        field = value;
        WriteLocal(AnchorReference(ParentSizeOnDemand(), ParentPivot()));
        RelayoutChildren(SizeOnDemand());
        MarkDirty();
    }

    void RelayoutChildren(Vector2 size)
    {
        foreach (var c in children)
        {
            if (c is not RectTransform child) continue;
            child.Sync(size, pivotValue);
            child.RelayoutChildren(child.SizeFor(size));
        }
    }

    internal Vector2 SizeFor(Vector2 parentSize)
        => parentSize * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;

    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        return parentMin + parentSize * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);
    }

    /// <summary>
    /// Brings the local position in line with the anchored position for the given parent
    /// rectangle; a local position written by someone else first becomes the new anchored position.
    /// </summary>
    internal void Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = AnchorReference(parentSize, parentPivot);
        var lp = localPosition;
        if (lp != writtenLocal) anchoredValue = new Vector2(lp.X, lp.Y) - reference;
        WriteLocal(reference);
    }

    void WriteLocal(Vector2 reference)
    {
        var lp = localPosition;
        var want = new Vector3(reference + anchoredValue, lp.Z);
        writtenLocal = want;
        if (want != lp) localPosition = want;
    }

    internal Canvas? DrivingCanvas()
    {
        var c = gameObject.GetComponent<Canvas>();
        return c != null && c.isRootCanvas ? c : null;
    }

    void SyncOnDemand()
    {
        var canvas = DrivingCanvas();
        if (canvas != null) { canvas.DriveRoot(); return; }
        Sync(ParentSizeOnDemand(), ParentPivot());
    }

    void SyncChainOnDemand()
    {
        if (parent is RectTransform p) p.SyncChainOnDemand();
        SyncOnDemand();
    }

    Vector2 SizeOnDemand()
    {
        var canvas = DrivingCanvas();
        return canvas != null ? canvas.CanvasSize() : SizeFor(ParentSizeOnDemand());
    }

    Vector2 ParentSizeOnDemand() => parent is RectTransform p ? p.SizeOnDemand() : Vector2.Zero;
    Vector2 ParentPivot() => parent is RectTransform p ? p.pivotValue : new Vector2(0.5f, 0.5f);

    /// <summary>Called by the root canvas, which owns its rect: it always covers the screen.</summary>
    internal void DriveAsRoot(Vector2 size, Vector3 worldCentre, float scale)
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.Zero;
        pivotValue = new Vector2(0.5f, 0.5f);
        if (sizeDeltaValue != size) InterfaceChanged();
        sizeDeltaValue = size;
        anchoredValue = Vector2.Zero;
        if (parent == null)
        {
            if (localPosition != worldCentre) localPosition = worldCentre;
            if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
        }
        else
        {
            if (position != worldCentre) position = worldCentre;
            if (rotation != Quaternion.Identity) rotation = Quaternion.Identity;
        }
        var s = new Vector3(scale, scale, 1f);
        var ps = parent?.lossyScale ?? Vector3.One;
        var wantLocal = new Vector3(s.X / NonZero(ps.X), s.Y / NonZero(ps.Y), 1f);
        if (localScale != wantLocal) localScale = wantLocal;
        writtenLocal = localPosition;
        laidOutRect = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
    }

    static float NonZero(float v) => v == 0f ? 1f : v;
}
