using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>
/// While saves fail, writes the whole save again every <see cref="SaveHealth.RetrySeconds"/> of
/// real time, so progress reaches the disk as soon as it has room again, on the map too.
/// </summary>
internal sealed class SaveRetry : ILoopSystem
{
    double nextTry = double.NegativeInfinity;

    public LoopPhase Phase => LoopPhase.EndOfFrame;

    public static void Install()
    {
        if (!GameLoop.HasCurrent || GameLoop.Current.GetSystem<SaveRetry>() != null) return;
        GameLoop.Current.AddSystem(new SaveRetry());
    }

    public void Tick()
    {
        if (SaveHealth.IsSaving) { nextTry = double.NegativeInfinity; return; }
        double now = Time.unscaledTimeAsDouble;
        if (double.IsNegativeInfinity(nextTry)) nextTry = now + SaveHealth.RetrySeconds;
        if (now < nextTry) return;
        nextTry = now + SaveHealth.RetrySeconds;
        SaveBook.RetrySave();
    }
}
