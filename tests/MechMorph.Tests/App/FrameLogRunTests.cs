/*
 * Runs the game with --frame-log and --quality and reads back the log it writes, plus a screenshot
 * for the window case. Run adds the data folder, mute and a fixed seed to each call, and Frames
 * turns the log into rows of numbers. By the checks here, a row holds the frame number, the whole
 * frame's time, logic, physics and drawing times, draw calls and triangles, in that order.
 */
using System.Globalization;
using SkiaSharp;
using MechMorph.Tests.Rendering;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.App;

/// <summary>--frame-log and --quality from the command line, headless and in a window.</summary>
[Collection("Window")]
public sealed class FrameLogRunTests(ITestOutputHelper output, PrivateDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("framelog");

    public void Dispose() => folder.Dispose();

    private (int Code, string Err) Run(bool window, params string[] args)
    {
        var exit = GameProcess.Run(args.Concat(new[] { "--data-dir", folder, "--mute", "--seed", "5" }), window ? display.Display : null, output.WriteLine);
        return (exit.Code, exit.Err);
    }

    private static double[][] Frames(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.StartsWith("#", lines[0]);
        // Skips the "#" heading and parses with the invariant culture, so a decimal point reads
        // the same under any system locale.
        return lines.Skip(1).Select(l => l.Split(' ').Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray()).ToArray();
    }

    [Fact]
    public void Headless_LogsEveryFrameInOrder_WithItsPhysicsTime()
    {
        var log = Path.Combine(folder, "frames.txt");
        var (code, _) = Run(window: false, "--headless", "--scene", "Gameplay", "--level", "0", "--frames", "60", "--frame-log", log);
        Assert.Equal(0, code);
        var frames = Frames(log);
        // Frame numbers must run 0 to 59 without a gap, a repeat or a swap.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (double)i), frames.Select(f => f[0]));
        Assert.All(frames, f => Assert.Equal(7, f.Length));
        Assert.All(frames, f => Assert.True(f[1] >= f[2] + f[3] - 0.01, "logic and physics fit in the frame"));
        // 60 frames at 60 Hz are one second, in which about 50 physics steps fall due, so some ten
        // frames have none. Asking for 40 leaves room at the start.
        Assert.True(frames.Count(f => f[3] > 0) >= 40, "a 60 Hz frame runs a 50 Hz physics step most of the time");
    }

    [Theory]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality")]
    [InlineData("--frame-log")]
    public void BadOption_ExitsWithCode2_AndOneLine(params string[] args)
    {
        // --headless goes in front so that a bare "--quality" or "--frame-log" still has no value
        // of its own after it.
        var (code, err) = Run(window: false, args.Prepend("--headless").ToArray());
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void FrameLogThatCannotBeWritten_ExitsWithCode2_BeforePlaying()
    {
        // Opening a folder as a file fails on any system, so no permissions need to be set up.
        var (code, err) = Run(window: false, "--headless", "--frames", "5", "--frame-log", folder); // a folder, not a file
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("frame", err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Window_AtLowQuality_DrawsTheScaledViewUnderAFullSizeHud_AndLogsDrawCalls()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        Fonts.Require(); // the level's signs and the HUD are drawn with system fonts
        var log = Path.Combine(folder, "frames.txt");
        var shot = Path.Combine(folder, "low.png");
        var (code, _) = Run(window: true, "--scene", "Gameplay", "--level", "0", "--quality", "low", "--frames", "40", "--frame-log", log, "--screenshot", shot);
        Assert.Equal(0, code);
        var frames = Frames(log);
        Assert.Equal(40, frames.Length);
        // The first five frames are left unchecked; from the sixth on, each must have drawn
        // something.
        Assert.All(frames.Skip(5), f => Assert.True(f[5] > 0 && f[6] > 0, "draw calls and triangles are counted"));
        Assert.All(frames.Skip(5), f => Assert.True(f[4] > 0, "drawing takes time"));
        // The stretched 3D view fills the middle of the window (a failed copy leaves it black).
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Looks at the middle of the window, 43 × 20 samples with four bits kept per channel. A
        // black view would add a single shade, far below the 15 that must be passed.
        var shades = new HashSet<uint>();
        for (int y = 200; y < 520; y += 16)
            for (int x = 300; x < 980; x += 16)
                shades.Add((uint)image.GetPixel(x, y) & 0xF0F0F0F0);
        Assert.True(shades.Count > 15, $"the 3D view should show the level; saw {shades.Count} shades");
        // A preset given on the command line holds for that run only.
        Assert.DoesNotContain("\"quality\"", File.ReadAllText(Path.Combine(folder, "prefs.json")));
    }
}
