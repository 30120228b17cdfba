namespace Glintwhistle.Game.Ui;

/// <summary>
/// Whether the development aids are offered: the settings panel's (open every pedestal, lots of
/// money), the skin store's F key and the chest room's button.
/// Off for players; the desktop program turns it on with the --dev launch option.
/// </summary>
public static class DevelopmentAids
{
    public const string LaunchOption = "--dev";

    public static bool Enabled { get; set; }
}
