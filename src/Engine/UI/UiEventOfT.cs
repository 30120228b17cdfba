namespace Glintwhistle.Engine;

/// <summary>
/// A list of callbacks that take the control's new value (a slider's onValueChanged). Same
/// rules as <see cref="UiEvent"/>.
/// </summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool stale;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        stale = true;
    }

    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) stale = true; }
    public void RemoveAllListeners() { listeners.Clear(); stale = true; }

    public void Invoke(T value)
    {
        if (stale) { snapshot = listeners.ToArray(); stale = false; }
        foreach (var listener in snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Log.Error($"UI listener {listener.Method.Name} failed: {e}"); }
        }
    }
}
