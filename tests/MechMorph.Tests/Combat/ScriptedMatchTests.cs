using MechMorph.App.Scripting;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;
using Xunit.Abstractions;

namespace MechMorph.Tests.Combat;

/// <summary>Level 0 of the real gameplay scene, played by a driver that aims, closes in and fires.</summary>
[Collection("Match")]
public class ScriptedMatchTests
{
    private readonly ITestOutputHelper output;
    public ScriptedMatchTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Each frame: face the nearest living soldier, walk in while it is far, hold both fire buttons,
    /// and tap the stomp (through its shortcut, as a player would) once it is close.
    /// </summary>
    internal static Action<string>? Trace;

    internal static bool PlayUntilWon(GameRuntime runtime, float maxSeconds, float closeIn = 14f)
    {
        var aim = new NearestEnemyAim();
        var input = runtime.Input();
        int frames = (int)(maxSeconds * 60);
        for (int f = 0; f < frames; f++)
        {
            var target = aim.Approach(runtime, closeIn);
            bool close = target != null && input.GetAxis(InputNames.Vertical) == 0f;
            if (close && !input.GetButton(InputNames.Stomp)) input.Press(InputNames.Stomp);
            else input.Release(InputNames.Stomp);
            if (target != null) { input.Press(InputNames.FireBullets); input.Press(InputNames.FireMissile); }
            else { input.Release(InputNames.FireBullets); input.Release(InputNames.FireMissile); }
            runtime.Step(Headless.Frame);
            if (Trace != null && (f % 60 == 0 || (f > 650 && f < 780 && f % 6 == 0)) && target != null)
            {
                var form = GameManager.instance!.activePlayer!;
                var psc = form.GetComponent<MechMorph.Game.Player.PlayerShootingControls>();
                Trace($"t {f / 60} form {form.Transform.Position} target {target.Name} {target.Transform.Position} walk {input.GetAxis(InputNames.Vertical)} stomp {psc?.stomp} L1 {form.GetComponent<MechMorph.Engine.Animation.Animator>()!.CurrentStateName(1)} ehp {target.GetComponent<MechMorph.Game.Enemies.EnemyFireGrounded>()!.enemyHealth} hp {GameManager.instance.playerHealth}");
            }
            if (UIManager.instance.Exists() && UIManager.instance!.GameWinShown) return true;
            if (GameManager.instance.Exists() && GameManager.instance!.gameOver) return false;
        }
        return false;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void LevelZero_IsWon_WhenTheDriverShootsEverySoldier_AndEachKillCountsOnce(int seed)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = 0;
        CommonInfo.openWorldLevel = false;
        var runtime = new GameRuntime(seed);
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        runtime.Step(Headless.Frame);
        var gm = GameManager.instance!;
        int wave = gm.EnemiesToSpawn;
        int kills = runtime.Prefs.GetInt(CommonInfo.KILLS, 0);
        Assert.True(wave > 0);

        Trace = output.WriteLine;
        bool won = PlayUntilWon(runtime, 240f);
        Trace = null;

        var left = new List<SceneObject>();
        runtime.FindAllWithTag(GameTags.Enemy, left);
        foreach (var e in left) output.WriteLine($"left: {e.Name} at {e.Transform.Position} dead {e.GetComponent<MechMorph.Game.Enemies.EnemyFireGrounded>()?.dead}");
        output.WriteLine($"robot at {gm.activePlayer?.Transform.Position}");
        output.WriteLine($"wave {wave}, killed {gm.EnemiesKilledThisWave}, counter {gm.EnemyCounter}, health {gm.playerHealth}, time {runtime.Clock.Time:0.0}");
        Assert.True(won, $"not won: {gm.EnemiesKilledThisWave} of {wave} down, health {gm.playerHealth}");
        Assert.Equal(wave, gm.EnemiesKilledThisWave);
        Assert.Equal(wave, gm.EnemyCounter);
        Assert.Equal(kills + wave, runtime.Prefs.GetInt(CommonInfo.KILLS, 0));
        runtime.Shutdown();
    }
}
