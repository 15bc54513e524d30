using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// How far a clip carries its character: displacement (units) measured along the character's own
/// axes (forward is -Z) as if the path were unrolled, and heading change (degrees about +Y, positive
/// turns left), both keyed over clip time. A looping clip repeats the whole cycle's travel each loop.
/// </summary>
public sealed class RootMotionTrack
{
    public RootMotionTrack(Vector3Track displacement, FloatTrack? turnDegrees = null)
    {
        Displacement = displacement;
        TurnDegrees = turnDegrees;
    }

    public Vector3Track Displacement { get; }
    public FloatTrack? TurnDegrees { get; }

    /// <summary>Constant travel: <paramref name="velocity"/> in units per second along the character's axes and a steady turn.</summary>
    public static RootMotionTrack Constant(Vector3 velocity, float turnDegreesPerSecond, float length)
    {
        var times = new[] { 0f, length };
        var linear = new[] { Ease.Linear, Ease.Linear };
        var turn = turnDegreesPerSecond == 0 ? null : new FloatTrack(times, new[] { 0f, turnDegreesPerSecond * length }, linear);
        return new RootMotionTrack(new Vector3Track(times, new[] { Vector3.Zero, velocity * length }, linear), turn);
    }

    /// <summary>Travel between two unwrapped clip times (seconds; beyond the length for loop passes).</summary>
    internal void Delta(float from, float to, float length, bool loop, out Vector3 displacement, out float turnDegrees)
    {
        displacement = At(Displacement, to, length, loop) - At(Displacement, from, length, loop);
        turnDegrees = TurnDegrees == null ? 0f : At(TurnDegrees, to, length, loop) - At(TurnDegrees, from, length, loop);
    }

    private static Vector3 At(Vector3Track track, float time, float length, bool loop)
    {
        if (!loop || length <= 0) return track.Sample(Math.Clamp(time, 0f, length));
        float cycles = MathF.Floor(time / length);
        return track.Sample(time - cycles * length) + cycles * (track.Sample(length) - track.Sample(0f));
    }

    private static float At(FloatTrack track, float time, float length, bool loop)
    {
        if (!loop || length <= 0) return track.Sample(Math.Clamp(time, 0f, length));
        float cycles = MathF.Floor(time / length);
        return track.Sample(time - cycles * length) + cycles * (track.Sample(length) - track.Sample(0f));
    }
}
