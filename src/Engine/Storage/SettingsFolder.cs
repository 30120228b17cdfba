namespace Glintwhistle.Engine;

/// <summary>Where the desktop keeps a program's settings, apart from its data.</summary>
public static class SettingsFolder
{
    public const string FileName = "settings.json";

    /// <summary>
    /// $XDG_CONFIG_HOME/glintwhistle-motors (~/.config when unset) on Linux,
    /// %APPDATA%\Glintwhistle Motors on Windows, ~/Library/Preferences/Glintwhistle Motors on macOS.
    /// </summary>
    public static string Default(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Glintwhistle Motors");
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Preferences", "Glintwhistle Motors");
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return Path.Combine(config, "glintwhistle-motors");
    }
}
