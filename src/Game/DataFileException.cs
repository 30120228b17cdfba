namespace Glintwhistle.Game;

/// <summary>
/// A designer data file that the game refuses to run with. The message names the file, the
/// entry and field, and what is wrong, so the designer can fix it without reading code.
/// </summary>
public sealed class DataFileException : Exception
{
    public string FilePath { get; }
    public string Field { get; }

    public DataFileException(string filePath, string field, string reason, Exception? inner = null)
        : base($"{Path.GetFileName(filePath)}: {field}: {reason}", inner)
    {
        FilePath = filePath;
        Field = field;
    }
}
