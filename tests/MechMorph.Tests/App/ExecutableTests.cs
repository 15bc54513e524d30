/*
 * Starts the built game as a separate process and judges it from outside: exit code, error output,
 * files in its data folder, screenshots and the JSON report. Run is the common way in, and
 * PlayLevel0 adds a scripted headless match on top of it. Each test gets its own temporary folder,
 * removed in Dispose. The class shares the "Window" collection with the other window tests, so
 * xUnit runs them one after another.
 */
using SkiaSharp;
using MechMorph.Tests.Rendering;
using MechMorph.TestSupport;

namespace MechMorph.Tests.App;

/// <summary>The game executable as a person starts it: options, exit codes, the window, the data folder.</summary>
[Collection("Window")]
public sealed class ExecutableTests(ITestOutputHelper output, PrivateDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("exe");

    public void Dispose() => folder.Dispose();

    private (int Code, string Out, string Err) Run(IEnumerable<string> args, bool window = false, int timeoutSeconds = 120)
    {
        // A display is passed on just for window runs; headless ones get null and so do not depend
        // on the private display.
        var exit = GameProcess.Run(args, window ? display.Display : null, output.WriteLine, timeoutSeconds);
        return (exit.Code, exit.Out, exit.Err);
    }


    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--window", "10x10")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--scene", "Nowhere", "--headless")]
    public void BadOption_ExitsWithCode2_AndOneLine(params string[] args)
    {
        // The data folder option is appended last, so a bare "--frames" is followed by another
        // option and not by a number.
        var (code, _, err) = Run(args.Append("--data-dir").Append(folder));
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void GarbageStore_IsSetAside_AndTheGameStartsAndWritesAReadableOne()
    {
        // The leading NUL and broken text cannot be parsed as JSON, which forces the recovery path
        // at start-up.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "\u0000{not json at all");
        var (code, _, _) = Run(new[] { "--headless", "--frames", "60", "--data-dir", folder });
        Assert.Equal(0, code);
        Assert.Single(Directory.GetFiles(folder, "prefs.json.corrupt-*"));
        // Parse throws on malformed text, so this also proves that the fresh store is valid JSON.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Fact]
    public void Window_RendersTheTitleScreen_AndLeavesAStore()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        var shot = Path.Combine(folder, "title.png");
        // The menu is waited for, not guessed at: a frame count alone caught whichever screen a slow or
        // busy machine had reached. The step is fixed so the second after it is the same everywhere.
        var script = Path.Combine(folder, "title.txt");
        // The wait holds the script's clock, so the quit comes a second after the menu appears.
        // The 100 limits the wait.
        File.WriteAllText(script, "0 wait scene MainMenu 100\n1 quit\n");
        var (code, _, err) = Run(new[] { "--fixed-step", "--frames", "6000", "--input-script", script, "--screenshot", shot,
            "--data-dir", folder, "--mute" }, window: true);
        Assert.True(code == 0, err);
        // A wait that runs out is reported on the error output, so it is looked for there as well
        // as in the exit code.
        Assert.DoesNotContain("gave up waiting", err);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Samples a pixel in every 24 each way, 54 × 30 = 1620 in all. The mask keeps the top four
        // bits of each channel, so 0x12 and 0x1F count as one shade and slight noise does not pass
        // for a picture.
        var shades = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 24)
            for (int x = 0; x < image.Width; x += 24)
                shades.Add((uint)image.GetPixel(x, y) & 0xF0F0F0F0);
        Assert.True(shades.Count > 40, $"the title screen should not be flat; saw {shades.Count} shades");
    }

    [Fact]
    public void ScriptedMatch_WalksTurnsAndMorphsBothWays_AndReportsTheRobotElsewhere()
    {
        // walk, turn with a drag, morph to the croc and back; a first run stops while the croc is out
        const string Walk = """
            0.5 axis Vertical 1
            2.5 axis Vertical 0
            3 drag 600 500 900 500 0.5
            4 key T
            10.5 axis Vertical 1
            11.5 axis Vertical 0
            """;
        // The same walk is played twice with the same seed. Stopping at 11.8 s, after one T at 4
        // s, shows that the first morph really happened; the second run alone would also end as
        // Robot if neither key worked.
        var (midway, _) = PlayLevel0(Walk + "\n11.8 quit\n", "midway");
        Assert.Equal("Croc", midway.GetProperty("activeForm").GetString());

        // The second T comes at 12 s and the quit at 18.5 s, leaving 6.5 s for the morph back to
        // finish.
        var (r, dir) = PlayLevel0(Walk + "\n12 key T\n18.5 quit\n", "back");
        Assert.Equal("Robot", r.GetProperty("activeForm").GetString());
        Assert.Equal("level", r.GetProperty("mode").GetString());
        var p = r.GetProperty("position");
        float x = p[0].GetSingle(), z = p[2].GetSingle();
        // The level's first player spawn is near (x 0 +/- 4, z 32); the robot must have moved well away.
        Assert.True(MathF.Abs(z - 32) > 5 || MathF.Abs(x) > 8, $"robot still near its spawn: {x}, {z}");
        Assert.Contains("Level0", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
    }

    private (System.Text.Json.JsonElement Report, string DataDir) PlayLevel0(string script, string name)
    {
        // A folder per run keeps the store, report and analytics of one run out of the other.
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        var scriptPath = Path.Combine(dir, "walk.txt");
        File.WriteAllText(scriptPath, script);
        var report = Path.Combine(dir, "report.json");
        var (code, _, err) = Run(new[] { "--headless", "--scene", "Gameplay", "--level", "0", "--seed", "4",
            "--input-script", scriptPath, "--report", report, "--data-dir", dir });
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        // The element is cloned because the document behind it is disposed on return.
        return (doc.RootElement.Clone(), dir);
    }
}
