using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

/// <summary>A fresh data folder per test, removed afterwards, with helpers to open stores on it.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mechmorph-store-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The data folder; not created until a store or a test needs it.</summary>
    public string Path { get; }
    public string PrefsFile => System.IO.Path.Combine(Path, FilePreferenceStore.FileName);

    public (FilePreferenceStore Store, MemoryLogSink Log) Open()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (new FilePreferenceStore(Path, log), sink);
    }

    /// <summary>A store reopened from disk, failing the test if reading it logged any warning.</summary>
    public FilePreferenceStore Reopen()
    {
        var (store, log) = Open();
        Assert.Empty(Warnings(log));
        return store;
    }

    public void WritePrefs(byte[] content)
    {
        Directory.CreateDirectory(Path);
        File.WriteAllBytes(PrefsFile, content);
    }

    public string[] Leftovers(string pattern) => Directory.Exists(Path) ? Directory.GetFileSystemEntries(Path, pattern) : [];

    public static List<string> Warnings(MemoryLogSink log) =>
        log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
