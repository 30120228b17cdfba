using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// While saves fail, writes the whole save again every <see cref="SaveHealth.RetrySeconds"/> of
/// real time, so progress reaches the disk as soon as it has room again, on the map too.
/// </summary>
internal sealed class SaveRetry : ILoopSystem
{
    readonly GameLoop loop;
    readonly SaveHealth health;
    readonly Saves saves;
    double nextTry = double.NegativeInfinity;

    SaveRetry(GameSession session) => (loop, health, saves) = (session.Loop, session.SaveHealth, session.Saves);

    public LoopPhase Phase => LoopPhase.EndOfFrame;

    /// <summary>Puts the retry into <paramref name="session"/>'s loop, once.</summary>
    public static void Install(GameSession session)
    {
        if (session.Loop.GetSystem<SaveRetry>() != null) return;
        session.Loop.AddSystem(new SaveRetry(session));
    }

    public void Tick()
    {
        if (health.IsSaving) { nextTry = double.NegativeInfinity; return; }
        double now = loop.Clock.unscaledTimeAsDouble;
        if (double.IsNegativeInfinity(nextTry)) nextTry = now + SaveHealth.RetrySeconds;
        if (now < nextTry) return;
        nextTry = now + SaveHealth.RetrySeconds;
        saves.RetrySave();
    }
}
