using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>Guns and launchers, the player's and the soldiers'.</summary>
internal static class WeaponSounds
{
    /// <summary>One robot bullet: trigger click, a bright noise crack that darkens fast, and a low punch.</summary>
    public static SoundBuffer BulletShot()
    {
        var b = new SoundBuffer(0.35f);
        Shot(b, 0f, pitch: 1f, seed: 11);
        return Reverb.Apply(b, room: 0.3f, damping: 0.6f, wet: 0.12f);
    }

    /// <summary>The robot's two-barrel volley: a spin-up whir under four tight shots.</summary>
    public static SoundBuffer MinigunVolley()
    {
        var b = new SoundBuffer(0.55f, stereo: true);
        var whir = new Oscillator(Waveform.Saw);
        var tone = new StateVariableFilter();
        for (int i = 0; i < SoundBuffer.FrameOf(0.42f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 70f, 150f, 0.2f);
            float env = Envelopes.Ramp(t, 0f, 0.04f) * Envelopes.Ramp(0.42f - t, 0f, 0.12f);
            b.Add(i, tone.LowPass(whir.Next(f), 900f, 0.6f) * env * 0.12f);
        }
        float[] times = { 0f, 0.055f, 0.11f, 0.165f };
        for (int k = 0; k < times.Length; k++)
            Shot(b, times[k], pitch: 1f + 0.06f * (k % 2), seed: 20 + k, pan: k % 2 == 0 ? -0.35f : 0.35f, gain: 0.8f);
        return Reverb.Apply(b, room: 0.35f, damping: 0.6f, wet: 0.12f);
    }

    /// <summary>A soldier's rifle: thinner and snappier than the robot's guns, so the player tells them apart.</summary>
    public static SoundBuffer EnemyRifleShot()
    {
        var b = new SoundBuffer(0.4f);
        SoundParts.Click(b, 0f, 3800f, 0.5f, seed: 31);
        SoundParts.NoiseBurst(b, 0f, 0.2f, 12000f, 2500f, gain: 1f, decay: 0.018f, seed: 32, resonance: 0.25f);
        SoundParts.Thump(b, 0f, 420f, 160f, 0.35f, 0.02f);
        Echo.Apply(b, delaySeconds: 0.09f, feedback: 0.25f, wet: 0.18f, lowPass: 2500f);
        return b;
    }

    /// <summary>A soldier's launcher: the hollow pop of a tube, then the hiss of the round leaving.</summary>
    public static SoundBuffer EnemyLauncher()
    {
        var b = new SoundBuffer(0.9f);
        SoundParts.Thump(b, 0f, 240f, 70f, 0.9f, 0.06f);
        SoundParts.NoiseBurst(b, 0f, 0.12f, 3000f, 600f, gain: 0.6f, decay: 0.03f, seed: 41, resonance: 0.5f);
        SoundParts.Whoosh(b, 0.03f, 0.7f, 700f, 2600f, 1500f, gain: 0.35f, seed: 42, resonance: 0.4f);
        SoundParts.Click(b, 0f, 1400f, 0.3f, seed: 43);
        return Reverb.Apply(b, room: 0.4f, damping: 0.5f, wet: 0.15f);
    }

    /// <summary>A homing missile leaving the rack: an ignition thud and a rising, sweeping rocket whoosh with a hiss tail.</summary>
    public static SoundBuffer MissileLaunch()
    {
        var b = new SoundBuffer(1.4f, stereo: true);
        SoundParts.Thump(b, 0f, 160f, 45f, 0.8f, 0.09f);
        SoundParts.NoiseBurst(b, 0f, 0.25f, 5000f, 900f, gain: 0.5f, decay: 0.05f, seed: 51);
        SoundParts.Whoosh(b, 0.02f, 1.3f, 350f, 2400f, 900f, gain: 0.6f, seed: 52, resonance: 0.55f, panFrom: -0.2f, panTo: 0.5f);
        // Rocket burn: brown-noise rumble that fades as the missile flies off.
        var burn = new Noise(53, NoiseColour.Brown);
        var lp = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float env = Envelopes.Ramp(t, 0f, 0.05f) * Envelopes.Decay(t, 0.45f);
            b.Add(i, lp.LowPass(burn.Next(), 700f) * env * 0.5f, 0.2f);
        }
        Echo.Apply(b, delaySeconds: 0.16f, feedback: 0.3f, wet: 0.2f, lowPass: 1800f);
        return b.Fade(0f, 0.1f);
    }

    /// <summary>A bullet ringing off armour: a bright inharmonic ping and a little ricochet whine.</summary>
    public static SoundBuffer BulletImpactMetal()
    {
        var b = new SoundBuffer(0.4f);
        SoundParts.Click(b, 0f, 5000f, 0.6f, seed: 61);
        SoundParts.Clank(b, 0f, 1850f, 0.7f, 0.05f, seed: 62);
        var osc = new Oscillator(Waveform.Sine);
        int n = SoundBuffer.FrameOf(0.25f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.Add(i, osc.Next(Sweep.Exponential(t, 3400f, 2100f, 0.2f)) * Envelopes.Hit(t, 0.004f, 0.05f) * 0.12f * Envelopes.EndFade(i, n));
        }
        return b;
    }

    // One gunshot: click, crack, body and punch. Pitch scales every frequency.
    private static void Shot(SoundBuffer b, float at, float pitch, int seed, float pan = 0f, float gain = 1f)
    {
        SoundParts.Click(b, at, 2600f * pitch, 0.6f * gain, seed, pan);
        SoundParts.NoiseBurst(b, at, 0.22f, 9000f * pitch, 1200f * pitch, gain, 0.03f, seed + 1, resonance: 0.15f, pan: pan);
        SoundParts.Thump(b, at, 170f * pitch, 55f * pitch, 0.9f * gain, 0.035f, pan);
    }
}
