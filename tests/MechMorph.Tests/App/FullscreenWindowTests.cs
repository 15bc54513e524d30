using System.Diagnostics;
using SkiaSharp;
using MechMorph.TestSupport;

namespace MechMorph.Tests.App;

/// <summary>
/// Fullscreen on a screen bigger than the default window: the game, run as a player runs it under its
/// own 1920x1080 virtual display, must draw every pixel of the monitor (it used to draw 1280x720 in a
/// corner and read clicks off by the difference). Skipped without Xvfb.
/// </summary>
[Collection("Window")]
public sealed class FullscreenWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new("fullscreen");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Fullscreen_OnA1920x1080Screen_DrawsTheWholeMonitor()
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
            var exit = GameProcess.Run(new[] { "--fullscreen", "--scene", "MainMenu", "--frames", "12", "--screenshot", shot,
                "--data-dir", Path.Combine(folder, "data"), "--mute", "--seed", "1", "--quality", "low" }, $":{display}", output.WriteLine);
            Assert.Equal(0, exit.Code);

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
