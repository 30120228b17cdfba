using Glintwhistle.Engine;

namespace Glintwhistle.Game.Core;

/// <summary>Sets the target frame rate: the designer's default, or the display's refresh rate when set to follow it.</summary>
public sealed class FrameRateInitModule : InitModule
{
    public bool setFrameRateAutomatically;
    public AllowedFrameRates defaultFrameRate = AllowedFrameRates.Rate60;
    /// <summary>Not applied here: each city saves battery through vertical sync.</summary>
    public AllowedFrameRates batterySaveFrameRate = AllowedFrameRates.Rate30;

    public FrameRateInitModule() => moduleName = "Frame Rate Manager";

    public override void CreateComponent(Initialiser initialiser)
        => initialiser.Loop.TargetFrameRate = setFrameRateAutomatically ? Screen.refreshRate : (int)defaultFrameRate;
}
