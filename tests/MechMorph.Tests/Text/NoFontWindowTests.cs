/*
 * Starts the game as a separate process with an empty font configuration and checks that it still
 * exits normally and reports the lack of fonts on its error stream. The config, the input script
 * and the data directory share one temporary folder.
 */
using MechMorph.Tests.Rendering;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Text;

/// <summary>A machine with no font at all: the menu still opens, text shows as boxes, and the game says why.</summary>
[Collection("Window")]
public sealed class NoFontWindowTests(ITestOutputHelper output, PrivateDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("nofont");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Menu_OpensAndNamesTheMissingFonts_WhenNoFontIsInstalled()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        string config = Path.Combine(folder, "fonts.conf"), script = Path.Combine(folder, "script.txt");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        File.WriteAllText(script, "3 quit\n");
        var start = GameProcess.StartInfo(new[] { "--scene", "MainMenu", "--window", "800x600", "--mute",
            "--data-dir", Path.Combine(folder, "data"), "--input-script", script }, display.Display);
        // Set on the child's environment only, so the test process keeps its own fonts.
        start.Environment["FONTCONFIG_FILE"] = config;

        var exit = GameProcess.Run(start, output.WriteLine);

        // Checked first so that a crash shows the error output in the failure message.
        Assert.True(exit.Code == 0, $"exit {exit.Code}: {exit.Err}");
        Assert.Contains("no usable font is installed", exit.Err);
    }
}
