using System.Diagnostics;

namespace MechMorph.Engine.Storage;

/// <summary>
/// An exclusive advisory lock between processes (and between stores in one process), held as an open
/// lock file with no sharing: .NET maps that to flock(LOCK_EX) on Unix and to a share lock on Windows.
/// The system drops it when the holder exits, even by SIGKILL, so a crash never leaves it stuck.
/// The lock file itself stays on disk: removing it would let two writers lock two different files.
/// </summary>
internal sealed class FileWriteLock : IDisposable
{
    private readonly FileStream stream;

    private FileWriteLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock, trying for up to <paramref name="wait"/>; null when another holder kept it that long.
    /// Other failures (missing folder, no permission) throw.
    /// </summary>
    public static FileWriteLock? TryAcquire(string path, TimeSpan wait)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (UnixFileSystem.IsUnix) options.UnixCreateMode = UnixFileSystem.OwnerOnlyFile;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileWriteLock(new FileStream(path, options));
            }
            catch (IOException e) when (e.GetType() == typeof(IOException)) // a sharing violation; subclasses are real faults
            {
                if (clock.Elapsed >= wait) return null;
                Thread.Sleep(2); // another writer holds it for the few milliseconds of one write
            }
        }
    }

    public void Dispose() => stream.Dispose();
}
