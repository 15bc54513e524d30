/*
 * Starts the built game as a separate process and judges it by its exit code and the JSON report
 * it writes. The test gives the process a temporary folder for both report and data, waits for it
 * to quit, then reads the outcome and the enemy counts. RunGame does the launching and copies the
 * game's error output into the test output.
 */
using System.Diagnostics;
using System.Text.Json;

namespace MechMorph.Tests.Bot;

/// <summary>The executable's --autoplay: the bot plays a headless match to its end and the game quits by itself.</summary>
public class AutoplayTests
{
    private readonly ITestOutputHelper output;
    public AutoplayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Autoplay_WinsALevelHeadless_AndQuitsWithoutAFrameLimit()
    {
        // The GUID keeps runs from sharing a folder, so a report left by another run cannot be
        // read by mistake.
        var folder = Path.Combine(Path.GetTempPath(), "mechmorph-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var report = Path.Combine(folder, "report.json");
            Assert.Equal(0, RunGame("--headless", "--autoplay", "--scene", "Gameplay", "--level", "3", "--seed", "2",
                "--report", report, "--data-dir", folder));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            output.WriteLine(r.ToString());
            Assert.Equal("win", r.GetProperty("outcome").GetString());
            int spawned = r.GetProperty("enemiesSpawned").GetInt32();
            // Without this, a match that spawned nobody would pass the comparison below as 0 = 0.
            Assert.True(spawned > 0);
            Assert.Equal(spawned, r.GetProperty("enemiesKilled").GetInt32());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private int RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The game's assembly is expected beside the test assembly, in the directory the tests run
        // from.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"));
        // ArgumentList takes care of the quoting, so a temp path with spaces stays one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Error output is drained in the background while standard output is read. Reading them
        // one after the other could block for good once the game fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit after the match");
        }
        output.WriteLine(err.Result);
        return p.ExitCode;
    }
}
