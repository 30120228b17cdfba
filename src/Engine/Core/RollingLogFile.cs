using System.Globalization;
using System.Text;

namespace Glintwhistle.Engine;

/// <summary>
/// The log a player can send us: one file per run in a folder of its own, the newest
/// <see cref="FileName"/>, the runs before it numbered (game.1.log the last one), <see cref="Kept"/>
/// files in all. A run that writes more than <see cref="MaxBytes"/> rolls over to a fresh file the
/// same way. Each line has its time (UTC) and level; the first lines say what wrote it. It also
/// keeps the last <see cref="RecentCount"/> lines for a crash report. Lines arrive already cleaned
/// of secrets by <see cref="Log"/>.
/// </summary>
public sealed class RollingLogFile : ILogSink, IDisposable
{
    public const string FileName = "game.log";
    public const int Kept = 5;
    public const int RecentCount = 200;
    public const long MaxBytes = 8 * 1024 * 1024;

    readonly object gate = new();
    readonly Queue<string> recent = new();
    StreamWriter? writer;
    long written;

    public string Folder { get; }
    public string CurrentPath => Path.Combine(Folder, FileName);

    /// <summary>The least level written to the file.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Opens a fresh file in <paramref name="folder"/> (made when missing), the older ones moved up; writes <paramref name="header"/> first.</summary>
    public RollingLogFile(string folder, IEnumerable<string> header)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Open();
        foreach (var line in header) Write(LogLevel.Info, line);
    }

    /// <summary>The path of the file <paramref name="age"/> runs old (0 the current one).</summary>
    public static string PathOf(string folder, int age) => Path.Combine(folder, age == 0 ? FileName : $"game.{age}.log");

    void Open()
    {
        for (int age = Kept - 1; age >= 1; age--)
        {
            var older = PathOf(Folder, age - 1);
            var target = PathOf(Folder, age);
            if (!File.Exists(older)) continue;
            File.Move(older, target, overwrite: true);
        }
        var stream = new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        written = 0;
    }

    public void Write(LogLevel level, string message)
    {
        string line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {level.ToString().ToUpperInvariant(),-7} {message}";
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > RecentCount) recent.Dequeue();
            if (level < MinimumLevel || writer == null) return;
            try
            {
                if (written > MaxBytes)
                {
                    writer.Dispose();
                    Open();
                }
                writer!.WriteLine(line);
                written += line.Length + 1;
            }
            catch (IOException)
            {
                // A full disk or a folder taken away must not stop the game: the console still has the line.
            }
        }
    }

    /// <summary>The last lines written (whatever their level), oldest first.</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
