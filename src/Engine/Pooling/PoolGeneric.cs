/*
 * Keeps one component per pooled object, so a fetch needs a dictionary lookup instead of a
 * component search. The base Pool picks the object and calls the overrides here as objects are
 * made, found destroyed or cleared, which keeps the dictionary in step with its lists.
 */
using System.Numerics;

namespace Glintwhistle.Engine;

/// <summary>A pool that also keeps each object's component of type <typeparamref name="T"/>, so callers get it directly.</summary>
public class PoolGeneric<T> : Pool where T : class
{
    readonly Dictionary<GameObject, T> components = new();

    public PoolGeneric(PoolSettings settings) : base(settings) { }

    public T? GetPooledComponent(bool activateObject = true) => GetPooledComponent(new PooledObjectSettings(activateObject));

    public T? GetPooledComponent(Vector3 position, bool activateObject = true)
        => GetPooledComponent(new PooledObjectSettings(activateObject).SetPosition(position));

    public T? GetPooledComponent(PooledObjectSettings request) => Lookup(GetPooledObject(request));

    public T? GetMultiPooledComponentByIndex(int index, PooledObjectSettings? request = null) => Lookup(GetMultiPooledObjectByIndex(index, request));

    /// <summary>
    /// Null when the pool gave no object, or when the object given has no T; in that case the
    /// request has already been applied to it.
    /// </summary>
    T? Lookup(GameObject? go) => go != null && components.TryGetValue(go, out var c) ? c : null;

    protected override void OnObjectCreated(int templateIndex, GameObject obj)
    {
        var c = obj.GetComponent<T>();
        if (c == null)
        {
            Log.Error($"[Pool Manager] pool \"{name}\": object \"{obj.name}\" has no {typeof(T).Name} component");
            return;
        }
        components[obj] = c;
    }

    protected override void OnObjectLost(GameObject obj) => components.Remove(obj);
    protected override void OnPoolCleared() => components.Clear();
}
