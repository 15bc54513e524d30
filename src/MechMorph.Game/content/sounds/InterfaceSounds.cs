using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>Menu and reward sounds: clicks, coins, stars, fanfares and stings.</summary>
internal static class InterfaceSounds
{
    /// <summary>A button press: a short, soft wooden tick.</summary>
    public static SoundBuffer Click()
    {
        var b = new SoundBuffer(0.09f);
        Blip(b, 0f, 1650f, 1500f, 0.012f, 0.8f);
        SoundParts.Click(b, 0f, 3000f, 0.25f, seed: 401);
        return b.Fade(0f, 0.01f);
    }

    /// <summary>Going back: two quick blips falling in pitch.</summary>
    public static SoundBuffer Back()
    {
        var b = new SoundBuffer(0.18f);
        Blip(b, 0f, 1250f, 1150f, 0.018f, 0.7f);
        Blip(b, 0.055f, 880f, 800f, 0.025f, 0.7f);
        return b.Fade(0f, 0.01f);
    }

    /// <summary>A coin: two bright chime notes a fourth apart (B6 then E7), the classic pickup lift.</summary>
    public static SoundBuffer CoinPickup()
    {
        var b = new SoundBuffer(0.5f);
        SoundParts.Chime(b, 0f, 1975.5f, 0.55f, 0.05f);
        SoundParts.Chime(b, 0.065f, 2637f, 0.7f, 0.11f);
        return b.Fade(0f, 0.05f);
    }

    /// <summary>Coins spilling from a broken prop: a shower of little chimes, thickest at first.</summary>
    public static SoundBuffer CoinSpill()
    {
        var b = new SoundBuffer(1.2f, stereo: true);
        float[] scale = { 1760f, 1975.5f, 2217.5f, 2637f, 2960f, 3520f }; // A major pentatonic, high
        var pick = new Noise(411);
        float t = 0f;
        for (int k = 0; k < 14; k++)
        {
            float f = scale[(int)(MathF.Abs(pick.White()) * scale.Length) % scale.Length];
            SoundParts.Chime(b, t, f, 0.45f * (1f - t), 0.05f + 0.03f * MathF.Abs(pick.White()), pick.White() * 0.7f);
            SoundParts.Click(b, t, 5000f, 0.12f, seed: 420 + k, pick.White() * 0.7f);
            t += 0.035f + 0.05f * MathF.Abs(pick.White()) * (1f + 2f * t);
            if (t > 0.9f) break;
        }
        return Reverb.Apply(b, 0.4f, 0.4f, 0.15f).Fade(0f, 0.08f);
    }

    /// <summary>A star appearing on the win screen: a quick upward pop and a sparkle.</summary>
    public static SoundBuffer StarPop()
    {
        var b = new SoundBuffer(0.5f, stereo: true);
        var osc = new Oscillator(Waveform.Sine);
        int n = SoundBuffer.FrameOf(0.15f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.Add(i, osc.Next(Sweep.Exponential(t, 350f, 1400f, 0.05f)) * Envelopes.Hit(t, 0.002f, 0.025f) * 0.8f * Envelopes.EndFade(i, n));
        }
        SoundParts.Chime(b, 0.03f, 2349f, 0.35f, 0.09f, -0.3f);
        SoundParts.Chime(b, 0.06f, 3136f, 0.3f, 0.08f, 0.3f);
        return Reverb.Apply(b, 0.4f, 0.3f, 0.2f).Fade(0f, 0.05f);
    }

    /// <summary>Claiming the daily reward: a rising arpeggio of chimes with a soft shimmer behind it.</summary>
    public static SoundBuffer DailyRewardClaim()
    {
        var b = new SoundBuffer(1.5f, stereo: true);
        float[] notes = { 72, 76, 79, 84, 88 }; // C major, climbing
        for (int k = 0; k < notes.Length; k++)
            SoundParts.Chime(b, k * 0.08f, Sweep.Midi(notes[k]), 0.5f, 0.18f + 0.05f * k, -0.4f + 0.2f * k);
        Pad(b, 0.3f, 0.9f, new float[] { 60, 64, 67, 72 }, 0.12f);
        return Reverb.Apply(b, 0.6f, 0.4f, 0.3f).Fade(0f, 0.2f);
    }

    /// <summary>One second of the ad countdown: a dry woodblock tick.</summary>
    public static SoundBuffer AdCountdownTick()
    {
        var b = new SoundBuffer(0.1f);
        var noise = new Noise(431);
        var band = new StateVariableFilter();
        var osc = new Oscillator(Waveform.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float s = osc.Next(1100f) * 0.7f + band.BandPass(noise.White(), 1800f, 0.8f) * 0.5f;
            b.Add(i, s * Envelopes.Hit(t, 0.0005f, 0.012f));
        }
        return b.Fade(0f, 0.01f);
    }

    /// <summary>The win fanfare: brassy saw stabs climbing G-C-E-G, a held C major chord, a timpani roll and sparkles.</summary>
    public static SoundBuffer RewardFanfare()
    {
        var b = new SoundBuffer(3.2f, stereo: true);
        (float At, float Note, float Hold)[] line = { (0f, 67, 0.1f), (0.13f, 72, 0.1f), (0.26f, 76, 0.1f), (0.39f, 79, 0.2f), (0.65f, 76, 0.08f), (0.78f, 79, 1.5f) };
        foreach (var n in line) Brass(b, n.At, n.Hold, Sweep.Midi(n.Note), 0.35f, 0.15f);
        foreach (float note in new float[] { 60, 64, 67, 72 }) Brass(b, 0.78f, 1.5f, Sweep.Midi(note), 0.18f, -0.15f);
        Brass(b, 0.78f, 1.5f, Sweep.Midi(48), 0.25f, 0f);
        for (int k = 0; k < 6; k++) SoundParts.Thump(b, 0.5f + k * 0.045f, 110f, 80f, 0.25f + 0.1f * k, 0.08f);
        SoundParts.Thump(b, 0.78f, 100f, 55f, 0.9f, 0.3f);
        for (int k = 0; k < 6; k++) SoundParts.Chime(b, 0.85f + k * 0.11f, Sweep.Midi(91 + (k % 3) * 4), 0.18f, 0.12f, k % 2 == 0 ? -0.5f : 0.5f);
        return Reverb.Apply(b, 0.7f, 0.4f, 0.3f).Fade(0f, 0.3f);
    }

    /// <summary>Game over: a slow falling minor line on dark brass over a low boom, fading out.</summary>
    public static SoundBuffer GameOverSting()
    {
        var b = new SoundBuffer(3.2f, stereo: true);
        (float At, float Note, float Hold)[] line = { (0f, 67, 0.3f), (0.38f, 63, 0.3f), (0.76f, 62, 0.3f), (1.14f, 60, 1.3f) };
        foreach (var n in line) Brass(b, n.At, n.Hold, Sweep.Midi(n.Note), 0.32f, 0f, brightness: 0.5f);
        foreach (float note in new float[] { 48, 51, 55 }) Brass(b, 1.14f, 1.3f, Sweep.Midi(note), 0.2f, 0f, brightness: 0.4f);
        SoundParts.Thump(b, 1.14f, 70f, 35f, 1f, 0.5f);
        SoundParts.NoiseBurst(b, 1.14f, 1.5f, 600f, 100f, gain: 0.3f, decay: 0.5f, seed: 441, colour: NoiseColour.Brown);
        return Reverb.Apply(b, 0.75f, 0.5f, 0.3f).Fade(0f, 0.4f);
    }

    /// <summary>The showcase opens: systems powering on, a hum rising from nothing with data chirps.</summary>
    public static SoundBuffer ShowcaseIntro()
    {
        var b = new SoundBuffer(2f, stereo: true);
        var fm = new FmPair();
        for (int i = 0; i < SoundBuffer.FrameOf(1.8f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 40f, 160f, 1.6f);
            float env = Envelopes.Ramp(t, 0f, 1.2f) * Envelopes.Ramp(1.8f - t, 0f, 0.3f);
            b.Add(i, fm.Next(f, 2f, 1.5f * env) * env * 0.4f);
        }
        for (int k = 0; k < 6; k++) Blip(b, 0.3f + k * 0.22f, Sweep.Midi(84 + (k * 5) % 12), Sweep.Midi(84 + (k * 5) % 12), 0.02f, 0.25f, k % 2 == 0 ? -0.5f : 0.5f);
        return Reverb.Apply(b, 0.5f, 0.4f, 0.25f).Fade(0f, 0.1f);
    }

    /// <summary>The showcase robot readies: a servo rev and two heavy locks.</summary>
    public static SoundBuffer ShowcaseReady()
    {
        var b = new SoundBuffer(1.6f, stereo: true);
        var osc = new Oscillator(Waveform.Saw);
        var filter = new StateVariableFilter();
        for (int i = 0; i < SoundBuffer.FrameOf(0.9f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 90f, 260f, 0.8f);
            float env = Envelopes.Ramp(t, 0f, 0.05f) * Envelopes.Ramp(0.9f - t, 0f, 0.2f);
            b.Add(i, filter.LowPass(osc.Next(f), 500f + 2000f * t, 0.7f) * env * 0.25f);
        }
        SoundParts.Clank(b, 0.9f, 170f, 0.9f, 0.13f, seed: 451, -0.2f);
        SoundParts.Clank(b, 1.05f, 230f, 0.8f, 0.11f, seed: 452, 0.2f);
        SoundParts.Thump(b, 0.9f, 120f, 40f, 0.9f, 0.15f);
        return Reverb.Apply(b, 0.5f, 0.5f, 0.2f).Fade(0f, 0.1f);
    }

    // A sine blip gliding from one pitch to another.
    private static void Blip(SoundBuffer b, float at, float from, float to, float decay, float gain, float pan = 0f)
    {
        var osc = new Oscillator(Waveform.Sine);
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(decay * 6f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.Add(start + i, osc.Next(Sweep.Exponential(t, from, to, decay)) * Envelopes.Hit(t, 0.001f, decay) * gain, pan);
        }
    }

    // A brass-like note: detuned saws through a low-pass whose envelope opens on the attack ("blat").
    internal static void Brass(SoundBuffer b, float at, float hold, float frequency, float gain, float pan, float brightness = 1f)
    {
        var env = new Adsr(0.02f, 0.15f, 0.7f, 0.25f);
        Oscillator a = new(Waveform.Saw), c = new(Waveform.Saw, 0.4f);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(env.TotalLength(hold)); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float level = env.At(t, hold);
            float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * Envelopes.Ramp(t, 0.2f, 0.5f);
            float s = a.Next(frequency * vibrato) + c.Next(frequency * 1.006f * vibrato);
            float cutoff = frequency * (1.5f + 5f * brightness * level * Envelopes.Decay(t, 0.25f) + 2f * brightness);
            b.Add(start + i, filter.LowPass(s, cutoff, 0.2f) * level * gain * 0.5f, pan);
        }
    }

    // A soft sustained chord.
    private static void Pad(SoundBuffer b, float at, float hold, float[] notes, float gain)
    {
        var env = new Adsr(0.2f, 0.3f, 0.8f, 0.5f);
        int start = SoundBuffer.FrameOf(at);
        for (int k = 0; k < notes.Length; k++)
        {
            var osc = new Oscillator(Waveform.Triangle, k * 0.17f);
            float f = Sweep.Midi(notes[k]);
            for (int i = 0; i < SoundBuffer.FrameOf(env.TotalLength(hold)); i++)
            {
                float t = SoundBuffer.TimeOf(i);
                b.Add(start + i, osc.Next(f) * env.At(t, hold) * gain, k % 2 == 0 ? -0.3f : 0.3f);
            }
        }
    }
}
