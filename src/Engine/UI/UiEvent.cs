namespace Glintwhistle.Engine;

/// <summary>
/// A list of callbacks a control calls (a button's onClick). Listeners added or removed while
/// it is being invoked take effect from the next invocation; a listener that throws is logged
/// and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool stale;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        stale = true;
    }

    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) stale = true; }
    public void RemoveAllListeners() { listeners.Clear(); stale = true; }

    public void Invoke()
    {
        if (stale) { snapshot = listeners.ToArray(); stale = false; }
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"UI listener {listener.Method.Name} failed: {e}"); }
        }
    }
}
