namespace MechMorph.Engine.Audio.Synthesis;

/// <summary>
/// Attack-decay-sustain-release in seconds; the sustain is a level 0..1. <paramref name="Hold"/> is
/// how long the note is held before its release starts (the note-on length).
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level 0..1 at <paramref name="t"/> seconds after note-on of a note held <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0) return 0f;
        if (t >= hold)
        {
            float levelAtRelease = Held(hold);
            float r = Release <= 0 ? 0f : 1f - (t - hold) / Release;
            return r <= 0 ? 0f : levelAtRelease * r * r; // squared: releases sound natural, not linear
        }
        return Held(t);
    }

    /// <summary>Seconds until the note is silent, counting the release.</summary>
    public float TotalLength(float hold) => hold + MathF.Max(0f, Release);

    private float Held(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (Decay <= 0 ? 1f : t / Decay);
        return Sustain;
    }
}

/// <summary>Shapes of level over time that the sounds use again and again.</summary>
public static class Envelopes
{
    /// <summary>e^(-t/τ): a struck or exploding sound; <paramref name="timeConstant"/> in seconds.</summary>
    public static float Decay(float t, float timeConstant) => t < 0 ? 0f : MathF.Exp(-t / MathF.Max(1e-5f, timeConstant));

    /// <summary>A fast linear rise over <paramref name="attack"/> seconds then exponential decay; avoids the click of an instant start.</summary>
    public static float Hit(float t, float attack, float timeConstant) =>
        t < 0 ? 0f : t < attack ? t / attack : Decay(t - attack, timeConstant);

    /// <summary>0 → 1 → 0 as a raised sine over <paramref name="length"/> seconds.</summary>
    public static float Swell(float t, float length) =>
        t <= 0 || t >= length ? 0f : 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / length);

    /// <summary>
    /// 1, falling to 0 over the last <paramref name="fadeFrames"/> of a part <paramref name="length"/> frames long
    /// (default 10 ms): a decaying sound cut off at a fixed length would otherwise end with a click.
    /// </summary>
    public static float EndFade(int frame, int length, int fadeFrames = AudioClip.SampleRate / 100) =>
        Math.Clamp((length - frame) / (float)Math.Max(1, fadeFrames), 0f, 1f);

    /// <summary>Linear ramp 0 at <paramref name="from"/> to 1 at <paramref name="to"/>, clamped.</summary>
    public static float Ramp(float t, float from, float to) => to <= from ? (t >= to ? 1f : 0f) : Math.Clamp((t - from) / (to - from), 0f, 1f);
}

/// <summary>Frequency glides: exponential, so a sweep sounds even across octaves.</summary>
public static class Sweep
{
    /// <summary>From <paramref name="from"/> Hz to <paramref name="to"/> Hz over <paramref name="duration"/> s, then holds.</summary>
    public static float Exponential(float t, float from, float to, float duration)
    {
        float k = duration <= 0 ? 1f : Math.Clamp(t / duration, 0f, 1f);
        return from * MathF.Pow(to / from, k);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
