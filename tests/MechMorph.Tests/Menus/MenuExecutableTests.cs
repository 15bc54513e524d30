/*
 * Runs the game as a separate process, steered by a timed input script, and judges it from
 * outside: by its exit code, its JSON report and its analytics log. Script, report and saved data
 * share one temporary folder, owned by the test instance and disposed with it.
 */
using System.Text.Json;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Menus;

/// <summary>The executable, headless, played from the menu as a person would: into a level through the level select.</summary>
public sealed class MenuExecutableTests : IDisposable
{
    private readonly TempFolder folder = new("menu");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Menu_PlaysTheFirstLevel_FromThePlayButtonAndItsCard()
    {
        var script = Path.Combine(folder, "menu.txt");
        File.WriteAllText(script, """
            # first run: close the profile and the daily window, open the level select, play level 1
            0 wait scene MainMenu
            0.5 click CloseProfileButton
            0.6 click DailyCloseWindowButton
            1 click PlayButton
            3 click 0
            3 wait scene Gameplay
            5 quit
            """);
        var report = Path.Combine(folder, "report.json");
        var exit = GameProcess.Run(new[] { "--headless", "--scene", "MainMenu", "--input-script", script, "--report", report, "--data-dir", folder });
        // Checked before the report is parsed, so a failed run shows its error output and not a
        // missing-file exception.
        Assert.True(exit.Code == 0, exit.Err);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal("Gameplay", r.GetProperty("scene").GetString());
        Assert.Equal("level", r.GetProperty("mode").GetString());
        // Levels count from zero: the card clicked as 0 is reported as level 0 and logged as
        // Level0.
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        Assert.Contains("Level0", File.ReadAllText(Path.Combine(folder, "analytics.jsonl")));
    }
}
