using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>The player's bodies: footsteps, the croc form's attacks, being hurt and dying.</summary>
internal static class CharacterSounds
{
    /// <summary>A robot foot coming down: heavy low thud, a clank of the joint and a puff of hydraulics. The two feet differ a little.</summary>
    public static SoundBuffer RobotStep(bool rightFoot)
    {
        float p = rightFoot ? 1f : 0.93f;
        var b = new SoundBuffer(0.5f);
        SoundParts.Thump(b, 0f, 95f * p, 42f * p, 1f, 0.07f);
        SoundParts.NoiseBurst(b, 0f, 0.12f, 900f, 200f, gain: 0.5f, decay: 0.03f, seed: rightFoot ? 201 : 202);
        SoundParts.Clank(b, 0.008f, 310f * p, 0.25f, 0.05f, seed: rightFoot ? 203 : 204);
        var hiss = new Noise(rightFoot ? 205 : 206);
        var hp = new OnePole();
        for (int i = 0; i < SoundBuffer.FrameOf(0.25f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.Add(i, hp.HighPass(hiss.White(), 4000f) * Envelopes.Swell(t - 0.03f, 0.2f) * 0.06f);
        }
        return b;
    }

    /// <summary>A croc foot: lighter, softer and quicker than the robot's, with a scrape of claws.</summary>
    public static SoundBuffer CrocStep(bool rightFoot)
    {
        float p = rightFoot ? 1f : 0.9f;
        var b = new SoundBuffer(0.3f);
        SoundParts.Thump(b, 0f, 150f * p, 70f * p, 0.8f, 0.04f);
        SoundParts.NoiseBurst(b, 0f, 0.1f, 1800f, 500f, gain: 0.35f, decay: 0.02f, seed: rightFoot ? 211 : 212);
        SoundParts.NoiseBurst(b, 0.02f, 0.08f, 7000f, 3000f, gain: 0.12f, decay: 0.02f, seed: rightFoot ? 213 : 214);
        return b;
    }

    /// <summary>The croc's bite: a growl and two hard clacks of steel jaws.</summary>
    public static SoundBuffer Bite()
    {
        var b = new SoundBuffer(0.55f);
        Growl(b, 0f, 0.3f, 85f, 0.5f, seed: 221);
        SoundParts.Clank(b, 0.12f, 900f, 0.7f, 0.025f, seed: 222);
        SoundParts.Click(b, 0.12f, 2500f, 0.6f, seed: 223);
        SoundParts.Clank(b, 0.16f, 760f, 0.45f, 0.02f, seed: 224);
        SoundParts.Thump(b, 0.12f, 200f, 90f, 0.5f, 0.03f);
        return Reverb.Apply(b, 0.3f, 0.5f, 0.1f);
    }

    /// <summary>The croc's tail sweep: a broad swish passing left to right, ending in a thud.</summary>
    public static SoundBuffer TailSweep()
    {
        var b = new SoundBuffer(0.8f, stereo: true);
        SoundParts.Whoosh(b, 0f, 0.55f, 250f, 1600f, 400f, gain: 0.8f, seed: 231, resonance: 0.45f, panFrom: -0.6f, panTo: 0.6f);
        SoundParts.Thump(b, 0.45f, 120f, 45f, 0.7f, 0.07f, pan: 0.4f);
        SoundParts.NoiseBurst(b, 0.45f, 0.2f, 1500f, 300f, gain: 0.4f, decay: 0.04f, seed: 232, pan: 0.4f);
        return Reverb.Apply(b, 0.4f, 0.5f, 0.15f);
    }

    /// <summary>The flamethrower: a looping roar of dark noise that breathes, with crackle and a hiss on top. Loops without a seam.</summary>
    public static SoundBuffer FlameLoop()
    {
        const float length = 3f, crossfade = 0.4f;
        var b = new SoundBuffer(length + crossfade, stereo: true);
        var roarL = new Noise(241, NoiseColour.Brown);
        var roarR = new Noise(242, NoiseColour.Brown);
        var hiss = new Noise(243, NoiseColour.Pink);
        var flutter = new Noise(244, NoiseColour.Brown);
        StateVariableFilter fl = new(), fr = new();
        var hp = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float breathe = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 1.5f * t) + 0.15f * flutter.Next();
            float cutoff = 650f + 300f * breathe;
            float h = hp.HighPass(hiss.Next(), 3000f) * 0.18f;
            b.Left[i] = (fl.LowPass(roarL.Next(), cutoff, 0.3f) * breathe + h);
            b.Right![i] = (fr.LowPass(roarR.Next(), cutoff * 1.05f, 0.3f) * breathe + h);
        }
        SoundParts.Crackle(b, 0f, length + crossfade, density: 40f, gain: 0.12f, seed: 245);
        b.LoopCrossfade(crossfade, out var looped);
        return looped;
    }

    /// <summary>The croc's charge: a rush of air and engine growl building up, ending in a crunch.</summary>
    public static SoundBuffer Charge()
    {
        var b = new SoundBuffer(1.4f, stereo: true);
        SoundParts.Whoosh(b, 0f, 1.1f, 200f, 1800f, 3000f, gain: 0.7f, seed: 251, resonance: 0.35f);
        var engine = new Oscillator(Waveform.Saw);
        var lp = new StateVariableFilter();
        for (int i = 0; i < SoundBuffer.FrameOf(1.1f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 45f, 110f, 1f) * (1f + 0.03f * MathF.Sin(MathF.Tau * 9f * t));
            float env = Envelopes.Ramp(t, 0f, 0.15f) * Envelopes.Ramp(1.1f - t, 0f, 0.08f);
            b.Add(i, Shaper.Saturate(lp.LowPass(engine.Next(f), 300f + 900f * t, 0.5f), 2f) * env * 0.35f);
        }
        SoundParts.Thump(b, 1.05f, 130f, 45f, 0.8f, 0.08f);
        SoundParts.Clank(b, 1.05f, 240f, 0.4f, 0.07f, seed: 252);
        return Reverb.Apply(b, 0.4f, 0.5f, 0.15f).Fade(0.01f, 0.08f);
    }

    /// <summary>A mechanical grunt when hit: a buzzing, falling servo voice through a vowel-like band, with a clank.</summary>
    public static SoundBuffer Hurt()
    {
        var b = new SoundBuffer(0.5f);
        var buzz = new Oscillator(Waveform.Square);
        var ring = new Oscillator(Waveform.Sine);
        StateVariableFilter formant1 = new(), formant2 = new();
        int n = SoundBuffer.FrameOf(0.35f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 240f, 120f, 0.3f);
            float s = buzz.Next(f) * (0.6f + 0.4f * ring.Next(f * 1.5f));
            float v = formant1.BandPass(s, 700f, 0.7f) + 0.6f * formant2.BandPass(s, 1150f, 0.7f);
            b.Add(i, Shaper.Saturate(v * 2f, 2f) * Envelopes.Hit(t, 0.01f, 0.12f) * 0.6f * Envelopes.EndFade(i, n, SoundBuffer.FrameOf(0.1f)));
        }
        SoundParts.Clank(b, 0f, 520f, 0.35f, 0.04f, seed: 261);
        SoundParts.Thump(b, 0f, 160f, 70f, 0.4f, 0.04f);
        return b;
    }

    /// <summary>The player's death: a power-down whine sinking to nothing, sparks, and the clunk of a body falling.</summary>
    public static SoundBuffer Death()
    {
        var b = new SoundBuffer(2.6f, stereo: true);
        var osc = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Sine);
        var lp = new StateVariableFilter();
        for (int i = 0; i < SoundBuffer.FrameOf(1.8f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 420f, 30f, 1.7f);
            float env = Envelopes.Ramp(t, 0f, 0.02f) * Envelopes.Ramp(1.8f - t, 0f, 0.6f);
            float s = lp.LowPass(osc.Next(f), f * 6f, 0.6f) * 0.5f + sub.Next(f * 0.5f) * 0.3f;
            b.Add(i, s * env);
        }
        SoundParts.Crackle(b, 0f, 1.2f, density: 150f, gain: 0.35f, seed: 271);
        SoundParts.Clank(b, 0f, 300f, 0.5f, 0.1f, seed: 272);
        SoundParts.Thump(b, 1.7f, 110f, 40f, 1f, 0.1f);
        SoundParts.Clank(b, 1.7f, 200f, 0.5f, 0.12f, seed: 273, pan: -0.2f);
        SoundParts.NoiseBurst(b, 1.7f, 0.4f, 1500f, 200f, gain: 0.5f, decay: 0.08f, seed: 274);
        return Reverb.Apply(b, 0.5f, 0.5f, 0.2f).Fade(0f, 0.15f);
    }

    // A throaty rumble: a low saw through a moving vowel band, roughened by noise.
    private static void Growl(SoundBuffer b, float at, float length, float pitch, float gain, int seed)
    {
        var osc = new Oscillator(Waveform.Saw);
        var noise = new Noise(seed, NoiseColour.Pink);
        var band = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(length); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = pitch * (1f + 0.08f * MathF.Sin(MathF.Tau * 23f * t)) * (1f + 0.1f * noise.Next());
            float s = band.BandPass(osc.Next(f) + 0.3f * noise.Next(), 500f + 400f * t / length, 0.5f);
            b.Add(start + i, Shaper.Saturate(s * 3f, 2f) * Envelopes.Swell(t, length) * gain);
        }
    }
}
