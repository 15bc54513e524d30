using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Match;
using MechMorph.Game.Player;

namespace MechMorph.Game.MatchUi;

/// <summary>A ring that fills round the flame button while the croc's flame charges.</summary>
public class FlameChargeRing : Component
{
    internal Image? ring;

    protected override void OnLateFrame()
    {
        if (ring == null) return;
        var croc = GameManager.instance?.activePlayer?.GetComponent<CrocShootingControls>();
        float t = croc != null ? croc.FlameCharge : 0f;
        bool on = t > 0;
        if (ring.Object.ActiveSelf != on) ring.Object.SetActive(on);
        if (on) ring.FillAmount = t;
    }
}
