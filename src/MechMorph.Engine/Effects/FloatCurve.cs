namespace MechMorph.Engine.Effects;

/// <summary>
/// A piecewise-linear curve over 0..1 (a particle's life), flat beyond its first and last keys.
/// Evaluating never allocates. An empty curve is 1 everywhere.
/// </summary>
public sealed class FloatCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <summary>Keys as (time 0..1, value) pairs, in any order.</summary>
    public FloatCurve(params (float Time, float Value)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => Math.Clamp(k.Time, 0f, 1f)).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
    }

    public static FloatCurve One { get; } = new();
    public static FloatCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return 1f;
        if (t <= times[0]) return values[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            float u = span <= 0 ? 1f : (t - times[i - 1]) / span;
            return values[i - 1] + (values[i] - values[i - 1]) * u;
        }
        return values[n - 1];
    }
}
