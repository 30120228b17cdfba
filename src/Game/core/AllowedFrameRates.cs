namespace Glintwhistle.Game.Core;

/// <summary>The frame rates the frame-rate module may set.</summary>
public enum AllowedFrameRates
{
    Rate30 = 30,
    Rate60 = 60,
    Rate90 = 90,
    Rate120 = 120,
}
