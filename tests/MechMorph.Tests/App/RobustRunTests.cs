/*
 * Runs the game as a child process under bad conditions and checks its exit code: 2 for a rejected
 * option, 3 for a run that could not save, 4 for a data folder already in use. StartInfo prepares
 * each launch and points the home and XDG folders into the test's temporary folder. Run waits for
 * the end and returns the code and standard error, while Start leaves the process running so that
 * a second one can meet it.
 */
using System.Diagnostics;
using MechMorph.Tests.Storage;
using MechMorph.TestSupport;

namespace MechMorph.Tests.App;

/// <summary>The executable against bad options, awkward files, a full disk and a second copy: a clear line and an exit code, never a crash or a hang.</summary>
public sealed class RobustRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new("robust");

    public void Dispose() => folder.Dispose();

    private string Data => Path.Combine(folder, "data");

    private ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = GameProcess.StartInfo(args);
        // A slip must never reach the real save folder of whoever runs the tests.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        psi.Environment["HOME"] = Path.Combine(folder, "home");
        return psi;
    }

    private Process Start(IEnumerable<string> args) => Process.Start(StartInfo(args))!;

    private (int Code, string Err) Run(params string[] args)
    {
        var exit = GameProcess.Run(StartInfo(args), output.WriteLine); // a hang is a TimeoutException
        return (exit.Code, exit.Err);
    }

    public static TheoryData<string, string[]> BadValues => new()
    {
        { "blank data folder", ["--data-dir", "   "] },
        { "character past the list", ["--character", "999"] },
        { "level past the list", ["--level", "99"] },
        { "report under a folder that cannot be written", ["--report", "/proc/mechmorph/report.json"] },
        { "screenshot onto a folder", ["--screenshot", "/tmp"] },
        { "script that is a device", ["--input-script", "/dev/zero"] },
        { "script that is a pipe", ["--input-script", "PIPE"] },
        { "report onto a pipe (opening it to write would wait for a reader)", ["--report", "PIPE"] },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValue_IsOneClearLine_ExitCode2_AndNothingSaved(string name, string[] args)
    {
        // The case table is static and cannot know this test's folder, so PIPE stands in the
        // arguments until a FIFO is made here and its path swapped in.
        if (args.Contains("PIPE")) FileFixtures.MakeFifo(Path.Combine(folder, "script.fifo"));
        args = args.Select(a => a == "PIPE" ? Path.Combine(folder, "script.fifo") : a).ToArray();
        // The blank-folder case brings its own --data-dir, and adding a second one would give the
        // option twice.
        string[] all = args.Contains("--data-dir") ? args : [.. args, "--data-dir", Data];

        var (code, err) = Run([.. all, "--headless", "--frames", "5"]);

        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        // An absent folder shows the option was refused before anything was created. The xdg check
        // below covers the blank-folder case, where Data is not passed and a fallback to the
        // default place would show up there.
        Assert.False(Directory.Exists(Data), name);
        Assert.False(Directory.Exists(Path.Combine(folder, "xdg")), name);
    }

    [Fact]
    public void FullDiskAtStart_RunsOn_LogsToStandardError_AndExits3()
    {
        // The data folder is made through the prepare callback, since creating it after this call
        // would need room on a disk that is meant to be full.
        using var disk = FileFixtures.Tmpfs(full: true, prepare: path => Directory.CreateDirectory(Path.Combine(path, "data")));

        var (code, err) = Run("--headless", "--frames", "200", "--data-dir", Path.Combine(disk.Path, "data"));

        Assert.Equal(3, code);
        Assert.DoesNotContain("Unhandled", err);
        Assert.Contains("MechMorph starting", err); // the log's lines went on, to standard error
        Assert.Contains("could not write everything", err);
    }

    [Fact]
    public void LockThatIsAFolder_IsToldToThePlayer_AndTheRunExits3()
    {
        // A directory cannot be opened for writing as a file, whatever the user's rights, so this
        // blocks the lock even when the tests run as root.
        Directory.CreateDirectory(Path.Combine(Data, "prefs.lock"));
        string report = Path.Combine(folder, "report.json");

        var (code, _) = Run("--headless", "--scene", "Gameplay", "--level", "0", "--character", "1", "--frames", "240", "--data-dir", Data, "--report", report);

        Assert.Equal(3, code);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        // Single also fails if the same trouble is reported again during the 240 frames.
        var notice = Assert.Single(doc.RootElement.GetProperty("notices").EnumerateArray()).GetString();
        Assert.StartsWith("Can't save your progress", notice);
    }

    [Fact]
    public void SecondCopyOnOneFolder_IsRefusedWithExit4_AndLeavesTheFirstUntouched()
    {
        // The frame count is far more than the test can wait for, so the first copy is still
        // running when the second starts; the finally block ends it.
        using var first = Start(["--headless", "--data-dir", Data, "--frames", "100000000"]);
        try
        {
            string log = Path.Combine(Data, "mechmorph.log"), lockFile = Path.Combine(Data, "running.lock");
            var until = DateTime.UtcNow.AddSeconds(60);
            // A file can exist before its content is written, so both must be non-empty before the
            // second copy starts. The loop polls every 50 ms and fails at 60 seconds, or sooner if
            // the first copy exits.
            while (!(File.Exists(log) && new FileInfo(log).Length > 0 && File.Exists(lockFile) && new FileInfo(lockFile).Length > 0))
            {
                Assert.True(DateTime.UtcNow < until && !first.HasExited, "the first copy did not start");
                Thread.Sleep(50);
            }
            string logBefore = File.ReadAllText(log);
            var filesBefore = Directory.GetFiles(Data).Order().ToArray();

            var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Data);

            Assert.Equal(4, code);
            Assert.Contains($"another copy of the game (process {first.Id})", Assert.Single(err.Trim().Split('\n')));
            // The first copy is still running and may add lines, so the old text need only be a
            // prefix; a truncated or rewritten log would fail.
            Assert.StartsWith(logBefore, File.ReadAllText(log));
            Assert.Equal(filesBefore, Directory.GetFiles(Data).Order().ToArray());
            Assert.False(first.HasExited);
        }
        finally { first.Kill(entireProcessTree: true); }
    }
}
