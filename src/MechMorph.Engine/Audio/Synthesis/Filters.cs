namespace MechMorph.Engine.Audio.Synthesis;

/// <summary>One-pole filter: a gentle 6 dB per octave slope, for taming noise or removing rumble.</summary>
public struct OnePole
{
    private float low;

    /// <summary>Low-passed sample for a cutoff in Hz (the cutoff may change every sample).</summary>
    public float LowPass(float x, float cutoff)
    {
        low += Coefficient(cutoff) * (x - low);
        return low;
    }

    /// <summary>High-passed sample: the input minus its low-passed part.</summary>
    public float HighPass(float x, float cutoff) => x - LowPass(x, cutoff);

    private static float Coefficient(float cutoff)
    {
        float c = Math.Clamp(cutoff, 1f, AudioClip.SampleRate * 0.45f);
        return 1f - MathF.Exp(-MathF.Tau * c / AudioClip.SampleRate);
    }
}

/// <summary>
/// Resonant state-variable filter (the trapezoidal, zero-delay form): stable while its cutoff sweeps
/// every sample, and gives low, band and high outputs at once.
/// </summary>
public struct StateVariableFilter
{
    private float ic1, ic2;
    // Coefficients of the last cutoff and resonance: tan() per sample is the costly part, and most notes hold them still.
    private float lastCutoff, lastResonance, g, k, a1;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <summary>Filters one sample.</summary>
    /// <param name="cutoff">Hz, clamped to 20 Hz .. 45% of the sample rate.</param>
    /// <param name="resonance">0 (none, Q 0.5) .. 1 (near self-oscillation).</param>
    public void Process(float x, float cutoff, float resonance)
    {
        if (cutoff != lastCutoff || resonance != lastResonance || a1 == 0f)
        {
            lastCutoff = cutoff;
            lastResonance = resonance;
            float fc = Math.Clamp(cutoff, 20f, AudioClip.SampleRate * 0.45f);
            g = FastTan(MathF.PI * fc / AudioClip.SampleRate);
            k = 2f - 1.96f * Math.Clamp(resonance, 0f, 1f); // damping: 2 → Q 0.5, 0.04 → Q 25
            a1 = 1f / (1f + g * (g + k));
        }
        float v3 = x - ic2;
        float v1 = a1 * ic1 + g * a1 * v3;
        float v2 = ic2 + g * v1;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    // Padé approximant of tan on 0..0.45π: within 3% at the top of the range, exact at low cutoffs,
    // and several times cheaper than MathF.Tan for filters swept every sample.
    private static float FastTan(float x)
    {
        float x2 = x * x;
        return x * (15f - x2) / (15f - 6f * x2);
    }

    public float LowPass(float x, float cutoff, float resonance) { Process(x, cutoff, resonance); return Low; }
    public float BandPass(float x, float cutoff, float resonance) { Process(x, cutoff, resonance); return Band; }
    public float HighPass(float x, float cutoff, float resonance) { Process(x, cutoff, resonance); return High; }
}

/// <summary>Waveshapers: grit and warmth, and a safety net against overs.</summary>
public static class Shaper
{
    /// <summary>tanh saturation; <paramref name="drive"/> 1 is gentle, 5+ is a fuzz. Output stays inside -1..1.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(MathF.Max(drive, 1e-3f));
}
