using System.Text;

namespace Glintwhistle.Engine;

/// <summary>
/// Writes files so a crash or power cut leaves either the old or the new content, never a torn
/// mix: write a temporary file beside the target, flush it to disk, then rename it over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool keepBackup = false)
        => WriteAllBytes(path, Encoding.UTF8.GetBytes(text), keepBackup);

    /// <param name="keepBackup">Keep the replaced content as <c>path + ".bak"</c>.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(full)) File.Copy(full, BackupPath(full), overwrite: true);
        File.Move(tmp, full, overwrite: true);
    }

    public static string BackupPath(string path) => Path.GetFullPath(path) + ".bak";
}
