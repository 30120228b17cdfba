using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>Shows a folder in the desktop's file manager, or a file in the program the desktop opens it with.</summary>
public static class DesktopFolders
{
    /// <summary>
    /// Opens <paramref name="folder"/> (a folder is made first when missing) with xdg-open, Explorer or Finder;
    /// false, with a warning in the log, when the desktop has none of them.
    /// </summary>
    public static bool Open(string folder)
    {
        try
        {
            if (!File.Exists(folder)) Directory.CreateDirectory(folder);
            var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(folder);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Desktop] could not open {folder}: {e.Message}");
            return false;
        }
    }
}
