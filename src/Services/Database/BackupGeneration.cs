namespace Glintwhistle.Services.Database;

/// <summary>One kept copy of the database file: where it is, when it was last written, and the value it holds at the path asked for.</summary>
public sealed record BackupGeneration(string FilePath, DateTime WrittenUtc, DataSnapshot Value);
