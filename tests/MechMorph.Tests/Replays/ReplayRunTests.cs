/*
 * Runs the built game in child processes and compares the files those processes leave behind. Run
 * starts one process and hands back its exit code and error text; the tests then read the reports,
 * state-hash logs and replay files that the process wrote. Files live in a temporary folder owned
 * by the test instance, under names made by In, so two runs in one test stay apart by name.
 * BusyCore and TasksetCore supply the CPU load for the determinism test. A recording has to exist
 * before it can be replayed or damaged, so the replay tests begin with a recording run.
 */
using System.Diagnostics;
using System.Text.Json;
using MechMorph.Tests.Rendering;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Replays;

/// <summary>
/// The game as a process: the same seed and input give the same run on a quiet and on a busy CPU, a
/// recorded match plays back to the same report headless and in a window, and a damaged replay is refused.
/// </summary>
[Collection("Window")]
public sealed class ReplayRunTests : IDisposable
{
    // Walks, turns, fires both weapons, strafes, drags the view, and pauses and resumes through the HUD.
    private const string Script = """
        0.5 axis Vertical 1
        0.5 hold FireBullets
        1.5 axis LookX 0.4
        2.5 axis LookX 0
        3 hold FireMissile
        4 axis Horizontal -0.6
        6 axis Horizontal 0
        6 release FireMissile
        7 drag 600 400 800 420 0.5
        9 click PauseButton
        10 click ResumeButton
        12 quit
        """;

    private readonly ITestOutputHelper output;
    private readonly PrivateDisplay display;
    private readonly TempFolder folder = new("replayrun");

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder with a
    /// fresh script.txt. The display comes from the "Window" collection and outlives the instance,
    /// which is why Dispose leaves it alone.
    /// </summary>
    public ReplayRunTests(ITestOutputHelper output, PrivateDisplay display)
    {
        this.output = output;
        this.display = display;
        File.WriteAllText(In("script.txt"), Script);
    }

    public void Dispose() => folder.Dispose();

    private string In(string name) => folder.In(name);

    /// <summary>
    /// Adds --mute to whatever the caller passes and attaches the display only when a window is
    /// asked for. A null pinToCore asks for no pinning. The exit code is returned and not checked
    /// here, because the damaged-replay test expects a failing one.
    /// </summary>
    private (int Code, string Err) Run(string? pinToCore, bool window, params string[] args)
    {
        var exit = GameProcess.Run(GameProcess.StartInfo(args.Append("--mute"), window ? display.Display : null, pinToCore), output.WriteLine, timeoutSeconds: 240);
        return (exit.Code, exit.Err);
    }

    /// <summary>
    /// Looks through PATH for taskset and gives the core to pin to, or null when the tool is
    /// absent. Core numbers start at zero, so "1" exists only with two or more processors; a
    /// single-core machine gets "0". An unset PATH becomes one empty entry, which checks just the
    /// working directory.
    /// </summary>
    private static string? TasksetCore()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "taskset"))) return Environment.ProcessorCount > 1 ? "1" : "0";
        return null;
    }

    /// <summary>Keeps one core busy (pinned there when taskset is around) until disposed.</summary>
    private sealed class BusyCore : IDisposable
    {
        private readonly Process spinner;

        public BusyCore(string? core)
        {
            // With core "1" the command is taskset -c 1 sh -c "while :; do :; done"; with null it
            // is the same sh call without pinning. ArgumentList passes the loop as one argument,
            // so it needs no quoting.
            var psi = new ProcessStartInfo(core != null ? "taskset" : "sh") { UseShellExecute = false };
            if (core != null) { psi.ArgumentList.Add("-c"); psi.ArgumentList.Add(core); psi.ArgumentList.Add("sh"); }
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("while :; do :; done");
            spinner = Process.Start(psi)!;
        }

        public void Dispose()
        {
            // The loop has no end of its own, so killing it is the only way to free the core. The
            // whole tree is killed in case the shell runs as a child, and the wait makes sure it
            // is gone before the test goes on.
            spinner.Kill(entireProcessTree: true);
            spinner.WaitForExit();
            spinner.Dispose();
        }
    }

    [Fact]
    public void SameSeedAndScript_OnAQuietAndOnABusyCore_GiveTheSameReportAndStateHashes()
    {
        // From the menu, so a scene load is part of the run: its length used to follow the machine's load.
        var script = In("menu.txt");
        File.WriteAllText(script, """
            3 click PlayButton
            5 click 0
            6 axis Vertical 1
            6 hold FireBullets
            7 axis LookX 0.3
            9 axis LookX 0
            20 quit
            """);
        foreach (var name in new[] { "quiet", "busy" })
        {
            // A returning player: no first-run name prompt or calendar in the way of the play button.
            Directory.CreateDirectory(In(name));
            File.WriteAllText(Path.Combine(In(name), "prefs.json"),
                "{\"version\": 1, \"int\": {\"firstTime\": 1, \"currentChar\": 0}, \"float\": {}, \"text\": {\"playerName\": \"Tester\"}}");
        }
        // Both runs share scene, seed and script and differ only in their folder and output names,
        // so a difference in the results can come only from timing or from state outside the
        // arguments.
        string[] Args(string name) => new[] { "--headless", "--scene", "MainMenu", "--seed", "9", "--input-script", script,
            "--data-dir", In(name), "--report", In(name + ".json"), "--state-hash-log", In(name + ".hashes") };
        Assert.Equal(0, Run(null, false, Args("quiet")).Code);
        string? core = TasksetCore();
        // The game is pinned to the same core as the spinner, so the two must share it. Without
        // taskset neither is pinned and the load is merely somewhere on the machine.
        using (new BusyCore(core))
            Assert.Equal(0, Run(core, false, Args("busy")).Code);

        var quiet = File.ReadAllLines(In("quiet.hashes"));
        // Guards the comparison below: two empty or cut-off logs would also be equal. The script
        // quits at 20 s, and 19 leaves room for one missing at the edge.
        Assert.True(quiet.Length >= 19, $"{quiet.Length} hashes for 20 s");
        Assert.Equal(quiet, File.ReadAllLines(In("busy.hashes")));
        Assert.Equal(File.ReadAllText(In("quiet.json")), File.ReadAllText(In("busy.json")));
        using var report = JsonDocument.Parse(File.ReadAllText(In("quiet.json")));
        // Shows that the scripted clicks really left MainMenu; two runs stuck in the menu would
        // match each other as well.
        Assert.Equal("Gameplay", report.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void RecordedLevelOneMatch_ReplaysHeadless_AndInAWindow_ToTheSameReport()
    {
        var replay = In("match.mmreplay");
        Assert.Equal(0, Run(null, false, "--headless", "--scene", "Gameplay", "--level", "1", "--seed", "11", "--input-script", In("script.txt"),
            "--data-dir", In("rec"), "--report", In("rec.json"), "--record", replay).Code);
        Assert.True(new FileInfo(replay).Length is > 100 and < 64 * 1024, "a 12-second match is a small file");
        var recorded = File.ReadAllText(In("rec.json"));
        Assert.Contains("\"level\": 1", recorded);

        // Scene, level, seed and script are not passed this time, so the match has to be rebuilt
        // from the replay file. The fresh data folder keeps saves of the recording run out of it.
        Assert.Equal(0, Run(null, false, "--headless", "--replay", replay, "--data-dir", In("headless"), "--report", In("headless.json")).Code);
        Assert.Equal(recorded, File.ReadAllText(In("headless.json")));

        // Placed after the headless comparison so that part is still checked on a machine without
        // a display; only the windowed half is given up.
        Assert.SkipUnless(display.Available, display.Reason);
        Assert.Equal(0, Run(null, true, "--replay", replay, "--data-dir", In("window"), "--report", In("window.json")).Code);
        Assert.Equal(recorded, File.ReadAllText(In("window.json")));
    }

    [Theory]
    [InlineData("flip", "damaged")]
    [InlineData("cut", "damaged")]
    [InlineData("text", "not a replay")]
    public void DamagedReplay_IsRefusedWithOneLine_AndExitCode2_BeforeAnythingIsWritten(string damage, string expected)
    {
        var replay = In("good.mmreplay");
        Assert.Equal(0, Run(null, false, "--headless", "--scene", "Gameplay", "--level", "1", "--seed", "2", "--frames", "120",
            "--data-dir", In("rec"), "--record", replay).Code);
        var bytes = File.ReadAllBytes(replay);
        // "flip" changes one bit of the middle byte and keeps the length, so a length check alone
        // would miss it. "cut" drops the last ten bytes. The default arm serves the "text" row,
        // whose content has nothing of a replay, hence its different message.
        byte[] bad = damage switch
        {
            "flip" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x01) : b).ToArray(),
            "cut" => bytes[..^10],
            _ => "this is not a replay"u8.ToArray(),
        };
        var path = In("bad.mmreplay");
        File.WriteAllBytes(path, bad);
        var (code, err) = Run(null, false, "--headless", "--replay", path, "--data-dir", In("play"));
        Assert.Equal(2, code);
        // Trim removes the closing line break, which would otherwise count as a second line. Empty
        // error output also splits into one piece, so the Contains check is what proves that a
        // message was printed.
        var lines = err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        // The play run has a data folder name of its own, so its absence shows that the refusal
        // came before the game set up its saves.
        Assert.False(Directory.Exists(In("play")), "nothing is written for a replay that cannot play");
    }
}
