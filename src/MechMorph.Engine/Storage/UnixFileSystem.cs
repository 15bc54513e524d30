using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace MechMorph.Engine.Storage;

/// <summary>
/// The one POSIX call .NET lacks here: flushing a folder's entries to disk, so that a rename
/// survives a power cut. .NET refuses to open a folder as a file, hence libc.
/// </summary>
internal static partial class UnixFileSystem
{
    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [UnsupportedOSPlatformGuard("windows")]
    public static bool IsUnix => !OperatingSystem.IsWindows();

    /// <summary>fsync on the folder itself; throws <see cref="IOException"/> when the system refuses.</summary>
    public static void SyncFolder(string folder)
    {
        if (!IsUnix) return; // NTFS journals the rename; there is no folder handle to flush
        int fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            // EINVAL means the file system cannot sync folders at all (some network and fuse mounts): nothing to do.
            if (FSync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != EINVAL)
                throw new IOException($"flushing folder {folder} failed (errno {errno})");
        }
        finally { Close(fd); }
    }

    private const int EINVAL = 22;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
