using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Effects;

/// <summary>
/// A ribbon through the recent positions of its object (bullet tracers, missile smoke), widest and
/// brightest at the head and fading towards the tail. Points live in a fixed ring buffer, borrowed
/// from the runtime's <see cref="ParticleWorld"/> while enabled and handed back when disabled, so a
/// shot that lives a few seconds does not leave its buffer behind as garbage.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] points = Array.Empty<TrailPoint>();
    private int head, count;

    /// <summary>Seconds a point stays in the trail. Default 0.25.</summary>
    public float Lifetime { get; set; } = 0.25f;
    /// <summary>Ring buffer size. Default 32.</summary>
    public int MaxPoints { get; set; } = 32;
    /// <summary>A new point is added once the object moved this far, metres. Default 0.15.</summary>
    public float MinVertexDistance { get; set; } = 0.15f;
    /// <summary>Ribbon width at the head and at the tail, metres.</summary>
    public float StartWidth { get; set; } = 0.15f;
    public float EndWidth { get; set; }
    /// <summary>Colours at the head and the tail (display RGBA 0..1).</summary>
    public Vector4 StartColor { get; set; } = new(1f, 0.9f, 0.6f, 1f);
    public Vector4 EndColor { get; set; } = new(1f, 0.5f, 0.1f, 0f);
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    public int PointCount => count;

    /// <summary>The i-th point from the head (0 = newest) and its age 0..1 of the lifetime.</summary>
    public (Vector3 Position, float Age) GetPoint(int i)
    {
        int k = (head - 1 - i + points.Length * 2) % points.Length;
        float age = Lifetime > 0 ? (float)((Clock.Time - points[k].Time) / Lifetime) : 1f;
        return (points[k].Position, Math.Clamp(age, 0f, 1f));
    }

    /// <summary>The object's current position, drawn as the head so the ribbon never lags behind it.</summary>
    public Vector3 HeadPosition => Transform.Position;

    public void Clear() => count = 0;

    protected internal override void OnEnabled()
    {
        var world = ParticleWorld.Of(Runtime);
        points = world.RentTrailBuffer(Math.Clamp(MaxPoints, 2, 1024));
        head = 0;
        Clear();
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var world = ParticleWorld.Of(Runtime);
        world.Remove(this);
        world.ReturnTrailBuffer(points);
        points = Array.Empty<TrailPoint>();
        Clear();
    }

    protected internal override void OnLateFrame()
    {
        double now = Clock.Time;
        while (count > 0 && now - points[(head - count + points.Length) % points.Length].Time > Lifetime) count--;
        Vector3 p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(p, points[(head - 1 + points.Length) % points.Length].Position) < MinVertexDistance * MinVertexDistance)
            return;
        points[head] = new TrailPoint(p, now);
        head = (head + 1) % points.Length;
        count = Math.Min(count + 1, points.Length);
    }
}

/// <summary>One point of a trail: where the object was, and when (scaled seconds).</summary>
internal readonly record struct TrailPoint(Vector3 Position, double Time);
