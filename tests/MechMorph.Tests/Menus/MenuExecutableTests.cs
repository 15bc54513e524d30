using System.Diagnostics;
using System.Text.Json;

namespace MechMorph.Tests.Menus;

/// <summary>The executable, headless, played from the menu as a person would: into a level through the level select.</summary>
public sealed class MenuExecutableTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-menu-" + Guid.NewGuid().ToString("N"));

    public MenuExecutableTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Menu_PlaysTheFirstLevel_FromThePlayButtonAndItsCard()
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
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"), "--headless", "--scene", "MainMenu",
                     "--input-script", script, "--report", report, "--data-dir", folder })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not exit in time");
            }
        }
        Assert.True(p.ExitCode == 0, await err);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal("Gameplay", r.GetProperty("scene").GetString());
        Assert.Equal("level", r.GetProperty("mode").GetString());
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        Assert.Contains("Level0", File.ReadAllText(Path.Combine(folder, "analytics.jsonl")));
    }
}
