using System.Diagnostics;

namespace Glintwhistle.Engine;

/// <summary>Shows a folder in the desktop's file manager.</summary>
public static class DesktopFolders
{
    /// <summary>
    /// Opens <paramref name="folder"/> (made first when missing) with xdg-open, Explorer or Finder;
    /// false, with a warning in the log, when the desktop has none of them.
    /// </summary>
    public static bool Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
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
