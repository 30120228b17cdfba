using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>
/// The desktop's own folders for pictures and documents. On Linux: what <c>xdg-user-dir</c> says,
/// else the user-dirs.dirs file it reads, else ~/Pictures and ~/Documents; elsewhere the system's
/// known folders. A folder that does not exist yet is still the right answer: it is made on first use.
/// </summary>
public static class UserFolders
{
    public static string Pictures() => Find("PICTURES", "Pictures", Environment.SpecialFolder.MyPictures, Environment.GetEnvironmentVariable, AskXdgUserDir);
    public static string Documents() => Find("DOCUMENTS", "Documents", Environment.SpecialFolder.MyDocuments, Environment.GetEnvironmentVariable, AskXdgUserDir);

    /// <summary>
    /// The Linux answer for <paramref name="kind"/> ("PICTURES"), from <paramref name="xdgUserDir"/>
    /// (the command's answer, or none when it is not installed), then the user-dirs.dirs file under
    /// $XDG_CONFIG_HOME, then the home folder's <paramref name="fallbackName"/>.
    /// </summary>
    public static string ForLinux(string kind, string fallbackName, Func<string, string?> environment, Func<string, string?> xdgUserDir)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        // xdg-user-dir answers with the home folder itself when the folder is not set: that is no answer.
        if (xdgUserDir(kind)?.Trim() is { Length: > 0 } said && Path.IsPathRooted(said) && !SameFolder(said, home)) return said;
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        if (File.Exists(file))
        {
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                string prefix = $"XDG_{kind}_DIR=";
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var value = line[prefix.Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                if (Path.IsPathRooted(value) && !SameFolder(value, home)) return value;
            }
        }
        return Path.Combine(home, fallbackName);
    }

    static string Find(string kind, string fallbackName, Environment.SpecialFolder known, Func<string, string?> environment, Func<string, string?> xdgUserDir)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return ForLinux(kind, fallbackName, environment, xdgUserDir);
        var folder = Environment.GetFolderPath(known, Environment.SpecialFolderOption.DoNotVerify);
        return folder.Length > 0 ? folder : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), fallbackName);
    }

    static bool SameFolder(string a, string b) => Path.TrimEndingDirectorySeparator(a) == Path.TrimEndingDirectorySeparator(b);

    static string? AskXdgUserDir(string kind)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(kind);
            using var p = Process.Start(start);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // not installed
        }
    }
}
