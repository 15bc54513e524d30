using System.Numerics;

namespace MechMorph.Engine.Rendering;

/// <summary>The look of a scene's world: sun, hemisphere ambient, fog and sky. Linear colours.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Vector3 SunColor { get; set; } = new(1.0f, 0.93f, 0.8f);
    public float SunIntensity { get; set; } = 1.1f;
    public Vector3 AmbientSky { get; set; } = new(0.30f, 0.36f, 0.46f);
    public Vector3 AmbientGround { get; set; } = new(0.18f, 0.15f, 0.12f);
    public Vector3 SkyTop { get; set; } = new(0.18f, 0.36f, 0.70f);
    public Vector3 SkyHorizon { get; set; } = new(0.62f, 0.72f, 0.85f);
    /// <summary>Fog colour; matches the sky's horizon by default.</summary>
    public Vector3? FogColor { get; set; }
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 260f;

    /// <summary>
    /// Half the side of the square around the view's focus that gets sun shadows, world units
    /// (default 28). Smaller is sharper: a menu stage can use 8.
    /// </summary>
    public float ShadowRadius { get; set; } = 28f;

    public Vector3 EffectiveFogColor => FogColor ?? SkyHorizon;

    public SceneLighting Clone() => (SceneLighting)MemberwiseClone();
}
