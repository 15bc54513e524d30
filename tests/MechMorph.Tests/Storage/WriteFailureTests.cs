/*
 * Checks what happens when writes fail, from the file up to the message the player reads. The
 * store and the analytics report to a WriteFailures object, which announces a spell of trouble
 * once and announces the recovery when a write succeeds; SaveProblemNotices turns those events
 * into notices on screen. Failures come from the BeforeReplace hook, from folders or pipes in a
 * file's place, and from a file system that really is full or read-only. The tests also check that
 * values in memory outlast the failure, since play goes on with them.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Storage;

/// <summary>Writes that fail: the player hears of it once, nothing in memory is lost, the write is retried.</summary>
public sealed class WriteFailureTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Like StoreFolder.Open, but also connects a WriteFailures so that tests can see the reports;
    /// dataDir puts the store on another disk.
    /// </summary>
    private (FilePreferenceStore Store, MemoryLogSink Log, WriteFailures Failures) Open(string? dataDir = null)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var failures = new WriteFailures();
        return (new FilePreferenceStore(dataDir ?? folder.Path, log, failures), sink, failures);
    }

    // A stand-in for the disk refusing the write at the last step, with the errors the system gives.
    public static TheoryData<string, int, WriteProblemKind> DiskRefusals => new()
    {
        { "disk full", 28, WriteProblemKind.DiskFull },
        { "quota exceeded", 122, WriteProblemKind.DiskFull },
        { "read-only disk", 30, WriteProblemKind.ReadOnly },
        { "input/output error", 5, WriteProblemKind.Other },
    };

    [Theory]
    [MemberData(nameof(DiskRefusals))]
    public void RefusedWrites_AreReportedOnce_KeepTheRunsValues_AndLandWhenTheDiskWorksAgain(string name, int errno, WriteProblemKind kind)
    {
        var (store, log, failures) = Open();
        store.SetInt("Coins", 10);
        // Gives the disk a good file holding 10, against which the refused writes can be compared.
        store.Save();
        bool refuse = true;
        // The number becomes the exception's HResult, where .NET on Unix carries the system error
        // code. The lambda captures the variable refuse, so clearing it later makes the same hook
        // let writes through.
        store.BeforeReplace = _ => { if (refuse) throw new IOException(name, errno); };
        var reported = new List<WriteProblem>();
        // Subscribed before the first refusal, so the list would also catch a repeated report.
        failures.Failed += reported.Add;

        store.SetInt("Coins", 25);
        store.Save();
        for (int i = 0; i < 10; i++) store.Tick(store.WriteInterval); // ten retries, all refused

        // One save and ten ticks make eleven refused writes but a single report.
        var problem = Assert.Single(reported);
        Assert.Equal(kind, problem.Kind);
        Assert.Equal(FilePreferenceStore.Subject, problem.Subject);
        Assert.Single(StoreFolder.Warnings(log));
        Assert.Equal(25, store.GetInt("Coins"));
        // Reopen reads the disk through a separate store: the file still says 10 while the running
        // store says 25.
        Assert.Equal(10, folder.Reopen().GetInt("Coins")); // the last good file is untouched
        Assert.True(store.HasUnsavedChanges);

        refuse = false;
        var recovered = new List<string>();
        failures.Recovered += recovered.Add;
        // One interval is enough: the change is still pending, so the next retry writes it without
        // another Set or Save.
        store.Tick(store.WriteInterval);

        Assert.Equal(new[] { FilePreferenceStore.Subject }, recovered);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(25, folder.Reopen().GetInt("Coins"));
    }

    [Fact]
    public void FolderNamedLikeTheLock_StopsWritesWithAReasonAtOnce_AndTheValuesStay()
    {
        // Opening a folder as the lock file fails each time, unlike a lock that another process
        // will release.
        Directory.CreateDirectory(Path.Combine(folder.Path, FilePreferenceStore.LockFileName));
        var (store, log, failures) = Open();

        store.SetString("playerName", "Ana");
        store.Save();

        var problem = Assert.Single(failures.Problems);
        Assert.Equal(WriteProblemKind.NotAFile, problem.Kind);
        Assert.Contains("prefs.lock", Assert.Single(StoreFolder.Warnings(log)));
        // Blaming another copy would send the player looking for a process that does not exist.
        Assert.DoesNotContain("another running copy", problem.Detail);
        Assert.Equal("Ana", store.GetString("playerName"));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public async Task PipeNamedLikeTheSave_IsRefusedAndSetAside_NotWaitedOn()
    {
        FileFixtures.MakeFifo(folder.PrefsFile);

        // Opening the store already reads the save, so the constructor itself could hang on the
        // pipe and has to run under the guard.
        var opening = Task.Run(() => Open(), TestContext.Current.CancellationToken);
        var (store, log, _) = await Hang.Guard(opening);

        Assert.Contains("named pipe", Assert.Single(StoreFolder.Warnings(log)));
        // The pipe is moved to a ".corrupt-" name, not deleted, which frees the real name for the
        // next save.
        Assert.Single(folder.Leftovers(FilePreferenceStore.FileName + ".corrupt-*"));
        store.SetInt("Coins", 3);
        store.Save();
        // Reopen also requires a load without warnings, so what was set aside causes no more
        // trouble.
        Assert.Equal(3, folder.Reopen().GetInt("Coins"));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void RealFullOrReadOnlyDisk_IsReportedWithItsKind_AndNothingThrows(string how)
    {
        // The data folder is made through prepare, because it could not be created once the disk
        // is read-only.
        using var disk = FileFixtures.Tmpfs(full: how == "full", readOnly: how == "read-only",
            prepare: path => Directory.CreateDirectory(Path.Combine(path, "data")));
        string data = Path.Combine(disk.Path, "data");
        var (store, _, failures) = Open(data);

        store.SetInt("kills", 7);
        store.Save();
        // A retry after the failed save, which must neither throw nor add a second problem.
        store.Tick(store.WriteInterval);

        var problem = Assert.Single(failures.Problems);
        Assert.Equal(how == "full" ? WriteProblemKind.DiskFull : WriteProblemKind.ReadOnly, problem.Kind);
        Assert.Equal(7, store.GetInt("kills"));
    }

    [Fact]
    public void Analytics_KeepEventsWhileTheFileCannotBeOpened_AndWriteThemAllLater()
    {
        Directory.CreateDirectory(folder.Path);
        string path = Path.Combine(folder.Path, "analytics.jsonl");
        Directory.CreateDirectory(path); // something that is not a file stands in the way
        var failures = new WriteFailures();
        using var analytics = new JsonLinesAnalytics(path, new Log(), failures);

        analytics.CustomEvent("Level0");
        analytics.CustomEvent("Level1");
        // Both events wait in memory, and two failed attempts to open the file count as one
        // problem.
        Assert.Equal(2, analytics.PendingCount);
        Assert.Single(failures.Problems);

        Directory.Delete(path);
        // No separate retry is needed: the next event opens the file and writes the waiting ones
        // first, so the lines keep the order of the events.
        analytics.CustomEvent("Level2");

        Assert.Equal(0, analytics.PendingCount);
        Assert.False(failures.StillFailing);
        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { "Level0", "Level1", "Level2" }, lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void Player_IsToldOncePerSpell_InPlainWords_AndWhenSavingWorksAgain()
    {
        var h = new Headless();
        var failures = new WriteFailures();
        // Must be installed before the first report, since the notices are driven by the events
        // that WriteFailures raises.
        SaveProblemNotices.Install(h.Runtime, failures);
        var notices = Notices.Of(h.Runtime);
        var problem = new WriteProblem(FilePreferenceStore.Subject, "/x/prefs.json", WriteProblemKind.DiskFull, "No space left on device");

        failures.Report(problem);
        failures.Report(problem); // a retry failing the same way
        h.Step();

        Assert.Equal("Can't save your progress: the disk is full.\nNothing is lost while you play; it is saved as soon as that works again.", notices.Showing);
        var banner = h.Runtime.FindByName(Notices.BannerName);
        Assert.NotNull(banner);
        Assert.True(banner!.ActiveInHierarchy);

        failures.Recover(FilePreferenceStore.Subject);
        // Nine seconds outlast the first notice but not the one that follows it; five more and the
        // screen is clear.
        h.Run(9f);
        Assert.Equal("Progress saved again.", notices.Showing);
        h.Run(5f);
        Assert.Null(notices.Showing);
        // Two notices for two failure reports and one recovery: the repeated report added none.
        Assert.Equal(2, notices.Shown.Count);
        // The log file's own trouble is for the log, not for the player.
        failures.Report(new WriteProblem(FileLogSink.Subject, "/x/mechmorph.log", WriteProblemKind.DiskFull, ""));
        Assert.Equal(2, notices.Shown.Count);
    }
}
