using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Match;

/// <summary>
/// Adds what the objects' poses do not show to the runtime's state hash: the match manager's health
/// and counters, the HUD's outcome and reward, and the saved totals a match changes.
/// </summary>
public static class MatchStateHash
{
    public static void Install(GameRuntime runtime) => StateHashes.Of(runtime).Contributing += h => Add(runtime, h);

    private static void Add(GameRuntime runtime, StateHasher h)
    {
        var gm = GameManager.instance;
        if (gm.Exists())
        {
            h.Add(gm!.playerHealth);
            h.Add(gm.gameOver);
            h.Add(gm.EnemiesSpawned);
            h.Add(gm.EnemiesToSpawn);
            h.Add(gm.EnemiesKilledThisWave);
            h.Add(gm.EnemyCounter);
        }
        var ui = UIManager.instance;
        if (ui.Exists())
        {
            h.Add(ui!.GameWinShown);
            h.Add(ui.GameOverShown);
            h.Add(ui.coinsCollected);
            h.Add(ui.Reward);
        }
        h.Add(runtime.Prefs.GetInt(CommonInfo.COINS, 0));
        h.Add(runtime.Prefs.GetInt(CommonInfo.KILLS, 0));
    }
}
