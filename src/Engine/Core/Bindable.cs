namespace Glintwhistle.Engine;

/// <summary>
/// A value that tells its listeners when it changes, with the old and the new value. A listener
/// bound with an owner component is dropped when that component is destroyed, so a screen that
/// has gone is never called. Setting the value it already holds tells nobody. Listeners may bind,
/// unbind and set the value again while being told; a listener bound during a notification hears
/// from the next change on. Telling listeners allocates nothing.
/// </summary>
public sealed class Bindable<T>
{
    public delegate void ChangedHandler(T oldValue, T newValue);

    sealed class Binding
    {
        public ChangedHandler? handler;
        public Behaviour? owner;
        public Action? ownerGone;
    }

    readonly List<Binding> bindings = new();
    readonly IEqualityComparer<T> comparer;
    T value;
    int telling;
    bool dropped;

    public Bindable(T initial = default!, IEqualityComparer<T>? comparer = null)
    {
        value = initial;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get => value;
        set
        {
            if (comparer.Equals(this.value, value)) return;
            var old = this.value;
            this.value = value;
            Tell(old, value);
        }
    }

    /// <summary>Listeners still bound.</summary>
    public int BindingCount
    {
        get
        {
            int n = 0;
            foreach (var b in bindings) if (b.handler != null && b.owner is not { IsDestroyed: true }) n++;
            return n;
        }
    }

    /// <summary>Calls <paramref name="onChanged"/> on every change from now on; with an owner, only until the owner is destroyed.</summary>
    public void Bind(ChangedHandler onChanged, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onChanged);
        if (owner is { IsDestroyed: true }) return;
        if (dropped && telling == 0) Compact();
        var binding = new Binding { handler = onChanged, owner = owner };
        if (owner != null)
        {
            binding.ownerGone = () => Drop(binding);
            owner.WhenDestroyed(binding.ownerGone);
        }
        bindings.Add(binding);
    }

    /// <summary>As <see cref="Bind"/>, and calls <paramref name="onChanged"/> once at once with the current value as both old and new.</summary>
    public void BindAndRun(ChangedHandler onChanged, Behaviour? owner = null)
    {
        Bind(onChanged, owner);
        if (owner is { IsDestroyed: true }) return;
        onChanged(value, value);
    }

    /// <summary>Stops calling <paramref name="onChanged"/> (every binding of it).</summary>
    public void Unbind(ChangedHandler onChanged)
    {
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].handler == onChanged) Drop(bindings[i]);
    }

    /// <summary>Drops every listener.</summary>
    public void UnbindAll()
    {
        for (int i = 0; i < bindings.Count; i++) Drop(bindings[i]);
    }

    void Drop(Binding b)
    {
        if (b.handler == null) return;
        b.handler = null;
        if (b.owner != null && b.ownerGone != null) b.owner.ForgetWhenDestroyed(b.ownerGone);
        b.owner = null;
        b.ownerGone = null;
        dropped = true;
    }

    void Tell(T old, T now)
    {
        if (dropped && telling == 0) Compact();
        telling++;
        try
        {
            // Listeners bound while telling are past this count and wait for the next change.
            int count = bindings.Count;
            for (int i = 0; i < count; i++)
            {
                var b = bindings[i];
                var handler = b.handler;
                if (handler == null) continue;
                if (b.owner is { IsDestroyed: true }) { Drop(b); continue; }
                handler(old, now);
            }
        }
        finally
        {
            telling--;
            if (telling == 0 && dropped) Compact();
        }
    }

    void Compact()
    {
        dropped = false;
        bindings.RemoveAll(b => b.handler == null);
    }

    public override string ToString() => value?.ToString() ?? "";
}
