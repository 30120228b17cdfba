using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Glintwhistle.Engine;

/// <summary>What a crash leaves beside the log: the version, the system, the exception and the last lines of the log.</summary>
public static class CrashReport
{
    /// <summary>Writes crash-TIME.txt into <paramref name="folder"/> and returns its path.</summary>
    public static string Write(string folder, string version, Exception exception, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        Directory.CreateDirectory(folder);
        var text = new StringBuilder();
        text.AppendLine("Glintwhistle Motors crash report");
        text.AppendLine("version: " + version);
        text.AppendLine("time: " + utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        text.AppendLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        text.AppendLine();
        text.AppendLine(LogRedaction.Clean(exception.ToString()));
        text.AppendLine();
        text.AppendLine($"the last {lastLines.Count} lines of the log:");
        foreach (var line in lastLines) text.AppendLine(line);
        var path = Path.Combine(folder, $"crash-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
        File.WriteAllText(path, text.ToString());
        return path;
    }
}
