using MechMorph.Engine.Audio;
using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>
/// The band that plays the game's music. Every note is written with wrap-around into a loop buffer,
/// so a note or drum tail that runs past the last bar rings on at the first and the loop has no seam.
/// Times are seconds from the start of the loop, gains linear.
/// </summary>
internal static class Instruments
{
    public static void Kick(SoundBuffer b, float at, float gain)
    {
        var osc = new Oscillator(Waveform.Sine);
        var click = new Noise(FrameSeed(at, 1));
        int start = SoundBuffer.FrameOf(at);
        int n = SoundBuffer.FrameOf(0.6f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, 160f, 48f, 0.06f);
            float s = osc.Next(f) * Envelopes.Hit(t, 0.001f, 0.13f) + click.White() * Envelopes.Hit(t, 0.0005f, 0.002f) * 0.3f;
            b.AddWrapped(start + i, Shaper.Saturate(s, 1.5f) * gain * Envelopes.EndFade(i, n, AudioClip.SampleRate / 50));
        }
    }

    public static void Snare(SoundBuffer b, float at, float gain, float pan = 0f)
    {
        var noise = new Noise(FrameSeed(at, 2));
        var band = new StateVariableFilter();
        var hp = new OnePole();
        var body = new Oscillator(Waveform.Triangle);
        int start = SoundBuffer.FrameOf(at);
        int n = SoundBuffer.FrameOf(0.45f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float white = noise.White();
            float s = band.BandPass(white, 2200f, 0.3f) * Envelopes.Hit(t, 0.001f, 0.07f) * 1.2f
                    + hp.HighPass(white, 5000f) * Envelopes.Decay(t, 0.05f) * 0.5f
                    + body.Next(Sweep.Exponential(t, 240f, 180f, 0.03f)) * Envelopes.Hit(t, 0.001f, 0.04f) * 0.7f;
            b.AddWrapped(start + i, s * gain * Envelopes.EndFade(i, n, AudioClip.SampleRate / 50), pan);
        }
    }

    /// <summary>Hi-hat; <paramref name="open"/> rings longer.</summary>
    public static void Hat(SoundBuffer b, float at, float gain, bool open = false, float pan = 0.25f)
    {
        var noise = new Noise(FrameSeed(at, 3));
        var hp = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        float decay = open ? 0.09f : 0.018f;
        int n = SoundBuffer.FrameOf(decay * 7f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.AddWrapped(start + i, hp.HighPass(noise.White(), 8000f, 0.2f) * Envelopes.Hit(t, 0.0005f, decay) * gain * Envelopes.EndFade(i, n, AudioClip.SampleRate / 50), pan);
        }
    }

    /// <summary>A low tom, for fills.</summary>
    public static void Tom(SoundBuffer b, float at, float frequency, float gain, float pan = 0f)
    {
        var osc = new Oscillator(Waveform.Sine);
        int start = SoundBuffer.FrameOf(at);
        int n = SoundBuffer.FrameOf(0.65f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            b.AddWrapped(start + i, osc.Next(Sweep.Exponential(t, frequency * 1.5f, frequency, 0.05f)) * Envelopes.Hit(t, 0.001f, 0.12f) * gain * Envelopes.EndFade(i, n, AudioClip.SampleRate / 50), pan);
        }
    }

    /// <summary>Synth bass: saw plus a sine sub, through a plucked low-pass.</summary>
    public static void Bass(SoundBuffer b, float at, float hold, float frequency, float gain, float brightness = 1f)
    {
        var env = new Adsr(0.004f, 0.12f, 0.6f, 0.05f);
        var saw = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Sine);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(env.TotalLength(hold)); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float cutoff = frequency * (2f + 10f * brightness * Envelopes.Decay(t, 0.08f));
            float s = filter.LowPass(saw.Next(frequency), cutoff, 0.35f) * 0.7f + sub.Next(frequency) * 0.6f;
            b.AddWrapped(start + i, s * env.At(t, hold) * gain);
        }
    }

    /// <summary>Warm pad: three detuned saws per note behind a soft low-pass, slow in and out.</summary>
    public static void Pad(SoundBuffer b, float at, float hold, float frequency, float gain, float pan, float cutoff = 1400f)
    {
        var env = new Adsr(0.35f, 0.4f, 0.8f, 0.6f);
        Oscillator a = new(Waveform.Saw, 0.1f), c = new(Waveform.Saw, 0.5f), d = new(Waveform.Saw, 0.8f);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(env.TotalLength(hold)); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float s = a.Next(frequency) + c.Next(frequency * 1.004f) + d.Next(frequency * 0.996f);
            b.AddWrapped(start + i, filter.LowPass(s, cutoff, 0.1f) * env.At(t, hold) * gain * 0.33f, pan);
        }
    }

    /// <summary>Lead: a pulse with slowly sweeping width and delayed vibrato, singing over the band.</summary>
    public static void Lead(SoundBuffer b, float at, float hold, float frequency, float gain, float pan = 0f)
    {
        var env = new Adsr(0.01f, 0.2f, 0.7f, 0.12f);
        var osc = new Oscillator(Waveform.Square);
        var saw = new Oscillator(Waveform.Saw);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        float vibrato = 1f, cutoff = frequency * 7f;
        for (int i = 0; i < SoundBuffer.FrameOf(env.TotalLength(hold)); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            if ((i & (ControlPeriod - 1)) == 0)
            {
                vibrato = 1f + 0.006f * MathF.Sin(MathF.Tau * 5.2f * t) * Envelopes.Ramp(t, 0.15f, 0.4f);
                osc.PulseWidth = 0.3f + 0.15f * MathF.Sin(MathF.Tau * 0.7f * t);
                cutoff = frequency * (3f + 4f * Envelopes.Decay(t, 0.15f));
            }
            float s = osc.Next(frequency * vibrato) * 0.6f + saw.Next(frequency * vibrato * 1.003f) * 0.4f;
            b.AddWrapped(start + i, filter.LowPass(s, cutoff, 0.25f) * env.At(t, hold) * gain, pan);
        }
    }

    /// <summary>Pluck: a short bright triangle-and-FM note, for arpeggios.</summary>
    public static void Pluck(SoundBuffer b, float at, float frequency, float gain, float pan = 0f)
    {
        var fm = new FmPair();
        var tri = new Oscillator(Waveform.Triangle);
        int start = SoundBuffer.FrameOf(at);
        int n = SoundBuffer.FrameOf(0.55f);
        float index = 1.2f;
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            if ((i & (ControlPeriod - 1)) == 0) index = 1.2f * Envelopes.Decay(t, 0.05f);
            float s = tri.Next(frequency) * 0.6f + fm.Next(frequency, 2f, index) * 0.4f;
            b.AddWrapped(start + i, s * Envelopes.Hit(t, 0.002f, 0.09f) * gain * Envelopes.EndFade(i, n, AudioClip.SampleRate / 50), pan);
        }
    }

    // Slow-moving controls (vibrato, filter sweeps, FM depth) are updated every this many samples, not every one.
    private const int ControlPeriod = 16;

    // Every drum hit gets its own noise, fixed by its time, so the build is deterministic and hits differ.
    private static int FrameSeed(float at, int instrument) => SoundBuffer.FrameOf(at) * 31 + instrument;
}
