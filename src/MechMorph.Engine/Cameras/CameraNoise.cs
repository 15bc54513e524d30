using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Cameras;

/// <summary>
/// Procedural shake for the <see cref="VirtualCamera"/> on the same object. The offset is
/// <see cref="Profile"/> times <see cref="AmplitudeGain"/>: gain 0 means no shake at all, exactly.
/// Time runs on the scaled clock, so a paused game holds its shake still.
/// </summary>
public sealed class CameraNoise : Component
{
    private float phase;
    private int channel = -1;

    /// <summary>Multiplies the profile's amplitudes. Default 0 (still).</summary>
    public float AmplitudeGain { get; set; }
    /// <summary>Multiplies the profile's frequency. Default 1.</summary>
    public float FrequencyGain { get; set; } = 1f;
    public NoiseProfile Profile { get; set; } = NoiseProfile.Impact;

    /// <summary>This frame's position offset in the camera's own axes (metres).</summary>
    public Vector3 LocalOffset { get; private set; }
    /// <summary>This frame's extra rotation in the camera's own axes.</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>
    /// Which stretch of the noise this camera reads (so two cameras do not shake alike). Drawn from the
    /// runtime's random numbers at creation unless set; set it for a camera made alongside a seeded
    /// match, so adding the camera does not change what the match draws.
    /// </summary>
    public int Channel
    {
        get => channel < 0 ? -1 : channel / 8;
        init => channel = Math.Max(value, 0) * 8;
    }

    protected internal override void OnCreated()
    {
        if (channel < 0) channel = (int)(Runtime.Rng.NextUInt() & 0xFFFF) * 8;
    }

    /// <summary>Advances the noise by <paramref name="dt"/> scaled seconds (called by the camera director).</summary>
    public void Advance(float dt)
    {
        float freq = Profile.Frequency * FrequencyGain;
        if (float.IsFinite(freq) && float.IsFinite(dt) && dt > 0) phase += dt * freq;
        if (phase >= SmoothNoise.Period) phase -= SmoothNoise.Period; // seamless: the noise repeats exactly, and float precision stays fine

        float gain = float.IsFinite(AmplitudeGain) ? AmplitudeGain : 0f;
        if (gain == 0f)
        {
            LocalOffset = Vector3.Zero;
            Rotation = Quaternion.Identity;
            return;
        }
        var p = Profile.PositionAmplitude * gain;
        var r = Profile.RotationAmplitude * (gain * MathF.PI / 180f);
        LocalOffset = new Vector3(p.X * SmoothNoise.Fractal(phase, channel), p.Y * SmoothNoise.Fractal(phase, channel + 1), p.Z * SmoothNoise.Fractal(phase, channel + 2));
        Rotation = Quaternion.CreateFromYawPitchRoll(
            r.Y * SmoothNoise.Fractal(phase, channel + 3),
            r.X * SmoothNoise.Fractal(phase, channel + 4),
            r.Z * SmoothNoise.Fractal(phase, channel + 5));
    }
}
