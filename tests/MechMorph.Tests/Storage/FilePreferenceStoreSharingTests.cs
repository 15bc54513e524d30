/*
 * Checks how several stores open on one folder share its preference file. A store reads the file
 * when it is opened and does not see what another saves later, so a save has to lay its own
 * changes and deletions over the file as it is now, not write out its whole view. The last test
 * takes the lock file by hand to show what a store does while another writer is busy.
 */
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

/// <summary>Two running copies of the game on one data folder.</summary>
public sealed class FilePreferenceStoreSharingTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TwoStores_MergeTheirChanges_WhenBothWrite()
    {
        var (seed, _) = folder.Open();
        seed.SetInt("Coins", 10);
        seed.SetString("playerName", "Ana");
        seed.SetInt("LastReward", 2);
        seed.Save();

        // Both load the seeded file before either saves, so both start with LastReward = 2 and
        // neither knows of the other's changes.
        var (first, _) = folder.Open();
        var (second, _) = folder.Open();
        first.SetInt("kills", 3);
        first.DeleteKey("LastReward");
        second.SetInt("wins", 1);
        second.SetFloat("sound", 0.25f);
        first.Save();
        second.Save(); // must not bring back LastReward nor lose kills

        var merged = folder.Reopen();
        Assert.Equal(10, merged.GetInt("Coins"));
        Assert.Equal("Ana", merged.GetString("playerName"));
        Assert.Equal(3, merged.GetInt("kills"));
        Assert.Equal(1, merged.GetInt("wins"));
        Assert.Equal(0.25f, merged.GetFloat("sound"));
        Assert.False(merged.HasKey("LastReward"));
    }

    [Fact]
    public void LaterWrite_Wins_WhenBothChangeSameKey()
    {
        var (first, _) = folder.Open();
        var (second, _) = folder.Open();
        // The order of the saves decides, not the order of the sets: second puts 2 on disk, then
        // first replaces it with 1.
        first.SetInt("Coins", 1);
        second.SetInt("Coins", 2);
        second.Save();
        first.Save();

        Assert.Equal(1, folder.Reopen().GetInt("Coins"));
    }

    [Fact]
    public void Tick_PostponesWithoutWarning_WhileAnotherWriterHoldsTheLock()
    {
        var (store, log) = folder.Open();
        store.SetInt("Coins", 4);
        string lockPath = Path.Combine(folder.Path, FilePreferenceStore.LockFileName);

        // FileShare.None keeps the lock exclusive until the block ends. Everything runs on one
        // thread, so Tick must give up by itself for the lock to be released.
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Just past the interval, so a write is due and is held back by the lock alone.
            store.Tick(store.WriteInterval + 0.1f);
            Assert.True(store.HasUnsavedChanges);
            Assert.False(File.Exists(folder.PrefsFile));
        }
        store.Tick(0.3f); // the busy retry comes soon, not a whole interval later

        // A busy lock is normal when two copies run, so it must not be logged as a failure.
        Assert.Empty(StoreFolder.Warnings(log));
        Assert.Equal(4, folder.Reopen().GetInt("Coins"));
    }
}
