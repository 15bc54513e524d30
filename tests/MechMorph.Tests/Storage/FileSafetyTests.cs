/*
 * Checks the file handling beneath the stores and logs: bounded reads of regular files, private
 * append-only files, folder and write locks, and the escaping of log messages. The tests put
 * pipes, links and folders where a file is expected and require a prompt refusal that names the
 * cause. Reads that could block run on a pool thread under Hang.Guard, so a stuck one fails the
 * test instead of stopping the run. Tests that rely on Linux permissions, devices or link handling
 * are skipped elsewhere.
 */
using System.Runtime.Versioning;
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

/// <summary>What the game opens from outside: only regular files, bounded, never waited on; private files it appends to.</summary>
public sealed class FileSafetyTests : IDisposable
{
    private readonly StoreFolder folder = new();

    /// <summary>
    /// StoreFolder does not create its folder, and the tests need it in place before they can put
    /// anything inside.
    /// </summary>
    public FileSafetyTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    private string In(string name) => Path.Combine(folder.Path, name);

    /// <summary>
    /// The names do double duty: Make turns them into paths, and "device" and "folder" are also the
    /// words expected in the error message.
    /// </summary>
    public static TheoryData<string> NotRegularFiles => new() { "pipe", "device", "folder", "too large" };

    private string Make(string kind)
    {
        switch (kind)
        {
            case "pipe": FileFixtures.MakeFifo(In("pipe")); return In("pipe");
            // A path the system provides, so nothing is created in the test folder.
            case "device": return "/dev/zero";
            case "folder": Directory.CreateDirectory(In("folder")); return In("folder");
            // 1001 bytes is one more than the limit of 1000 that the test passes to ReadAll.
            default: File.WriteAllBytes(In("big"), new byte[1001]); return In("big");
        }
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task ReadAll_RefusesAnythingButABoundedRegularFile_AtOnce(string kind)
    {
        // The pattern covers "folder" and "too large" together, so those two run on other systems
        // as well; only the pipe and the device need Linux.
        Assert.SkipUnless(OperatingSystem.IsLinux() || kind is "folder" or "too large", "devices are Linux paths here");
        string path = Make(kind);

        // A pipe with no writer would block a plain open for ever; /dev/zero would never end.
        var read = Task.Run(() => Record.Exception(() => RegularFile.ReadAll(path, 1000)), TestContext.Current.CancellationToken);
        // Record.Exception hands the exception back as the task's result, so the guard returns it
        // instead of throwing.
        var e = Assert.IsType<FileRefusedException>(await Hang.Guard(read));
        Assert.Contains(kind == "too large" ? "larger than 1000 bytes" : kind == "pipe" ? "named pipe" : kind, e.Message);
    }

    [Fact]
    public async Task BindingsAndReplaysAsPipes_AreRefusedNotWaitedOn()
    {
        FileFixtures.MakeFifo(In("bindings.txt"));
        FileFixtures.MakeFifo(In("last.replay"));
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var defaults = new MechMorph.Engine.Input.InputBindings();

        var bindings = await Hang.Guard(Task.Run(() => MechMorph.Engine.Input.InputBindings.WithOverrides(defaults, In("bindings.txt"), log), TestContext.Current.CancellationToken));
        var replay = await Hang.Guard(Task.Run(() => Record.Exception(() => MechMorph.Engine.Input.Replays.ReplayFile.Load(In("last.replay"))), TestContext.Current.CancellationToken));

        // The same refusal surfaces in two ways: bindings fall back on the very defaults object
        // passed in and log one line, while loading a replay throws its own format exception.
        Assert.Same(defaults, bindings);
        Assert.Contains("named pipe", Assert.Single(sink.Lines).Message);
        Assert.Contains("named pipe", Assert.IsType<MechMorph.Engine.Input.Replays.ReplayFormatException>(replay).Message);
    }

    [Fact]
    public void ReadAll_ReadsARegularFileUpToTheLimit_AndThroughALink()
    {
        // Exactly at the limit, which is inclusive: 1000 bytes pass here and 1001 are refused
        // above.
        File.WriteAllBytes(In("exact"), new byte[1000]);
        File.CreateSymbolicLink(In("link"), In("exact"));

        Assert.Equal(1000, RegularFile.ReadAll(In("exact"), 1000).Length);
        Assert.Equal(1000, RegularFile.ReadAll(In("link"), 1000).Length); // a path the player gave may be a link
        // A missing file keeps its usual exception type, so callers can tell it from a refused
        // one.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(In("missing"), 1000));
    }

    [Fact]
    public void AppendOnlyFile_DoesNotFollowAPlantedLink_AndLeavesItsTargetAlone()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "O_NOFOLLOW is used on Linux");
        File.WriteAllText(In("private.txt"), "the owner's secret");
        // The log's name now leads to another file, which a plain append would open and write to.
        File.CreateSymbolicLink(In("mechmorph.log"), In("private.txt"));

        var e = Assert.ThrowsAny<IOException>(() => AppendOnlyFile.Open(In("mechmorph.log")));

        Assert.Contains("symbolic link", e.Message);
        // Reads the target directly to show that it was neither appended to nor emptied.
        Assert.Equal("the owner's secret", File.ReadAllText(In("private.txt")));
    }

    [Fact]
    [SupportedOSPlatform("linux")] // skipped elsewhere
    public void AppendOnlyFile_IsOwnerOnly_WhateverItWasBefore_AndKeepsEarlierLines()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("permissions are set on Linux");
        File.WriteAllText(In("analytics.jsonl"), "earlier\n");
        File.SetUnixFileMode(In("analytics.jsonl"), (UnixFileMode)0x1FF); // 0777, as a permissive umask left it

        // Opening narrows the mode from 0777 to 0600 and must not truncate; the block closes the
        // file before it is checked.
        using (var file = AppendOnlyFile.Open(In("analytics.jsonl"))) file.AppendLine("later");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(In("analytics.jsonl")));
        Assert.Equal("earlier\nlater\n", File.ReadAllText(In("analytics.jsonl")));
    }

    [Fact]
    public async Task TwoWritersOnOneLog_EachLineArrivesWhole()
    {
        const int linesEach = 2000;
        var log = In("mechmorph.log");
        // Two sinks as two running copies have them, writing at once from two threads.
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            // Created inside the task, so each writer has a file handle of its own, and closed
            // before the lines are read back.
            using var sink = new FileLogSink(log);
            // Writer 0 repeats 'a' and writer 1 repeats 'b', 300 times, so text from two writers
            // mixed in one line is easy to detect.
            string body = new((char)('a' + w), 300);
            for (int i = 0; i < linesEach; i++) sink.Write(LogLevel.Info, $"{w} {i} {body}");
        }, TestContext.Current.CancellationToken)).ToArray();
        await Task.WhenAll(writers);

        var lines = File.ReadAllLines(log);
        Assert.Equal(2 * linesEach, lines.Length);
        // The pattern needs a complete run of one letter after the line's head, so a torn or mixed
        // line does not match.
        foreach (var line in lines)
            Assert.Matches(@"^\S+ \S+ Info    ([01]) \d+ (a{300}|b{300})$", line);
        // Counts 2000 lines per writer, which the total of 4000 alone would not prove.
        Assert.All(new[] { 'a', 'b' }, c => Assert.Equal(linesEach, lines.Count(l => l.EndsWith(new string(c, 300), StringComparison.Ordinal))));
    }

    [Fact]
    public void DataFolderLock_RefusesASecondHolder_NamingTheFirst_AndFreesOnDispose()
    {
        using (var first = DataFolderLock.TryTake(folder.Path, out _))
        {
            Assert.NotNull(first);
            // A refusal is a null result, not an exception. Both attempts come from this process,
            // so the holder named on Linux is our own process id.
            Assert.Null(DataFolderLock.TryTake(folder.Path, out int? holder));
            if (OperatingSystem.IsLinux()) Assert.Equal(Environment.ProcessId, holder);
        }
        // Waits a little for the lock rather than trying once: a child process that another test forks at
        // this moment holds a copy of the descriptor until it starts its program, and keeps the lock till then.
        using var again = FileWriteLock.TryAcquire(Path.Combine(folder.Path, DataFolderLock.FileName), TimeSpan.FromSeconds(5));
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void WriteLock_ThatIsNotAFile_FailsAtOnceSayingSo(string kind)
    {
        // Puts something that can't be locked at the lock's path. With a timeout of an hour, code
        // that took it for a busy lock would keep waiting and not reach the assertions.
        var path = In(FilePreferenceStore.LockFileName);
        if (kind == "folder") Directory.CreateDirectory(path);
        else FileFixtures.MakeFifo(path);

        // Busy would mean waiting the whole second; this must be refused straight away instead.
        var e = Assert.IsType<FileRefusedException>(Record.Exception(() => FileWriteLock.TryAcquire(path, TimeSpan.FromHours(1))));
        Assert.Contains(kind == "folder" ? "a folder" : "a named pipe", e.Message);
    }

    [Fact]
    [SupportedOSPlatform("linux")] // skipped elsewhere
    public void DataFolder_IsMadeOwnerOnly_AndAnOldDefaultOneTightened_ButAChosenOneLeftAlone()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("permissions are set on Linux");
        // Neither "new" nor "mechmorph" exists yet, so this covers creating a nested path, and the
        // result must be 0700.
        var made = DataDirectory.Ensure(In("new/mechmorph"), tightenExisting: false);
        Directory.CreateDirectory(In("old"));
        File.SetUnixFileMode(In("old"), (UnixFileMode)0x1FF);
        Directory.CreateDirectory(In("chosen"));
        File.SetUnixFileMode(In("chosen"), (UnixFileMode)0x1ED); // 0755

        // With tightenExisting the mode goes from 0777 to 0700; without it, in the next call, the
        // existing 0755 stays as it was set.
        DataDirectory.Ensure(In("old"), tightenExisting: true);
        DataDirectory.Ensure(In("chosen"), tightenExisting: false);

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(made));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(In("old")));
        Assert.Equal((UnixFileMode)0x1ED, File.GetUnixFileMode(In("chosen")));
    }

    [Theory]
    [InlineData("line\nforged line", "line\\nforged line")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m")]
    [InlineData("evil\u202Etxt.exe", "evil\\u202Etxt.exe")]
    [InlineData("tab\there\r", "tab\\there\\r")]
    [InlineData("plain ünïcödé 💀", "plain ünïcödé 💀")]
    public void LogLines_EscapeOutsideControlCharacters(string message, string logged)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);

        log.Warning(message);

        Assert.Equal(logged, Assert.Single(sink.Lines).Message);
    }
}

/// <summary>Fails a test whose work never finishes (a read stuck on a pipe) instead of hanging the run.</summary>
internal static class Hang
{
    /// <summary>
    /// Races the work against a 30 second delay. The work is not cancelled when it loses, so a
    /// blocked pool thread stays blocked while the test itself fails.
    /// </summary>
    public static async Task<T> Guard<T>(Task<T> work)
    {
        var done = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
        Assert.True(done == work, "it waited on the file instead of refusing it");
        // WhenAny does not rethrow, so awaiting the finished task is what delivers its result or
        // its exception.
        return await work;
    }
}
