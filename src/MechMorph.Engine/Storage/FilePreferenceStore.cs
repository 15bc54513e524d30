using MechMorph.Engine.Core;

namespace MechMorph.Engine.Storage;

/// <summary>
/// The game's preference store, kept in <c>prefs.json</c> in the data folder.
///
/// Reads and writes touch memory only. The file is written back when something changed: at most
/// every <see cref="WriteInterval"/> real seconds from <see cref="Tick"/>, and at once on
/// <see cref="Save"/> (which the runtime calls at pause and quit). A write never throws into the
/// game: a failure is logged once (and reported to <see cref="WriteFailures"/>), the old file stays
/// as it was, this run's values stay in memory, and the write is tried again later.
///
/// Stores that share the file never lose each other's keys: the store remembers which keys this
/// process set or deleted since its last write, and each write, under an exclusive lock on
/// <c>prefs.lock</c>, reads the file as it is now, applies only those changes on top, and replaces
/// the file atomically. When both change the same key, the later write wins, which would lose a
/// counter's increments: so the game itself runs one copy per folder (<see cref="DataFolderLock"/>).
///
/// Values that the file cannot carry (a float that is NaN or infinite, a key or text over
/// <see cref="PreferenceLimits"/>) are kept in memory for this run, so the game reads back what it
/// wrote, but are left out of the file (a warning says so once per key): the next run reads the
/// default instead of a poisoned value. Keys and texts are kept as well-formed Unicode.
///
/// Main thread only.
/// </summary>
public sealed partial class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    // What this process set (a value) or deleted (null) since its last successful write.
    private readonly Dictionary<string, PreferenceValue?> changes = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly WriteFailures? failures;

    /// <summary>The subject this store reports its failed writes under.</summary>
    public const string Subject = "preferences";

    /// <summary>Opens the store and reads the file; a missing or bad file leaves the defaults standing.</summary>
    /// <param name="failures">Told of every spell of failed writes (and its end), so the player can hear of it.</param>
    public FilePreferenceStore(string dataDirectory, Log? log = null, WriteFailures? failures = null)
    {
        this.log = log ?? new Log();
        this.failures = failures;
        Folder = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(Folder, FileName);
        LockPath = Path.Combine(Folder, LockFileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string LockPath { get; }

    /// <summary>Real seconds between a change and its write-back from <see cref="Tick"/>; also the retry delay after a failed write. Default 2.</summary>
    public float WriteInterval { get; set; } = 2f;

    /// <summary>Longest the start and a <see cref="Save"/> wait for another instance's write to finish (seconds).</summary>
    private const float LockWaitSeconds = 1f;

    /// <summary>True while a change, or a missing or set-aside file, still has to reach the disk.</summary>
    public bool HasUnsavedChanges => changes.Count > 0 || fileNeedsRewrite;

    /// <summary>Test seam: runs with the temporary file's path just before it replaces the real file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(Key(key), out var v) && v.Kind == PreferenceKind.Text ? v.TextValue! : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(Key(key));

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(WellFormedText.Of(value)));

    public void DeleteKey(string key)
    {
        key = Key(key);
        values.Remove(key);
        // Recorded even when absent here: another running copy may have saved the key meanwhile.
        changes[key] = null;
        MarkChanged();
    }

    /// <summary>
    /// Writes this process's changes to the file now, waiting briefly for another instance's write;
    /// also writes a file when none is there, so a quit always leaves a readable one.
    /// </summary>
    public void Save()
    {
        if (HasUnsavedChanges || !File.Exists(FilePath)) WriteBack(waitForLock: true);
    }

    public void Tick(float unscaledDelta)
    {
        if (!writeScheduled || !(unscaledDelta > 0)) return; // also skips NaN
        secondsUntilWrite -= unscaledDelta;
        if (secondsUntilWrite <= 0) WriteBack(waitForLock: false);
    }

    private void Set(string key, PreferenceValue value)
    {
        key = Key(key);
        values[key] = value;
        changes[key] = value;
        MarkChanged();
    }

    /// <summary>A null key is a programming error and says so; any other text is a valid key.</summary>
    private static string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return WellFormedText.Of(key);
    }

    private void MarkChanged()
    {
        if (writeScheduled) return; // a key set every frame must not push its write back forever
        writeScheduled = true;
        secondsUntilWrite = WriteInterval;
    }
}
