namespace Glintwhistle.Game.Core;

/// <summary>Opens the folder of a run's log file and crash reports (the launch choices' <see cref="LaunchChoices.LogFolder"/>), so the error screens and the settings can show it to the player.</summary>
public static class GameLogs
{
    /// <summary>Opens <paramref name="folder"/> in the desktop's file manager; false when there is none to open.</summary>
    public static bool OpenFolder(string? folder) => folder != null && Engine.DesktopFolders.Open(folder);
}
