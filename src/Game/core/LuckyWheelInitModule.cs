

namespace Glintwhistle.Game.Core;

/// <summary>The lucky wheel's start-up module; it holds the wheel's settings and starts nothing.</summary>
public sealed class LuckyWheelInitModule : InitModule
{
    public LuckyWheelSettings settings = new();

    public LuckyWheelInitModule() => moduleName = "Lucky Wheel";

    public override void CreateComponent(Initialiser initialiser) { }
}
