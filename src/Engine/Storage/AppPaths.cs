namespace Glintwhistle.Engine;

/// <summary>
/// Where the game keeps its files on this machine: the user data folder (preferences, the
/// embedded database, device files). <c>--data-dir</c> overrides it, which tests use for isolation.
/// <c>--service-dir</c> gives the embedded services (database, accounts) a folder of their own,
/// standing for the hosted service: several data folders (devices, reinstalls) then share it.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "GlintwhistleMotors";
    static string? overrideDir;
    static string? serviceOverrideDir;

    /// <summary>The embedded services' folder when one was given; null keeps them in the user data folder.</summary>
    public static string? ServiceDataDirOverride => serviceOverrideDir;

    public static void SetServiceDataDir(string? dir) => serviceOverrideDir = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    /// <summary>The folder for this player's files; created on first use.</summary>
    public static string UserDataDir
    {
        get
        {
            var dir = overrideDir ?? DefaultUserDataDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The folder set by <see cref="SetUserDataDir"/> (null for the default), for caches that follow it.</summary>
    internal static string? UserDataDirSetting => overrideDir;

    /// <summary>Uses <paramref name="dir"/> instead of the default folder; null goes back to the default.</summary>
    public static void SetUserDataDir(string? dir) => overrideDir = string.IsNullOrWhiteSpace(dir) ? null : Path.GetFullPath(dir);

    /// <summary>Reads <c>--data-dir DIR</c> and <c>--service-dir DIR</c> (or the <c>=DIR</c> forms) from the command line.</summary>
    public static void ApplyArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) SetUserDataDir(args[i + 1]);
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) SetUserDataDir(args[i]["--data-dir=".Length..]);
            else if (args[i] == "--service-dir" && i + 1 < args.Count) SetServiceDataDir(args[i + 1]);
            else if (args[i].StartsWith("--service-dir=", StringComparison.Ordinal)) SetServiceDataDir(args[i]["--service-dir=".Length..]);
        }
    }

    /// <summary>A file in the user data folder. Rejects names that would leave it.</summary>
    public static string File(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return Path.Combine(UserDataDir, fileName);
    }

    static string DefaultUserDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, AppFolderName);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, AppFolderName);
        return Path.Combine(Path.GetTempPath(), AppFolderName);
    }
}
