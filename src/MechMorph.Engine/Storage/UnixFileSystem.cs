using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace MechMorph.Engine.Storage;

/// <summary>
/// The POSIX calls .NET lacks here: flushing a folder, and opening a file without following a
/// symbolic link, without blocking on a named pipe, with O_APPEND (so each write lands whole at the
/// end even with another writer) and with a lock whose failure says why. Linux only for the open
/// flags, whose values differ between systems; elsewhere callers fall back to .NET streams.
/// </summary>
internal static partial class UnixFileSystem
{
    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [UnsupportedOSPlatformGuard("windows")]
    public static bool IsUnix => !OperatingSystem.IsWindows();

    /// <summary>True where the flag values and sizes below are right: 64-bit Linux on x86 or ARM.</summary>
    public static bool HasNativeOpen => OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture is Architecture.X64 or Architecture.Arm64;

    public const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2;
    public const int OCreat = 0x40, OExcl = 0x80, OTrunc = 0x200, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    /// <summary>A handle for looking at the path only: no permission needed, never blocks.</summary>
    public const int OPath = 0x200000;
    // The one flag whose value depends on the processor.
    public static int ONoFollow => RuntimeInformation.OSArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

    public const int EINTR = 4, EAGAIN = 11, EACCES = 13, EEXIST = 17, EISDIR = 21, EINVAL = 22, ENOSPC = 28, EROFS = 30, ELOOP = 40, EDQUOT = 122;
    private const int LOCK_EX = 2, LOCK_NB = 4;

    /// <summary>The kind of thing a path names, from its type bits.</summary>
    public enum FileType { Regular, Folder, Pipe, Device, Socket, Link, Other }

    public readonly record struct Status(FileType Type, long Size, uint OwnerId, UnixFileMode Mode);

    /// <summary>fsync on the folder itself; throws <see cref="IOException"/> when the system refuses.</summary>
    public static void SyncFolder(string folder)
    {
        if (!IsUnix) return; // NTFS journals the rename; there is no folder handle to flush
        int fd = Open(folder, 0 /* O_RDONLY */, 0);
        if (fd < 0) throw new IOException($"cannot open folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            // EINVAL means the file system cannot sync folders at all (some network and fuse mounts): nothing to do.
            if (FSync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != EINVAL)
                throw new IOException($"flushing folder {folder} failed (errno {errno})");
        }
        finally { Close(fd); }
    }

    /// <summary>open(2); throws an <see cref="IOException"/> whose HResult is the errno, as .NET's own do.</summary>
    public static int OpenOrThrow(string path, int flags, UnixFileMode mode = OwnerOnlyFile)
    {
        while (true)
        {
            int fd = Open(path, flags | OCloExec, (int)mode);
            if (fd >= 0) return fd;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            throw Error(errno, path, errno == ELOOP ? "it is a symbolic link, which is not followed" : null);
        }
    }

    public static Status StatusOf(int fd)
    {
        Span<byte> buffer = stackalloc byte[256];
        // statx's layout is the same on every processor, unlike stat's.
        if (StatX(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1 | 0x2 | 0x8 | 0x200 /* type, mode, uid, size */, ref MemoryMarshal.GetReference(buffer)) != 0)
            throw Error(Marshal.GetLastPInvokeError(), "", null);
        uint uid = BitConverter.ToUInt32(buffer[20..]);
        ushort mode = BitConverter.ToUInt16(buffer[28..]);
        long size = (long)BitConverter.ToUInt64(buffer[40..]);
        var type = (mode & 0xF000) switch
        {
            0x8000 => FileType.Regular,
            0x4000 => FileType.Folder,
            0x1000 => FileType.Pipe,
            0x2000 or 0x6000 => FileType.Device,
            0xC000 => FileType.Socket,
            0xA000 => FileType.Link,
            _ => FileType.Other,
        };
        return new Status(type, size, uid, (UnixFileMode)(mode & 0xFFF));
    }

    public static string Describe(FileType type) => type switch
    {
        FileType.Regular => "a file",
        FileType.Folder => "a folder",
        FileType.Pipe => "a named pipe",
        FileType.Device => "a device",
        FileType.Socket => "a socket",
        FileType.Link => "a symbolic link",
        _ => "not a regular file",
    };

    public static uint EffectiveUserId() => GetEUid();

    /// <summary>Reads up to buffer.Length bytes; 0 at the end (or, on a non-blocking pipe, when nothing is there).</summary>
    public static int ReadSome(int fd, Span<byte> buffer, string path)
    {
        while (true)
        {
            nint n = Read(fd, ref MemoryMarshal.GetReference(buffer), buffer.Length);
            if (n >= 0) return (int)n;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            if (errno == EAGAIN) return 0;
            throw Error(errno, path, null);
        }
    }

    /// <summary>Writes all of <paramref name="bytes"/>; one call for anything a regular file takes at once.</summary>
    public static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        while (!bytes.IsEmpty)
        {
            nint n = Write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                throw Error(errno, path, null);
            }
            bytes = bytes[(int)n..];
        }
    }

    public static void SetMode(int fd, UnixFileMode mode, string path)
    {
        if (FChMod(fd, (int)mode) != 0) throw Error(Marshal.GetLastPInvokeError(), path, null);
    }

    public static void Truncate(int fd, string path)
    {
        if (FTruncate(fd, 0) != 0) throw Error(Marshal.GetLastPInvokeError(), path, null);
    }

    /// <summary>flock(LOCK_EX | LOCK_NB): false when another holder has it. A file system that cannot lock at
    /// all (some network mounts) counts as locked, as .NET's own file sharing does: writes still replace atomically.</summary>
    public static bool TryLock(int fd, string path)
    {
        while (true)
        {
            if (FLock(fd, LOCK_EX | LOCK_NB) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            if (errno == EAGAIN) return false;
            if (errno is EINVAL or 37 /* ENOLCK */ or 38 /* ENOSYS */ or 95 /* EOPNOTSUPP */) return true;
            throw Error(errno, path, null);
        }
    }

    public static void CloseQuietly(int fd)
    {
        if (fd >= 0) Close(fd);
    }

    /// <summary>An IOException carrying the errno as its HResult, as .NET's own file errors on Unix do.</summary>
    public static IOException Error(int errno, string path, string? why)
    {
        string text = why ?? Marshal.GetPInvokeErrorMessage(errno);
        return new IOException(path.Length > 0 ? $"{text} : '{path}'" : text, errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int FChMod(int fd, int mode);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int FTruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FLock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEUid();

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
