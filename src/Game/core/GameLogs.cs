namespace Glintwhistle.Game.Core;

/// <summary>Where this run's log file and crash reports are, so the error screens and the settings can open the folder for the player.</summary>
public static class GameLogs
{
    /// <summary>The folder the program writes its log to; none when it keeps no log file (tests).</summary>
    public static string? Folder { get => ThisGame.Folder; set => ThisGame.Folder = value; }

    /// <summary>Opens the log folder in the desktop's file manager; false when there is none to open.</summary>
    public static bool OpenFolder() => Folder is { } folder && Engine.DesktopFolders.Open(folder);

    static GameLogsState ThisGame => GameSession.Current.Part<GameLogsState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class GameLogsState
    {
        public string? Folder;
    }
}
