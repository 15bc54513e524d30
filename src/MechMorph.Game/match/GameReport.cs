/*
 * Gathers a snapshot of the running game into one name-to-value table and serializes it as
 * indented JSON. Match facts come from the match manager and the UI manager, saved totals from the
 * preferences, and the rest from the runtime's scene, clock and systems. A source that does not
 * exist leaves null under its key, so a report can also be built outside a match.
 */
using System.Text.Json;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Match;

/// <summary>The JSON summary of the game state that a run's report holds at quit.</summary>
public static class GameReport
{
    public static string Build(GameRuntime runtime)
    {
        // Exists is tested before use, and a failed test becomes a plain null that the ?. reads
        // below carry into the report.
        var gm = GameManager.instance.Exists() ? GameManager.instance : null;
        var ui = UIManager.instance.Exists() ? UIManager.instance : null;
        var form = gm?.activePlayer;
        var enemies = new List<SceneObject>();
        // Counts tagged objects in the runtime, independently of the manager's spawned and killed
        // counters.
        runtime.FindAllWithTag(GameTags.Enemy, enemies);
        var camera = RenderWorld.Of(runtime).ActiveCamera;
        // Nulls are written out, so the set of keys stays the same. The hash is text padded to 16
        // hex digits: 255 gives 00000000000000ff.
        var report = new Dictionary<string, object?>
        {
            ["scene"] = runtime.Scenes.Active?.Name,
            ["frames"] = runtime.Clock.FrameCount,
            ["time"] = runtime.Clock.Time,
            ["level"] = gm?.LevelIndex,
            ["mode"] = gm == null ? null : gm.openWorld ? "open-world" : "level",
            ["character"] = runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0),
            ["activeForm"] = form.Exists() ? form!.Name : null,
            ["position"] = form.Exists() ? Vec(form!.Transform.Position) : null,
            ["forward"] = form.Exists() ? Vec(form!.Transform.Forward) : null,
            ["camera"] = camera != null ? Vec(camera.Transform.Position) : null,
            ["health"] = gm?.playerHealth,
            ["gameOver"] = gm?.gameOver,
            ["enemiesSpawned"] = gm?.EnemiesSpawned,
            ["enemiesAlive"] = enemies.Count,
            ["enemiesKilled"] = gm?.EnemyCounter,
            ["coins"] = runtime.Prefs.GetInt(CommonInfo.COINS, 0),
            ["kills"] = runtime.Prefs.GetInt(CommonInfo.KILLS, 0),
            ["outcome"] = ui == null ? null : ui.GameWinShown ? "win" : ui.GameOverShown ? "lose" : "none",
            ["notices"] = runtime.GetSystem<Notices>()?.Shown.ToArray() ?? Array.Empty<string>(),
            ["stateHash"] = StateHashes.Of(runtime).Compute().ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
        };
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
    }

    private static float[] Vec(System.Numerics.Vector3 v) => new[] { Round(v.X), Round(v.Y), Round(v.Z) };
    /// <summary>
    /// Three decimals: 1.23456 becomes 1.235.
    /// </summary>
    private static float Round(float f) => MathF.Round(f, 3);
}
