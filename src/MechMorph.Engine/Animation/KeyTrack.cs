/*
 * Holds sorted keyframes and turns a clip time into a value. The base class checks the arrays,
 * finds the two keys around the time and eases the fraction between them; each subclass supplies
 * only the mix of two values through Interpolate. Nothing changes after construction, so samples
 * can be taken in any order.
 */
using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Keyframes of one value over clip time (seconds), sorted by time. Before the first key the
/// first value holds, after the last key the last value. Sampling allocates nothing.
/// </summary>
public abstract class KeyTrack<T> where T : struct
{
    private readonly float[] times;
    private readonly T[] values;
    private readonly Ease[] eases;

    protected KeyTrack(float[] times, T[] values, Ease[] eases)
    {
        if (times.Length == 0) throw new ArgumentException("A track needs at least one keyframe.");
        if (times.Length != values.Length || times.Length != eases.Length)
            throw new ArgumentException("Key times, values and eases must have the same count.");
        // Equal neighbouring times pass this check and make a step: with keys at 0, 1, 1 and 2,
        // sampling at 1 gives the second of the pair.
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must be sorted.");
        this.times = times;
        this.values = values;
        this.eases = eases;
    }

    public int KeyCount => times.Length;
    public T First => values[0];
    public T Last => values[^1];

    public T Sample(float time)
    {
        if (time <= times[0]) return values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return values[last];
        // Last key whose time is <= time; tracks are short, so a binary search is plenty.
        int lo = 0, hi = last;
        // Keeps times[lo] <= time < times[hi]; the two early returns above make that true at the
        // start.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        // The earlier key's ease shapes the whole segment. With keys at 0, 1 and 3, time 1.5 gives
        // lo = 1, span 2 and t = 0.25, eased by eases[1].
        float t = span > 0 ? (time - times[lo]) / span : 1f;
        return Interpolate(values[lo], values[hi], Easing.Apply(eases[lo], t));
    }

    protected abstract T Interpolate(T a, T b, float t);
}

public sealed class FloatTrack : KeyTrack<float>
{
    public FloatTrack(float[] times, float[] values, Ease[] eases) : base(times, values, eases) { }
    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

public sealed class Vector3Track : KeyTrack<Vector3>
{
    public Vector3Track(float[] times, Vector3[] values, Ease[] eases) : base(times, values, eases) { }
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

public sealed class RotationTrack : KeyTrack<Quaternion>
{
    public RotationTrack(float[] times, Quaternion[] values, Ease[] eases) : base(times, values, eases) { }
    /// <summary>
    /// Slerp takes the shorter way round, so a turn beyond 180 degrees needs keys in between.
    /// </summary>
    protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}
