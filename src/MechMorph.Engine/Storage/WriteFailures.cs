namespace MechMorph.Engine.Storage;

/// <summary>Why a write failed, in terms a player can act on.</summary>
public enum WriteProblemKind
{
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>The folder or the file cannot be written: a read-only disk, or no permission.</summary>
    ReadOnly,
    /// <summary>Something that is not a plain file stands where the file (or its lock) must be.</summary>
    NotAFile,
    /// <summary>Anything else the system refused.</summary>
    Other,
}

/// <summary>One failed write: what was being written (a short engine word such as "preferences"), where, why.</summary>
public readonly record struct WriteProblem(string Subject, string Path, WriteProblemKind Kind, string Detail)
{
    public static WriteProblemKind Classify(Exception e) => e switch
    {
        FileRefusedException => WriteProblemKind.NotAFile,
        UnauthorizedAccessException => WriteProblemKind.ReadOnly,
        IOException io when io.HResult is UnixFileSystem.ENOSPC or UnixFileSystem.EDQUOT => WriteProblemKind.DiskFull,
        IOException io when io.HResult is UnixFileSystem.EROFS or UnixFileSystem.EACCES or 1 /* EPERM */ => WriteProblemKind.ReadOnly,
        IOException io when io.HResult is UnixFileSystem.EISDIR or UnixFileSystem.ELOOP or 20 /* ENOTDIR */ => WriteProblemKind.NotAFile,
        // Windows reports these as HRESULTs.
        IOException io when io.HResult is unchecked((int)0x80070070) or unchecked((int)0x80070027) => WriteProblemKind.DiskFull,
        _ => WriteProblemKind.Other,
    };
}

/// <summary>
/// Where every writer of the game's files reports a failure, so the player can be told once and a
/// scripted run can end with a failing exit code. A subject is "failing" from its first failure
/// until its next success: <see cref="Failed"/> is raised once per such spell, not per retry.
/// Main thread, except <see cref="Report"/> and <see cref="Recover"/>, which may come from anywhere
/// (the events are then raised on that thread).
/// </summary>
public sealed class WriteFailures
{
    private readonly object gate = new();
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private readonly List<WriteProblem> problems = new();

    /// <summary>The first failure of a subject that was writing fine until now.</summary>
    public event Action<WriteProblem>? Failed;
    /// <summary>A subject that had failed wrote successfully again.</summary>
    public event Action<string>? Recovered;

    /// <summary>Every spell of failure in this run, in order.</summary>
    public IReadOnlyList<WriteProblem> Problems { get { lock (gate) return problems.ToArray(); } }
    public bool AnyFailed { get { lock (gate) return problems.Count > 0; } }
    /// <summary>Subjects whose last write failed.</summary>
    public bool StillFailing { get { lock (gate) return failing.Count > 0; } }

    public bool IsFailing(string subject) { lock (gate) return failing.Contains(subject); }

    /// <summary>Records a failure; true when it starts a new spell (so the caller logs it once).</summary>
    public bool Report(WriteProblem problem)
    {
        lock (gate)
        {
            if (!failing.Add(problem.Subject)) return false;
            problems.Add(problem);
        }
        try { Failed?.Invoke(problem); }
        catch (Exception) { /* telling the player must never break the writer */ }
        return true;
    }

    public bool Report(string subject, string path, Exception e) =>
        Report(new WriteProblem(subject, path, WriteProblem.Classify(e), e.Message));

    /// <summary>Records a success; true when it ends a spell of failure.</summary>
    public bool Recover(string subject)
    {
        lock (gate)
        {
            if (!failing.Remove(subject)) return false;
        }
        try { Recovered?.Invoke(subject); }
        catch (Exception) { }
        return true;
    }
}
