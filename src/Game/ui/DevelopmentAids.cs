using Glintwhistle.Game.Core;
namespace Glintwhistle.Game.Ui;

/// <summary>
/// Whether the development aids are offered: the settings panel's (open every pedestal, lots of
/// money), the skin store's F key and the chest room's button.
/// Off for players; the desktop program turns it on with the --dev launch option.
/// </summary>
public static class DevelopmentAids
{
    public const string LaunchOption = "--dev";

    public static bool Enabled { get => ThisGame.Enabled; set => ThisGame.Enabled = value; }

    static DevelopmentAidsState ThisGame => GameSession.Current.Part<DevelopmentAidsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class DevelopmentAidsState
    {
        public bool Enabled;
    }
}
