using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>
/// The desktop's own "open a file" window, through the zenity or kdialog the desktop has; none on a
/// desktop without either (and on Windows and macOS, where the game asks for a typed path).
/// </summary>
public sealed class FileChooser
{
    public string Program { get; }
    readonly bool isKdialog;

    public FileChooser(string program)
    {
        Program = program;
        isKdialog = Path.GetFileNameWithoutExtension(program) == "kdialog";
    }

    /// <summary>zenity or kdialog from the PATH; none when neither is there.</summary>
    public static FileChooser? FromPath()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var name in new[] { "zenity", "kdialog" })
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return new FileChooser(candidate);
            }
        return null;
    }

    /// <summary>The arguments that ask for one existing file, starting in <paramref name="folder"/>, showing files ending in <paramref name="extension"/> (".txt").</summary>
    public IReadOnlyList<string> Arguments(string title, string folder, string extension)
    {
        var start = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return isKdialog
            ? ["--title", title, "--getopenfilename", start, $"*{extension}"]
            : ["--file-selection", "--title", title, "--filename", start, "--file-filter", $"*{extension}", "--file-filter", "*"];
    }

    /// <summary>Asks; the chosen file, or none when the player closed the window without choosing.</summary>
    public async Task<string?> PickAsync(string title, string folder, string extension)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in Arguments(title, folder, extension)) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().ConfigureAwait(false);
            var chosen = (await output.ConfigureAwait(false)).Trim();
            return p.ExitCode == 0 && chosen.Length > 0 ? chosen : null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Warning($"[Desktop] the file chooser {Program} could not be started: {e.Message}");
            return null;
        }
    }
}
