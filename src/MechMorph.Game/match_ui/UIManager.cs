using MechMorph.Engine.Core;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// The match HUD and its outcome screens. This first version only publishes itself and follows the
/// active form; the pause, revive, game-over and win screens come with the outcome work.
/// </summary>
public class UIManager : Component
{
    public static UIManager? instance;

    /// <summary>The transform the minimap follows (the active form).</summary>
    public Transform? Player { get; private set; }
    public int RevivePanelRequests { get; private set; }
    public bool GameOverShown { get; private set; }
    public bool GameWinShown { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    public void SetPlayer(Transform player) => Player = player;
    public void ShowRevivePanel() => RevivePanelRequests++;

    public void GameOver()
    {
        if (GameWinShown) return;
        GameOverShown = true;
    }

    public void GameWin()
    {
        if (GameOverShown) return;
        GameWinShown = true;
    }

    public void KillEffect(System.Numerics.Vector3 enemyPos) => KillEffects++;
    public void SpawnCoins(System.Numerics.Vector3 basePos) => CoinSpawns++;
    public int KillEffects { get; private set; }
    public int CoinSpawns { get; private set; }
}
