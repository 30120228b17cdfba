namespace Glintwhistle.Engine;

/// <summary>
/// Where the game keeps its files on this machine: shorthands onto the running loop's
/// <see cref="DeviceStorage"/>. <c>--data-dir</c> overrides the user data folder, which tests use
/// for isolation; <c>--service-dir</c> gives the embedded services (database, accounts) a folder
/// of their own, standing for the hosted service. Without a running loop the usual folder is used.
/// </summary>
public static class AppPaths
{
    public const string AppFolderName = "GlintwhistleMotors";

    static DeviceStorage? Storage => GameLoop.CurrentOrNull?.Storage;

    static DeviceStorage RequireStorage => Storage ?? throw new InvalidOperationException("the data folder belongs to a running game loop; create the loop (or a HeadlessHost) with its DeviceStorage first");

    /// <summary>The embedded services' folder when one was given; null keeps them in the user data folder.</summary>
    public static string? ServiceDataDirOverride => Storage?.ServiceDataDirOverride;

    public static void SetServiceDataDir(string? dir) => RequireStorage.SetServiceDataDir(dir);

    /// <summary>The folder for this player's files; created on first use.</summary>
    public static string UserDataDir
    {
        get
        {
            if (Storage is { } storage) return storage.UserDataDir;
            var dir = DefaultUserDataDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Uses <paramref name="dir"/> instead of the default folder for the running loop; null goes back to the default.</summary>
    public static void SetUserDataDir(string? dir) => RequireStorage.SetUserDataDir(dir);

    /// <summary>Reads <c>--data-dir DIR</c> and <c>--service-dir DIR</c> (or the <c>=DIR</c> forms) from the command line.</summary>
    public static DeviceStorage StorageFor(IReadOnlyList<string> args)
    {
        string? data = null, service = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) data = args[i + 1];
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) data = args[i]["--data-dir=".Length..];
            else if (args[i] == "--service-dir" && i + 1 < args.Count) service = args[i + 1];
            else if (args[i].StartsWith("--service-dir=", StringComparison.Ordinal)) service = args[i]["--service-dir=".Length..];
        }
        return new DeviceStorage(data, service);
    }

    /// <summary>A file in the user data folder. Rejects names that would leave it.</summary>
    public static string File(string fileName)
    {
        CheckPlainName(fileName);
        return Path.Combine(UserDataDir, fileName);
    }

    internal static void CheckPlainName(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
    }

    /// <summary>The user's usual data folder on this platform.</summary>
    public static string DefaultUserDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, AppFolderName);
        // DoNotVerify: on a new account ~/.local/share may not exist yet, and without it the saves
        // would land in the temporary folder, which the system empties.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, AppFolderName);
        return Path.Combine(Path.GetTempPath(), AppFolderName);
    }
}
