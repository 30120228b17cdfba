using System.Collections.Concurrent;
using System.Reflection;

namespace Glintwhistle.Engine;

/// <summary>
/// The components one phase of the frame calls, in registration order. Removal leaves a hole
/// that a later compaction closes, so a component can leave while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    public const int All = 0, Fixed = 1, Frame = 2, Late = 3, Slots = 4;

    static readonly ConcurrentDictionary<Type, (bool fixedStep, bool frame, bool late)> overrides = new();

    readonly List<Behaviour?> items = new();
    readonly int slot;
    int holes;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => items.Count;
    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        b.slots[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.slots[slot];
        if (i < 0 || i >= items.Count || items[i] != b) return;
        items[i] = null;
        b.slots[slot] = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes < 64 && holes * 4 < items.Count) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.slots[slot] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    /// <summary>
    /// Which per-step methods a component type overrides. Most components (renderers, images,
    /// colliders) override none, and the loop need not call thousands of empty methods a frame.
    /// </summary>
    public static (bool fixedStep, bool frame, bool late) PhasesOf(Type type) => overrides.GetOrAdd(type, static t => (
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    static bool Overrides(Type t, string method)
        => t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
