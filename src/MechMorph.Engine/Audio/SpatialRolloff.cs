using System.Numerics;

namespace MechMorph.Engine.Audio;

/// <summary>
/// How a positioned sound fades and pans with its distance and direction from the listener.
/// Inverse-distance rolloff past <c>minDistance</c>, eased to silence at <c>maxDistance</c>, and an
/// equal-gain pan from the direction on the listener's right axis, softened close up so a sound
/// at the listener's feet stays centred.
/// </summary>
public static class SpatialRolloff
{
    /// <summary>Farthest a spatial sound pans (1 would be one speaker only, which sounds unnatural).</summary>
    public const float MaxPan = 0.8f;

    public static (float Gain, float Pan) Evaluate(Vector3 source, Vector3 listener, Vector3 listenerRight, float minDistance, float maxDistance)
    {
        minDistance = float.IsFinite(minDistance) && minDistance > 0.01f ? minDistance : 0.01f;
        maxDistance = float.IsFinite(maxDistance) && maxDistance > minDistance ? maxDistance : minDistance;
        Vector3 offset = source - listener;
        float distance = offset.Length();
        if (!float.IsFinite(distance)) return (0f, 0f);
        if (distance >= maxDistance) return (0f, 0f);

        float gain = distance <= minDistance ? 1f : minDistance / distance;
        // Ease the last fifth of the range down to zero so a sound never pops out at the edge.
        float fadeStart = maxDistance * 0.8f;
        if (distance > fadeStart) gain *= (maxDistance - distance) / (maxDistance - fadeStart);

        float pan = 0f;
        if (distance > 1e-4f)
        {
            float side = Vector3.Dot(offset / distance, SafeNormalize(listenerRight));
            float closeness = MathF.Min(1f, distance / minDistance);
            pan = Math.Clamp(side * MaxPan * closeness, -MaxPan, MaxPan);
        }
        return (gain, pan);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector3.UnitX;
    }
}
