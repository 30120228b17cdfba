using Glintwhistle.Engine;

namespace Glintwhistle.Game.Language;

/// <summary>
/// A language's word table file: lines split at every carriage return and line feed, the first
/// line a header that is ignored, empty lines skipped, every other line "key=text" split at its
/// first "=" (the text may hold more). A line without "=" or a key met twice is reported with its
/// file and line number; the first text of a key is kept.
/// </summary>
public static class WordTable
{
    public static Dictionary<string, string> Parse(string content, string source = "word table")
    {
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(content)) return words;
        // Every carriage return and line feed ends a piece; the line numbers in messages count a
        // CRLF pair once, as an editor shows them.
        int pieceStart = 0, piece = 0, lineNumber = 1;
        for (int i = 0; i <= content.Length; i++)
        {
            bool end = i == content.Length || content[i] is '\r' or '\n';
            if (!end) continue;
            if (piece > 0) Add(content[pieceStart..i], lineNumber);
            piece++;
            if (i < content.Length && (content[i] == '\n' || i + 1 >= content.Length || content[i + 1] != '\n')) lineNumber++;
            pieceStart = i + 1;
        }
        return words;

        void Add(string line, int lineNumber)
        {
            if (line.Length == 0) return;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                Log.Warning($"[Multilanguage]: {source} line {lineNumber}: \"{Clip(line)}\" has no key before \"=\"; it is skipped");
                return;
            }
            var key = line[..eq];
            if (!words.TryAdd(key, line[(eq + 1)..]))
                Log.Warning($"[Multilanguage]: {source} line {lineNumber}: key \"{key}\" appears again; the first text is kept");
        }
    }

    static string Clip(string line) => line.Length <= 40 ? line : line[..40] + "…";

    /// <summary>Reads the table at <paramref name="path"/>; a missing file gives an empty table.</summary>
    public static Dictionary<string, string> Load(string path, string source)
    {
        if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        try { return Parse(File.ReadAllText(path), source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Multilanguage]: {source} cannot be read ({e.Message}); the language has no words");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
