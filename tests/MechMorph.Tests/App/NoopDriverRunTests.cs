/*
 * Starts the game as a child process with Mesa's no-op driver selected and requires a 30-frame
 * match to exit with code 0 at both quality settings. Run builds the environment and command line,
 * waits for the process and returns its exit code. The data folder is created in Run and deleted
 * in Dispose, and a test without a private display is skipped before either has anything to do.
 */
using System.Diagnostics;
using MechMorph.Tests.Rendering;

namespace MechMorph.Tests.App;

/// <summary>The game under Mesa's no-op driver, which the draw benchmarks use to time submitting alone.</summary>
[Collection("Window")]
public sealed class NoopDriverRunTests(ITestOutputHelper output, PrivateDisplay display) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-noop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never reaches Run, so the folder may not exist, and Directory.Delete
        // would throw on it.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // The match's HUD fills raylib's 2D batch several times a frame; the driver's threaded context
    // crashed on the second refill.
    [Theory]
    [InlineData("low")]
    [InlineData("high")]
    public void Match_RunsItsFramesAndQuits(string quality)
    {
        Assert.SkipUnless(display.Available, display.Reason);
        Assert.Equal(0, Run("--scene", "Gameplay", "--level", "0", "--quality", quality, "--frames", "30"));
    }

    private int Run(params string[] args)
    {
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["GALLIUM_NOOP"] = "1";
        // The child inherits the environment of the test run; removing the variable keeps a
        // setting made there from changing how the driver threads.
        psi.Environment.Remove("GALLIUM_THREAD");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"));
        foreach (var a in args.Concat(new[] { "--data-dir", folder, "--mute", "--seed", "5" })) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs, because a child that fills an unread pipe
        // blocks on its write and would only end at the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time");
        }
        output.WriteLine(stdout.Result + stderr.Result);
        return p.ExitCode;
    }
}
