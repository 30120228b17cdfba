namespace Glintwhistle.Engine;

/// <summary>Where in a frame an engine system runs.</summary>
public enum LoopPhase
{
    /// <summary>After input is read and the fixed steps have run, before the frame updates (pointer routing).</summary>
    EarlyUpdate,
    /// <summary>After LateUpdate, before drawing (tweens).</summary>
    LateUpdate,
    /// <summary>After every value of the frame is final, just before drawing (UI layout and its draw list).</summary>
    PreRender,
    /// <summary>After drawing (audio mixing, housekeeping).</summary>
    EndOfFrame,
}

/// <summary>An engine facility the loop ticks once per frame at its phase.</summary>
public interface ILoopSystem
{
    LoopPhase Phase { get; }
    void Tick();
    /// <summary>Called when a scene is unloaded so the system can drop what belonged to it.</summary>
    void OnSceneUnloaded() { }
}
