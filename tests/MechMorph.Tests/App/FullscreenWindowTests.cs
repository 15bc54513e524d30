using System.Diagnostics;
using SkiaSharp;

namespace MechMorph.Tests.App;

/// <summary>
/// Fullscreen on a screen bigger than the default window: the game, run as a player runs it under its
/// own 1920x1080 virtual display, must draw every pixel of the monitor (it used to draw 1280x720 in a
/// corner and read clicks off by the difference). Skipped without Xvfb.
/// </summary>
[Collection("Window")]
public sealed class FullscreenWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-fullscreen-" + Guid.NewGuid().ToString("N"));

    public FullscreenWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Fullscreen_OnA1920x1080Screen_DrawsTheWholeMonitor()
    {
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        Assert.SkipWhen(xvfb == null, "Xvfb is not installed; window tests skipped.");
        using var server = Process.Start(new ProcessStartInfo(xvfb!, "-displayfd 1 -noreset -screen 0 1920x1080x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            string? line = server.StandardOutput.ReadLine();
            Assert.SkipUnless(int.TryParse(line, out int display), $"Xvfb did not start ({line}); window test skipped.");
            server.BeginErrorReadLine();
            string shot = Path.Combine(folder, "full.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = $":{display}";
            psi.Environment["LP_NUM_THREADS"] = "4";
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"), "--fullscreen", "--scene", "MainMenu", "--frames", "12",
                                      "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"), "--mute", "--seed", "1", "--quality", "low" })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var token = TestContext.Current.CancellationToken;
            var err = game.StandardError.ReadToEndAsync(token);
            _ = game.StandardOutput.ReadToEndAsync(token);
            Assert.True(game.WaitForExit(120_000), "the game did not exit in time");
            output.WriteLine(await err);
            Assert.Equal(0, game.ExitCode);

            using var image = SKBitmap.Decode(shot);
            Assert.Equal(1920, image.Width);
            Assert.Equal(1080, image.Height);
            // The menu reaches the far corner: the quit button's panel sits 40 units in from the right, 30 up.
            var corner = image.GetPixel(1900, 1060);
            var inside = image.GetPixel(1760, 1000);
            Assert.NotEqual(corner, inside);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
    }
}
