/*
 * Checks when a FilePreferenceStore writes to disk and how it copes when a write fails. Changes
 * stay in memory until Tick has counted a whole interval or Save is called, and GameRuntime causes
 * a write at pause and shutdown. Time is whatever the test passes to Tick, so intervals go by
 * without real waiting, except where a lock may be held for a moment. The preference file and
 * HasUnsavedChanges show whether a write took place.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

public sealed class FilePreferenceStoreWriteBackTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Tick_WritesOnlyAfterInterval_WhenKeysChangeEveryFrame()
    {
        var (store, _) = folder.Open();
        store.SetInt("Coins", 0);

        for (int frame = 1; frame <= 110; frame++) // 1.1 s of frames: too early
        {
            store.SetInt("Coins", frame);
            store.Tick(0.01f);
        }
        Assert.False(File.Exists(folder.PrefsFile));

        // Frames 111 to 210 bring the total to 2.1 s. If a change restarted the wait, no write
        // would happen here at all.
        for (int frame = 111; frame <= 210; frame++) // changing every frame must not keep pushing the write back
        {
            store.SetInt("Coins", frame);
            store.Tick(0.01f);
        }
        Assert.True(File.Exists(folder.PrefsFile));
        // The file holds the value of the frame that wrote it, not the latest one. The range
        // allows for where the write falls and for rounding in the summed deltas.
        Assert.InRange(folder.Reopen().GetInt("Coins"), 190, 210);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void Tick_IgnoresDelta_WhenNotPositive(float delta)
    {
        var (store, _) = folder.Open();
        store.SetInt("Coins", 1);
        // Added to a timer, NaN would stick and make later comparisons false, while a thousand
        // steps of -5 would put the write 5000 s off. Such deltas must leave the timer alone.
        for (int i = 0; i < 1000; i++) store.Tick(delta);

        Assert.False(File.Exists(folder.PrefsFile));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void Save_WritesReadableFile_WhenNothingChangedAndNoFileExists()
    {
        var (store, _) = folder.Open();
        // An explicit Save writes even with no changes, so a first run leaves a file that loads
        // without a warning.
        store.Save();

        Assert.True(File.Exists(folder.PrefsFile));
        Assert.False(folder.Reopen().HasKey("Coins"));
    }

    [Fact]
    public void Save_WritesFileAgain_WhenItWasDeletedWhileRunning()
    {
        var (store, _) = folder.Open();
        store.SetInt("Coins", 8);
        store.Save();
        File.Delete(folder.PrefsFile);

        // Nothing is unsaved at this point, so a save that wrote changes only would lose Coins. It
        // must write what the store holds.
        store.Save();

        Assert.Equal(8, folder.Reopen().GetInt("Coins"));
    }

    [Fact]
    public void Runtime_WritesStore_AtPauseAndShutdown()
    {
        var (store, _) = folder.Open();
        var runtime = new GameRuntime(prefs: store);
        store.SetInt("kills", 4);
        // 0.016 s is far short of the interval, so the write seen after the pause comes from the
        // pause itself.
        runtime.Step(0.016f);
        runtime.SetPaused(true);
        Assert.Equal(4, folder.Reopen().GetInt("kills"));

        runtime.SetPaused(false);
        store.SetInt("kills", 5);
        runtime.Shutdown();
        Assert.Equal(5, folder.Reopen().GetInt("kills"));
    }

    [Fact]
    public void FailedWrite_KeepsOldFileWarnsOnceAndRetriesLater()
    {
        var (store, log) = folder.Open();
        store.SetInt("Coins", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(folder.PrefsFile);

        // The hook runs just before the new file takes the old one's place, so throwing here
        // stands for a disk that fails at the last step.
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        store.SetInt("Coins", 2);
        store.Save();                       // must not throw into the game
        store.Save();
        store.Tick(store.WriteInterval + 0.1f); // retries fail quietly

        Assert.Equal(before, File.ReadAllBytes(folder.PrefsFile));
        // The failed tries must also clear away their temporary files, or they would pile up with
        // each retry.
        Assert.Empty(folder.Leftovers("*.tmp"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("Coins"));
        // Two saves and one tick failed, yet the log has a single warning.
        Assert.Single(StoreFolder.Warnings(log), w => w.Contains("No space left on device"));

        store.BeforeReplace = null;
        // The failed try in Tick started a new wait, so half an interval is too early; the other
        // half plus 0.1 s makes the write due.
        store.Tick(store.WriteInterval / 2);
        Assert.Equal(before, File.ReadAllBytes(folder.PrefsFile)); // retry waits for its interval
        store.Tick(store.WriteInterval / 2 + 0.1f);
        // A child process a parallel test starts holds an inherited copy of the lock (flock belongs to the
        // open file) from its fork until its exec closes it; the store then tries again a quarter second
        // later, and the test waits that long for real, as the game would, before each try.
        for (int i = 0; i < 20 && store.HasUnsavedChanges; i++)
        {
            Thread.Sleep(25);
            store.Tick(0.25f);
        }
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, folder.Reopen().GetInt("Coins"));
        // Still only the first warning: recovering adds none.
        Assert.Single(StoreFolder.Warnings(log));
    }

    [Fact]
    public void Store_StartsWithDefaultsAndKeepsWorking_WhenDataFolderCannotBeCreated()
    {
        Directory.CreateDirectory(folder.Path);
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        // A file in the folder's place makes creating it fail whatever rights the test runs with,
        // which permission bits would not do for root.
        File.WriteAllText(blocker, "a file where the data folder should be");
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        var store = new FilePreferenceStore(blocker, log);
        store.SetInt("Coins", 3);
        store.Save();
        // Long enough for another failing try, which must not add a third warning.
        store.Tick(10f);

        Assert.Equal(3, store.GetInt("Coins"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, StoreFolder.Warnings(sink).Count); // one at start, one for the failing writes
    }

    [Fact]
    public void Start_RemovesTempFilesOfKilledWriter()
    {
        var (store, _) = folder.Open();
        store.SetInt("Coins", 9);
        store.Save();
        string leftover = folder.PrefsFile + ".4242.0123456789abcdef.tmp";
        // JSON cut off in the middle, as a process killed while writing would leave it.
        File.WriteAllText(leftover, "{\"version\":1,\"int\":{\"Coi");

        // Opening the store does the clean-up, and Reopen also requires that it logs no warning.
        var reopened = folder.Reopen();

        Assert.False(File.Exists(leftover));
        Assert.Equal(9, reopened.GetInt("Coins"));
    }

    [Fact]
    public void FileAndFolder_AreOwnerOnly_OnUnix()
    {
        // File.GetUnixFileMode is not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        var (store, _) = folder.Open();
        store.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.PrefsFile));
        // The store made this folder itself, since StoreFolder only works out a path. The expected
        // modes are 0600 for the file and 0700 for the folder.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Path));
    }
}
