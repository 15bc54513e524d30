using System.Numerics;

namespace MechMorph.Engine.Effects;

/// <summary>
/// Colour (RGBA 0..1, as displayed) over 0..1 of a particle's life, linear between keys and flat
/// beyond the ends. Evaluating never allocates. An empty gradient is opaque white.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Vector4[] colors;

    public ColorGradient(params (float Time, Vector4 Color)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        colors = sorted.Select(k => k.Color).ToArray();
    }

    public static ColorGradient White { get; } = new();

    /// <summary>Opaque to transparent over the life, in the colour given.</summary>
    public static ColorGradient FadeOut(Vector3 rgb) => new((0f, new Vector4(rgb, 1f)), (1f, new Vector4(rgb, 0f)));

    public Vector4 Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return Vector4.One;
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            float u = span <= 0 ? 1f : (t - times[i - 1]) / span;
            return Vector4.Lerp(colors[i - 1], colors[i], u);
        }
        return colors[n - 1];
    }
}
