namespace Glintwhistle.Engine;

/// <summary>Where the desktop keeps a program's logs: the state folder on Linux, the usual places elsewhere.</summary>
public static class LogFolder
{
    /// <summary>
    /// $XDG_STATE_HOME/glintwhistle-motors/logs (~/.local/state when unset) on Linux,
    /// %LOCALAPPDATA%\Glintwhistle Motors\logs on Windows, ~/Library/Logs/Glintwhistle Motors on macOS.
    /// </summary>
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Glintwhistle Motors", "logs");
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Logs", "Glintwhistle Motors");
        string state = environment("XDG_STATE_HOME") is { Length: > 0 } s && Path.IsPathRooted(s) ? s : Path.Combine(home, ".local", "state");
        return Path.Combine(state, "glintwhistle-motors", "logs");
    }
}
