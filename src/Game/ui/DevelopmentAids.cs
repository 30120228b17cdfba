namespace Glintwhistle.Game.Ui;

/// <summary>
/// Whether the settings panel offers the development aids (open every pedestal, lots of money).
/// Off for players; the desktop program turns it on with the --dev launch option.
/// </summary>
public static class DevelopmentAids
{
    public const string LaunchOption = "--dev";

    public static bool Enabled { get; set; }
}
