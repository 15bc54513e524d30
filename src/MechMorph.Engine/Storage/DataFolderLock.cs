using System.Globalization;
using System.Text;

namespace MechMorph.Engine.Storage;

/// <summary>
/// One running copy per data folder. Two copies on one folder would each add their coins and kills
/// to what they read at start and the later write would undo the earlier one's, so the first copy
/// holds an exclusive lock on <see cref="FileName"/> for its whole run and the second is refused
/// before it opens or writes anything there. The lock file notes the holder's process id for the
/// refusal's message. The system drops the lock when the holder ends, even by SIGKILL.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";
    private FileWriteLock? held;

    private DataFolderLock(FileWriteLock held) => this.held = held;

    /// <summary>
    /// Takes the folder; null when another copy holds it (<paramref name="holder"/> then names its process
    /// id when known). Throws when the lock cannot be made at all (a read-only folder, a folder in the way):
    /// the caller decides whether to run without it.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? holder)
    {
        holder = null;
        string path = Path.Combine(folder, FileName);
        var taken = FileWriteLock.TryAcquire(path, TimeSpan.Zero);
        if (taken == null)
        {
            holder = ReadHolder(path);
            return null;
        }
        if (taken.Descriptor >= 0)
        {
            try
            {
                UnixFileSystem.Truncate(taken.Descriptor, path);
                UnixFileSystem.WriteAll(taken.Descriptor, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), path);
            }
            catch (IOException) { /* the note is only for the message; a full disk must not stop the game */ }
        }
        return new DataFolderLock(taken);
    }

    private static int? ReadHolder(string path)
    {
        try
        {
            var text = Encoding.ASCII.GetString(RegularFile.ReadAll(path, 64)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
