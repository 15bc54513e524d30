namespace MechMorph.Engine.Audio.Synthesis;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP corrections so high
/// notes do not alias into a fizz; the triangle is left plain.
/// </summary>
public struct Oscillator
{
    private double phase; // 0..1

    public Oscillator(Waveform shape, float startPhase = 0f)
    {
        Shape = shape;
        phase = startPhase - Math.Floor(startPhase);
        PulseWidth = 0.5f;
    }

    public Waveform Shape { get; set; }

    /// <summary>Duty cycle of the square wave, 0.05..0.95 (default 0.5).</summary>
    public float PulseWidth { get; set; }

    /// <summary>The next sample at <paramref name="frequency"/> Hz, in -1..1.</summary>
    public float Next(float frequency)
    {
        float dt = Math.Clamp(frequency / AudioClip.SampleRate, 0f, 0.5f);
        float p = (float)phase;
        float value;
        switch (Shape)
        {
            case Waveform.Sine:
                value = MathF.Sin(p * MathF.Tau);
                break;
            case Waveform.Saw:
                value = 2f * p - 1f - PolyBlep(p, dt);
                break;
            case Waveform.Square:
                value = SquareAt(p, dt);
                break;
            default:
                // Its harmonics fall 12 dB per octave, so the plain shape barely aliases.
                value = 1f - 4f * MathF.Abs(p - 0.5f);
                break;
        }
        phase += dt;
        if (phase >= 1) phase -= 1;
        return value;
    }

    private readonly float SquareAt(float p, float dt)
    {
        float width = Math.Clamp(PulseWidth == 0 ? 0.5f : PulseWidth, 0.05f, 0.95f);
        float v = p < width ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - width;
        if (q < 0) q += 1f;
        return v - PolyBlep(q, dt);
    }

    // Smooths the jump of a discontinuity at phase 0 over one sample on each side.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
