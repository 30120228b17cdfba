using System.Runtime.InteropServices;

namespace Glintwhistle.Services.Database;

/// <summary>
/// Makes renames inside a folder durable: a rename is only on disk once the folder itself is
/// flushed, so a power cut right after it could otherwise bring the old name back.
/// </summary>
static partial class DirectorySync
{
    /// <summary>Flushes the folder's entries to disk where the system allows it; a no-op elsewhere.</summary>
    public static void Flush(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        int fd = Open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return; // a folder that cannot be opened for reading still got its renames; nothing more can be done
        try { _ = FSync(fd); }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
