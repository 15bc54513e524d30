using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Player;

/// <summary>The croc's mouth glows and swells while its flame charges, so the player sees it coming.</summary>
public class FlameChargeGlow : Component
{
    internal Transform? glow;
    private CrocShootingControls? croc;

    protected override void OnStart() => croc = GetComponent<CrocShootingControls>();

    protected override void OnLateFrame()
    {
        if (glow == null || croc == null) return;
        float t = croc.FlameCharge;
        // Swells to full size, flickering a little faster as it fills.
        float s = t <= 0 ? 0f : (0.3f + 0.9f * t) * (1f + 0.12f * MathF.Sin((float)(Clock.Time % 60.0) * (14f + 20f * t)));
        glow.LocalScale = new Vector3(s);
    }
}
