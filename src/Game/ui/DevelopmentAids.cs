namespace Glintwhistle.Game.Ui;

/// <summary>
/// The launch option that offers the development aids: the settings panel's (open every
/// pedestal, lots of money), the skin store's F key and the chest room's button. Off for players;
/// whether a game offers them is its session's <c>Launch.DevelopmentAids</c>.
/// </summary>
public static class DevelopmentAids
{
    public const string LaunchOption = "--dev";
}
