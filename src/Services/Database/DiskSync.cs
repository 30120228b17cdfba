using System.Runtime.InteropServices;

namespace Glintwhistle.Services.Database;

/// <summary>
/// The two file system calls the store needs beyond .NET's: flushing a folder, because a rename is
/// only on disk once its folder is, and a hard link, which gives a file a second name at no cost,
/// so the file about to be replaced becomes the backup without being copied.
/// </summary>
static partial class DiskSync
{
    static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Flushes the folder's entries to disk where the system allows it; a no-op elsewhere.</summary>
    public static void FlushFolder(string directory)
    {
        if (!IsUnix) return;
        int fd = Open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return; // a folder that cannot be opened for reading still got its renames; nothing more can be done
        try { _ = FSync(fd); }
        finally { _ = Close(fd); }
    }

    /// <summary>Gives <paramref name="existing"/> the second name <paramref name="link"/>; false where that is not possible (the caller copies instead).</summary>
    public static bool TryHardLink(string existing, string link)
    {
        if (!IsUnix) return false;
        return Link(existing, link) == 0;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string existing, string link);
}
