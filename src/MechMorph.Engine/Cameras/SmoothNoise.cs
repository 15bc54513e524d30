namespace MechMorph.Engine.Cameras;

/// <summary>
/// Smooth 1D gradient noise: continuous, with continuous slope, about -1..1, 0 at every whole number.
/// Deterministic for a (time, channel) pair, so shakes replay exactly in seeded runs.
/// </summary>
public static class SmoothNoise
{
    /// <summary>The noise repeats after this many cycles, so a running phase can wrap without a jump.</summary>
    public const int Period = 4096;

    /// <summary>Noise at <paramref name="t"/> (in cycles) on an independent <paramref name="channel"/>.</summary>
    public static float Sample(float t, int channel)
    {
        float f = MathF.Floor(t);
        int i = (int)f;
        float x = t - f;
        float g0 = Gradient(i, channel), g1 = Gradient(i + 1, channel);
        float a = g0 * x, b = g1 * (x - 1f);
        float fade = x * x * x * (x * (x * 6f - 15f) + 10f); // quintic: smooth second derivative at lattice points
        // Two gradients at most ±1 give at most ±0.5 in between; scale to use the whole -1..1.
        return (a + (b - a) * fade) * 2f;
    }

    /// <summary>Two octaves for a less regular wobble; about -1..1.</summary>
    public static float Fractal(float t, int channel) => (Sample(t, channel) + 0.5f * Sample(t * 2.13f + 17.7f, channel + 101)) / 1.5f;

    private static float Gradient(int i, int channel)
    {
        uint h = unchecked((uint)(i & (Period - 1)) * 0x27D4EB2Du ^ (uint)channel * 0x165667B1u);
        h ^= h >> 15; h *= 0x85EBCA77u; h ^= h >> 13; h *= 0xC2B2AE3Du; h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
