using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>
/// What to do with an object as it is lent out: where to put it, under which parent, and
/// whether to hand it out active. Values are only applied when their setter was called.
/// </summary>
public sealed class PooledObjectSettings
{
    public bool activate;
    /// <summary>Judge "in use" by the object's activity in the hierarchy instead of its own flag.</summary>
    public bool useActiveOnHierarchy;

    public Vector3 position; public bool applyPosition;
    public Vector3 localPosition; public bool applyLocalPosition;
    public Vector3 eulerRotation; public bool applyEulerRotation;
    public Vector3 localScale; public bool applyLocalScale;
    public Transform? parrent; public bool applyParrent;

    public PooledObjectSettings(bool activate = true, bool useActiveOnHierarchy = false)
    {
        this.activate = activate;
        this.useActiveOnHierarchy = useActiveOnHierarchy;
    }

    public PooledObjectSettings SetActivate(bool value) { activate = value; return this; }
    public PooledObjectSettings SetPosition(Vector3 value) { position = value; applyPosition = true; return this; }
    public PooledObjectSettings SetLocalPosition(Vector3 value) { localPosition = value; applyLocalPosition = true; return this; }
    public PooledObjectSettings SetEulerRotation(Vector3 value) { eulerRotation = value; applyEulerRotation = true; return this; }
    public PooledObjectSettings SetLocalScale(Vector3 value) { localScale = value; applyLocalScale = true; return this; }
    public PooledObjectSettings SetParrent(Transform? value) { parrent = value; applyParrent = true; return this; }

    /// <summary>Places the object, then (last, so its components see the final place) activates it.</summary>
    internal void ApplyTo(GameObject go)
    {
        var t = go.transform;
        if (applyParrent) t.SetParent(parrent, false);
        if (applyPosition) t.position = position;
        if (applyLocalPosition) t.localPosition = localPosition;
        if (applyEulerRotation) t.eulerAngles = eulerRotation;
        if (applyLocalScale) t.localScale = localScale;
        if (activate) go.SetActive(true);
    }
}
