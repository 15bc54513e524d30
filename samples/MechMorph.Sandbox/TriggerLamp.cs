using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Rendering;

namespace MechMorph.Sandbox;

/// <summary>Lights its bulb when anything enters its trigger volume, then lets it fade over <see cref="GlowSeconds"/>.</summary>
internal sealed class TriggerLamp : Component
{
    private float glow;

    public Material? Bulb { get; set; }
    public ParticleSystem? Sparkle { get; set; }
    public Vector3 LitEmission { get; set; } = new(0.3f, 1.6f, 0.5f);
    /// <summary>Seconds from fully lit to dark. Default 2.</summary>
    public float GlowSeconds { get; set; } = 2f;
    public int TimesEntered { get; private set; }

    protected override void OnTriggerEnter(Component otherCollider)
    {
        TimesEntered++;
        Runtime.Log.Info($"Sandbox lamp: '{otherCollider.Name}' entered");
        glow = 1f;
        Sparkle?.Play();
    }

    protected override void OnFrame()
    {
        if (Bulb == null) return;
        glow = MathF.Max(0f, glow - Clock.DeltaTime / MathF.Max(GlowSeconds, 0.01f));
        Bulb.Emission = LitEmission * (0.08f + 0.92f * glow);
    }
}
