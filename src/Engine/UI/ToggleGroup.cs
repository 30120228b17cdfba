namespace Glintwhistle.Engine;

/// <summary>Keeps at most one of its toggles on (the amount selectors ×1, ×10, ×50, max).</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();
    readonly List<Toggle> scratch = new();

    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle chosen, bool notify)
    {
        scratch.Clear();
        scratch.AddRange(toggles);
        foreach (var t in scratch) if (t != chosen) t.SwitchOffByGroup(notify);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    /// <summary>Turns every toggle off, even when the group does not normally allow none.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        scratch.Clear();
        scratch.AddRange(toggles);
        foreach (var t in scratch) t.SwitchOffByGroup(sendCallback);
    }
}
