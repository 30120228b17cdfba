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

    Behaviour?[] items = new Behaviour?[16];
    // Beside each entry, whether the loop calls it now (live, started, and for the frame's update
    // not resting): a walk over the list reads these packed flags and touches only the components
    // it calls, not the hundreds of pooled or resting ones.
    bool[] runs = new bool[16];
    int count;
    readonly int slot;
    int holes;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count;
    public Behaviour? this[int index] => index < count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Whether the entry at <paramref name="index"/> is called this frame.</summary>
    public bool Runs(int index) => runs[index];

    public void Add(Behaviour b)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref runs, count * 2);
        }
        b.slots[slot] = count;
        items[count] = b;
        runs[count] = RunsNow(b);
        count++;
    }

    public void Remove(Behaviour b)
    {
        int i = b.slots[slot];
        if (i < 0 || i >= count || items[i] != b) return;
        items[i] = null;
        runs[i] = false;
        b.slots[slot] = -1;
        holes++;
    }

    /// <summary>Brings the entry of <paramref name="b"/> up to date after its live, started or resting state changed.</summary>
    public void Refresh(Behaviour b)
    {
        int i = b.slots[slot];
        if (i >= 0 && i < count && items[i] == b) runs[i] = RunsNow(b);
    }

    bool RunsNow(Behaviour b) => b.isLive && b.started && !(slot == Frame && b.restsFromUpdate);

    public void Compact()
    {
        if (holes < 64 && holes * 4 < count) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.slots[slot] = w;
            runs[w] = runs[r];
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(runs, w, count - w);
        count = w;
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
