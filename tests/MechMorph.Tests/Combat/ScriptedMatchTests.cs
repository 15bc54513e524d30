using MechMorph.Engine.Input.Scripting;
using MechMorph.Game.Match;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Combat;

/// <summary>Level 0 of the real gameplay scene, played by a driver that aims, closes in, fires and stomps.</summary>
[Collection("Match")]
public class ScriptedMatchTests
{
    private readonly ITestOutputHelper output;
    public ScriptedMatchTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Each frame: face the nearest living soldier, walk in while it is far, hold both fire buttons,
    /// and tap the stomp (through its shortcut, as a player would) once it is close.
    /// </summary>
    internal static bool PlayUntilWon(GameRuntime runtime, float maxSeconds, float closeIn = 14f)
    {
        var aim = new NearestEnemyAim();
        var input = runtime.Input();
        int frames = (int)(maxSeconds * 60);
        for (int f = 0; f < frames; f++)
        {
            var target = aim.Approach(runtime, closeIn);
            var form = GameManager.instance?.activePlayer;
            bool close = target != null && form.Exists() &&
                         System.Numerics.Vector3.Distance(target.Transform.Position, form!.Transform.Position) <= closeIn;
            Hold(input, InputNames.FireBullets, target != null);
            // A missile's "Baz" would cut the stomp's animation short before its impact: close in, stomp only.
            Hold(input, InputNames.FireMissile, target != null && !close);
            Hold(input, InputNames.Stomp, close && !input.GetButton(InputNames.Stomp));
            runtime.Step(Headless.Frame);
            if (UIManager.instance.Exists() && UIManager.instance!.GameWinShown) return true;
            if (GameManager.instance.Exists() && GameManager.instance!.gameOver) return false;
        }
        return false;
    }

    private static void Hold(MechMorph.Engine.Input.VirtualInput input, string button, bool held)
    {
        if (held) input.Press(button);
        else input.Release(button);
    }

    // The driver walks round buildings by the bot's pilot, so soldiers off the main street are reached too.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void LevelZero_IsWon_WhenTheDriverShootsEverySoldier_AndEachKillCountsOnce(int seed)
    {
        var runtime = TestGame.StartMatch(level: 0, seed: seed);
        runtime.Step(Headless.Frame);
        var gm = GameManager.instance!;
        int wave = gm.EnemiesToSpawn;
        int kills = runtime.Prefs.GetInt(CommonInfo.KILLS, 0);
        Assert.True(wave > 0);

        bool won = PlayUntilWon(runtime, 120f);

        output.WriteLine($"wave {wave}, killed {gm.EnemiesKilledThisWave}, counter {gm.EnemyCounter}, health {gm.playerHealth}, time {runtime.Clock.Time:0.0}");
        Assert.True(won, $"not won: {gm.EnemiesKilledThisWave} of {wave} down, health {gm.playerHealth}");
        Assert.Equal(wave, gm.EnemiesKilledThisWave);
        Assert.Equal(wave, gm.EnemyCounter);
        Assert.Equal(kills + wave, runtime.Prefs.GetInt(CommonInfo.KILLS, 0));
        runtime.Shutdown();
    }

    [Fact]
    public void Executable_ReportsEverySpawnedSoldierKilled_AndAWin_WhenTheScriptAimsAndFires()
    {
        using var folder = new TempFolder("combat");
        var script = Path.Combine(folder, "fight.txt");
        File.WriteAllText(script, """
            0.5 aim nearest 14
            0.5 hold FireBullets
            0.5 hold FireMissile
            60 quit
            """);
        var report = Path.Combine(folder, "report.json");
        Assert.Equal(0, RunGame("--headless", "--scene", "Gameplay", "--level", "0", "--seed", "4",
            "--input-script", script, "--report", report, "--data-dir", folder));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        output.WriteLine(r.ToString());
        int spawned = r.GetProperty("enemiesSpawned").GetInt32();
        Assert.True(spawned > 0);
        Assert.Equal(spawned, r.GetProperty("enemiesKilled").GetInt32());
        Assert.Equal(spawned, r.GetProperty("kills").GetInt32());
        Assert.Equal(0, r.GetProperty("enemiesAlive").GetInt32());
        Assert.Equal("win", r.GetProperty("outcome").GetString());
    }

    private int RunGame(params string[] args) => GameProcess.Run(args, output: output.WriteLine).Code;
}
