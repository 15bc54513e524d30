using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>
/// Building blocks that many of the game's sounds share: struck metal, thumps, noise bursts, chimes.
/// Each adds into a buffer at a time in seconds, so recipes read as a list of events.
/// </summary>
internal static class SoundParts
{
    /// <summary>Partials of a struck steel plate (ratios to the fundamental), inharmonic so it clanks rather than rings a note.</summary>
    public static readonly float[] PlateRatios = { 1f, 1.59f, 2.14f, 2.65f, 3.91f, 5.18f };

    /// <summary>
    /// A metal hit by modal synthesis: decaying sines at <paramref name="ratios"/> of <paramref name="frequency"/>
    /// (higher partials die faster) plus a short noise scrape for the moment of contact.
    /// </summary>
    public static void Clank(SoundBuffer b, float at, float frequency, float gain, float decay, int seed, float pan = 0f, float[]? ratios = null)
    {
        ratios ??= PlateRatios;
        var noise = new Noise(seed);
        var tone = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(decay * 6f + 0.02f);
        // Each partial is a rotating phasor with a per-sample decay factor: no sin or exp in the loop,
        // which matters because the morphs strike dozens of these.
        int count = ratios.Length;
        Span<double> re = stackalloc double[count], im = stackalloc double[count];
        Span<double> cosStep = stackalloc double[count], sinStep = stackalloc double[count];
        for (int k = 0; k < count; k++)
        {
            double f = frequency * ratios[k];
            double w = f > 18000 ? 0 : Math.Tau * f / SoundBuffer.Rate;
            double fall = f > 18000 ? 0 : Math.Exp(-1.0 / (decay / (1f + 0.6f * k) * SoundBuffer.Rate));
            cosStep[k] = Math.Cos(w) * fall;
            sinStep[k] = Math.Sin(w) * fall;
            re[k] = f > 18000 ? 0 : 1.0 / (1f + 0.35f * k); // the partial's level, starting at phase 0
            im[k] = 0;
        }
        float scrapeLevel = 1.5f, scrapeFall = MathF.Exp(-1f / (0.006f * SoundBuffer.Rate));
        for (int i = 0; i < n; i++)
        {
            double s = 0;
            for (int k = 0; k < count; k++)
            {
                double r = re[k] * cosStep[k] - im[k] * sinStep[k];
                im[k] = re[k] * sinStep[k] + im[k] * cosStep[k];
                re[k] = r;
                s += im[k];
            }
            float scrape = tone.BandPass(noise.White(), frequency * 3f, 0.4f) * scrapeLevel;
            scrapeLevel *= scrapeFall;
            float attack = MathF.Min(1f, SoundBuffer.TimeOf(i) / 0.0008f);
            b.Add(start + i, ((float)s * 0.45f + scrape) * attack * gain * Envelopes.EndFade(i, n), pan);
        }
    }

    /// <summary>A body thump: a sine falling in pitch from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void Thump(SoundBuffer b, float at, float from, float to, float gain, float decay, float pan = 0f)
    {
        var osc = new Oscillator(Waveform.Sine);
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(decay * 7f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = Sweep.Exponential(t, from, to, decay * 1.5f);
            b.Add(start + i, osc.Next(f) * Envelopes.Hit(t, 0.002f, decay) * gain * Envelopes.EndFade(i, n), pan);
        }
    }

    /// <summary>Noise through a low-pass whose cutoff falls from <paramref name="fromHz"/> to <paramref name="toHz"/>; the core of shots and blasts.</summary>
    public static void NoiseBurst(SoundBuffer b, float at, float length, float fromHz, float toHz, float gain, float decay, int seed,
        NoiseColour colour = NoiseColour.White, float resonance = 0.1f, float pan = 0f)
    {
        var noise = new Noise(seed, colour);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(length);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float cutoff = Sweep.Exponential(t, fromHz, toHz, length);
            float tail = Envelopes.Ramp(length - t, 0f, 0.01f); // no cut at the end
            b.Add(start + i, filter.LowPass(noise.Next(), cutoff, resonance) * Envelopes.Hit(t, 0.0015f, decay) * tail * gain, pan);
        }
    }

    /// <summary>Band-passed noise that swells and sweeps: wind, whooshes, swishes.</summary>
    public static void Whoosh(SoundBuffer b, float at, float length, float fromHz, float peakHz, float toHz, float gain, int seed,
        float resonance = 0.5f, float panFrom = 0f, float panTo = 0f)
    {
        var noise = new Noise(seed, NoiseColour.Pink);
        var filter = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(length);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i), k = t / length;
            float cutoff = k < 0.5f ? Sweep.Exponential(k, fromHz, peakHz, 0.5f) : Sweep.Exponential(k - 0.5f, peakHz, toHz, 0.5f);
            float level = MathF.Pow(MathF.Sin(MathF.PI * k), 1.5f);
            b.Add(start + i, filter.BandPass(noise.Next(), cutoff, resonance) * level * gain * 2.5f, panFrom + (panTo - panFrom) * k);
        }
    }

    /// <summary>A bell-like chime: a sine with a quieter octave and an FM shimmer, bright and short.</summary>
    public static void Chime(SoundBuffer b, float at, float frequency, float gain, float decay, float pan = 0f)
    {
        var fm = new FmPair();
        var octave = new Oscillator(Waveform.Sine);
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(decay * 6f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float env = Envelopes.Hit(t, 0.002f, decay);
            float index = 1.6f * Envelopes.Decay(t, decay * 0.3f);
            float s = fm.Next(frequency, 3.5f, index) * 0.7f + octave.Next(frequency * 2f) * 0.25f * Envelopes.Decay(t, decay * 0.5f);
            b.Add(start + i, s * env * gain * Envelopes.EndFade(i, n), pan);
        }
    }

    /// <summary>A sharp transient of a few milliseconds: the mechanical click of a trigger or a latch.</summary>
    public static void Click(SoundBuffer b, float at, float frequency, float gain, int seed, float pan = 0f)
    {
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        var osc = new Oscillator(Waveform.Sine);
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(0.03f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float s = filter.BandPass(noise.White(), frequency, 0.5f) * 1.5f + osc.Next(frequency) * 0.6f;
            b.Add(start + i, s * Envelopes.Hit(t, 0.0003f, 0.003f) * gain * Envelopes.EndFade(i, n), pan);
        }
    }

    /// <summary>Sparse random crackles (sparks, embers, debris grit) for <paramref name="length"/> seconds, thinning out.</summary>
    public static void Crackle(SoundBuffer b, float at, float length, float density, float gain, int seed, float stereoWidth = 0.6f)
    {
        var noise = new Noise(seed);
        var filter = new OnePole();
        int start = SoundBuffer.FrameOf(at), n = SoundBuffer.FrameOf(length);
        float spark = 0f, pan = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i), k = 1f - t / length;
            float chance = density * k * k / SoundBuffer.Rate;
            if ((noise.White() + 1f) * 0.5f < chance)
            {
                spark = 0.5f + 0.5f * MathF.Abs(noise.White());
                pan = noise.White() * stereoWidth;
            }
            spark *= 0.992f;
            b.Add(start + i, filter.HighPass(noise.White(), 1500f) * spark * gain * Envelopes.EndFade(i, n), pan);
        }
    }
}
