using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Match;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// The objective line and the enemies-left counter at the top of the HUD. The counter text is made
/// only when the count changes, so steady play allocates nothing.
/// </summary>
public class MatchObjective : Component
{
    internal Label? objective;
    internal Label? counter;
    private int shown = -1;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (objective != null && gm.Exists())
            objective.Text = gm!.openWorld ? "Survive the waves of soldiers" : "Destroy every soldier";
    }

    /// <summary>Soldiers of the current wave still standing (the level's only wave outside the open world).</summary>
    public static int EnemiesLeft(GameManager gm) => Math.Max(0, gm.EnemiesToSpawn - gm.EnemiesKilledThisWave);

    protected override void OnLateFrame()
    {
        var gm = GameManager.instance;
        if (counter == null || !gm.Exists()) return;
        int left = EnemiesLeft(gm!);
        if (left == shown) return;
        shown = left;
        string n = left.ToString(CultureInfo.InvariantCulture);
        counter.Text = gm!.openWorld ? "Left in this wave: " + n : "Enemies left: " + n;
    }
}
