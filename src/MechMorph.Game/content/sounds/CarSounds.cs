using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>The car's two loops; the car raises their pitch and level with its speed and slide.</summary>
internal static class CarSounds
{
    /// <summary>
    /// The engine at a fast idle: a low growl of firing pulses (each a little uneven), their harmonics
    /// through a warm filter, and a rumble under it. Played faster as the car speeds up.
    /// </summary>
    public static SoundBuffer EngineLoop()
    {
        const float length = 2f, crossfade = 0.25f, firing = 46f;
        var b = new SoundBuffer(length + crossfade);
        var pulse = new Oscillator(Waveform.Square) { PulseWidth = 0.28f };
        var body = new Oscillator(Waveform.Saw);
        var rumble = new Noise(301, NoiseColour.Brown);
        var jitter = new Noise(302, NoiseColour.Pink);
        var tone = new StateVariableFilter();
        var low = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            // A slow lope and a little unevenness per stroke keep the loop from sounding like a buzzer.
            float lope = 1f + 0.04f * MathF.Sin(MathF.Tau * 3f * t) + 0.03f * jitter.Next();
            float f = firing * lope;
            float x = pulse.Next(f) * 0.55f + body.Next(f * 0.5f) * 0.35f;
            x = tone.LowPass(x, 420f + 120f * MathF.Sin(MathF.Tau * 1.5f * t), 0.45f);
            x += low.LowPass(rumble.Next(), 160f) * 0.5f;
            b.Add(i, Shaper.Saturate(x, 1.8f) * 0.6f);
        }
        b.LoopCrossfade(crossfade, out var looped);
        return looped;
    }

    /// <summary>Tyres scrubbing on tarmac: a band of noise with a faint squeal; loud only when the car slides.</summary>
    public static SoundBuffer TyreLoop()
    {
        const float length = 1.5f, crossfade = 0.25f;
        var b = new SoundBuffer(length + crossfade);
        var hiss = new Noise(311, NoiseColour.Pink);
        var wobble = new Noise(312, NoiseColour.Brown);
        var band = new StateVariableFilter();
        var squeal = new Oscillator(Waveform.Triangle);
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float w = wobble.Next();
            float x = band.BandPass(hiss.Next(), 1500f + 500f * w, 0.6f) * 0.8f;
            x += squeal.Next(880f + 60f * MathF.Sin(MathF.Tau * 5f * t) + 40f * w) * 0.12f;
            b.Add(i, x);
        }
        b.LoopCrossfade(crossfade, out var looped);
        return looped;
    }
}
