using Glintwhistle.Game.Online;

namespace Glintwhistle.Game.Core;

/// <summary>The game's start-up modules in their designer order, with their settings.</summary>
public static class GameInitModules
{
    public static List<InitModule> Create() =>
    [
        new ServicesStartModule { logsEnabled = true },
        new AccountsStartModule { anonymousAuth = true },
        new AudioControllerInitModule(),
        new FrameRateInitModule { setFrameRateAutomatically = false, defaultFrameRate = AllowedFrameRates.Rate60 },
        new DailyRewardInitModule(),
        new IAPManagerInitModule(),
    ];
}
