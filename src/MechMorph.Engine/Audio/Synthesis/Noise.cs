namespace MechMorph.Engine.Audio.Synthesis;

public enum NoiseColour { White, Pink, Brown }

/// <summary>
/// Seeded noise, so every build of a sound is identical. Pink falls 3 dB per octave (Paul Kellet's
/// filter), brown 6 dB per octave (a leaky integrator): the darker colours suit rumbles and wind.
/// </summary>
public struct Noise
{
    private uint state;
    private float b0, b1, b2, b3, b4, b5, b6, brown;

    public Noise(int seed, NoiseColour colour = NoiseColour.White)
    {
        state = (uint)seed * 2654435761u | 1u;
        Colour = colour;
        b0 = b1 = b2 = b3 = b4 = b5 = b6 = brown = 0f;
    }

    public NoiseColour Colour { get; set; }

    /// <summary>Uniform white sample in -1..1.</summary>
    public float White()
    {
        // xorshift32: fast, deterministic, good enough for audio.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>The next sample of <see cref="Colour"/>, roughly within -1..1.</summary>
    public float Next()
    {
        float w = White();
        switch (Colour)
        {
            case NoiseColour.Pink:
                b0 = 0.99886f * b0 + w * 0.0555179f;
                b1 = 0.99332f * b1 + w * 0.0750759f;
                b2 = 0.96900f * b2 + w * 0.1538520f;
                b3 = 0.86650f * b3 + w * 0.3104856f;
                b4 = 0.55000f * b4 + w * 0.5329522f;
                b5 = -0.7616f * b5 - w * 0.0168980f;
                float pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f;
                b6 = w * 0.115926f;
                return pink * 0.11f;
            case NoiseColour.Brown:
                brown = (brown + 0.02f * w) / 1.02f;
                return brown * 3.5f;
            default:
                return w;
        }
    }
}
