using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// While saves fail, writes the whole save again every <see cref="SaveHealth.RetrySeconds"/> of
/// real time, so progress reaches the disk as soon as it has room again, on the map too.
/// </summary>
internal sealed class SaveRetry : ILoopSystem
{
    readonly SaveHealth health;
    double nextTry = double.NegativeInfinity;

    SaveRetry(SaveHealth health) => this.health = health;

    public LoopPhase Phase => LoopPhase.EndOfFrame;

    public static void Install()
    {
        if (!GameLoop.HasCurrent || GameLoop.Current.GetSystem<SaveRetry>() != null) return;
        GameLoop.Current.AddSystem(new SaveRetry(GameSession.Of(GameLoop.Current).SaveHealth));
    }

    public void Tick()
    {
        if (health.IsSaving) { nextTry = double.NegativeInfinity; return; }
        double now = Time.unscaledTimeAsDouble;
        if (double.IsNegativeInfinity(nextTry)) nextTry = now + SaveHealth.RetrySeconds;
        if (now < nextTry) return;
        nextTry = now + SaveHealth.RetrySeconds;
        SaveBook.RetrySave();
    }
}
