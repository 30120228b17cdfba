namespace Glintwhistle.Services.Database;

/// <summary>Another running copy of the game holds the database file; two writers would undo each other's saves.</summary>
public sealed class DatabaseInUseException(string filePath, Exception inner)
    : IOException($"the database file {filePath} is in use by another running copy of the game", inner)
{
    public string FilePath { get; } = filePath;
}
