using System.Diagnostics;

namespace MechMorph.Engine.Storage;

/// <summary>
/// An exclusive advisory lock between processes (and between stores in one process), held as an open
/// lock file: flock(LOCK_EX) on Unix, a share lock on Windows. The system drops it when the holder
/// exits, even by SIGKILL, so a crash never leaves it stuck. The lock file itself stays on disk:
/// removing it would let two writers lock two different files. Only "another holder has it" counts
/// as busy; anything else (a folder or a pipe in its place, a read-only disk) throws at once with
/// the reason, so nobody waits for a lock that can never be taken.
/// </summary>
internal sealed class FileWriteLock : IDisposable
{
    private readonly FileStream? stream;
    private int fd = -1;

    private FileWriteLock(FileStream stream) => this.stream = stream;
    private FileWriteLock(int fd) => this.fd = fd;

    /// <summary>
    /// Takes the lock, trying for up to <paramref name="wait"/>; null when another holder kept it that long.
    /// Other failures throw: <see cref="FileRefusedException"/> when the path is not a regular file,
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> otherwise.
    /// </summary>
    public static FileWriteLock? TryAcquire(string path, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var held = UnixFileSystem.HasNativeOpen ? TryNative(path) : TryPortable(path);
            if (held != null) return held;
            if (clock.Elapsed >= wait) return null;
            Thread.Sleep(2); // another writer holds it for the few milliseconds of one write
        }
    }

    private static FileWriteLock? TryNative(string path)
    {
        int fd;
        try { fd = UnixFileSystem.OpenOrThrow(path, UnixFileSystem.ORdWr | UnixFileSystem.OCreat | UnixFileSystem.ONoFollow | UnixFileSystem.ONonBlock); }
        catch (IOException e) when (e.HResult == UnixFileSystem.EISDIR) { throw new FileRefusedException($"the lock file '{path}' is a folder, not a file"); }
        catch (IOException e) when (e.HResult == UnixFileSystem.ELOOP) { throw new FileRefusedException($"the lock file '{path}' is a symbolic link, not a file"); }
        catch (IOException e) when (e.HResult == UnixFileSystem.EACCES) { throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."); }
        try
        {
            var status = UnixFileSystem.StatusOf(fd);
            if (status.Type != UnixFileSystem.FileType.Regular)
                throw new FileRefusedException($"the lock file '{path}' is {UnixFileSystem.Describe(status.Type)}, not a file");
            if (UnixFileSystem.TryLock(fd, path)) return new FileWriteLock(fd);
        }
        catch
        {
            UnixFileSystem.CloseQuietly(fd);
            throw;
        }
        UnixFileSystem.CloseQuietly(fd);
        return null;
    }

    private static FileWriteLock? TryPortable(string path)
    {
        if (Directory.Exists(path)) throw new FileRefusedException($"the lock file '{path}' is a folder, not a file");
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (UnixFileSystem.IsUnix) options.UnixCreateMode = UnixFileSystem.OwnerOnlyFile;
        try { return new FileWriteLock(new FileStream(path, options)); }
        catch (IOException e) when (e.GetType() == typeof(IOException) && IsSharingViolation(e)) { return null; }
    }

    // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows; EWOULDBLOCK where .NET maps flock itself.
    private static bool IsSharingViolation(IOException e) =>
        (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == UnixFileSystem.EAGAIN || e.HResult == 35;

    /// <summary>The open lock file, for a holder that keeps a note in it (the single-copy lock writes its process id).</summary>
    internal int Descriptor => fd;

    public void Dispose()
    {
        stream?.Dispose();
        UnixFileSystem.CloseQuietly(fd);
        fd = -1;
    }
}
