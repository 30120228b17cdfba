namespace Glintwhistle.Services.Database;

/// <summary>
/// A database that keeps earlier copies of itself on this machine, so a caller who finds its data
/// missing or unusable can look for the last good copy before it writes anything new.
/// </summary>
public interface IBackedUpDatabase
{
    /// <summary>The value at <paramref name="path"/> in every readable earlier copy, newest first. Runs after everything issued before it.</summary>
    Task<IReadOnlyList<BackupGeneration>> ReadBackupsAsync(string path);

    /// <summary>
    /// Makes the database file as it is once everything issued before is written a generation of
    /// its own, kept through the writes that follow (up to the usual number of generations). For a
    /// caller about to replace data wholesale, so what it replaces can be had back.
    /// </summary>
    Task KeepGenerationAsync();

    /// <summary>
    /// While held, the writes that follow leave the earlier copies as they are: the file they
    /// replace holds data the caller found damaged (and kept elsewhere), which must not push a good
    /// copy out. Releasing applies the writes issued before it under the hold first.
    /// </summary>
    Task HoldCopiesAsync(bool hold);

    /// <summary>Copies the database file as it is now next to it, named with the time; null when there is no file. Runs after everything issued before it.</summary>
    Task<string?> KeepFileAsideAsync(string reason);
}
