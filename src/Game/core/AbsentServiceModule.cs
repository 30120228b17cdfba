using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>A module whose service the desktop game does not have: it says so once and does nothing else.</summary>
public abstract class AbsentServiceModule : InitModule
{
    public override void CreateComponent(Initialiser initialiser)
        => Log.Info($"[{moduleName}] has no service on the desktop; it does nothing");
}
