using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Two-joint leg (or arm) angles that put the end of the chain on a target, for baking clips whose
/// feet must plant. The chain hangs along -Y at rest and its middle joint bends with the end swinging
/// back (a knee). Rotations come out relative to the chain's parent and its own rest.
/// </summary>
public static class LegSolver
{
    /// <param name="rootToTarget">From the upper joint (hip) to where the end joint (ankle) should be, in the hip's parent space.</param>
    /// <param name="upperLength">Hip to knee, units.</param>
    /// <param name="lowerLength">Knee to ankle, units.</param>
    /// <param name="upper">Local rotation of the upper joint: a tilt sideways, then a swing forward.</param>
    /// <param name="lower">Local rotation of the middle joint: a bend about X.</param>
    /// <returns>False when the target was out of reach and the chain was stretched (or folded) towards it.</returns>
    public static bool Solve(Vector3 rootToTarget, float upperLength, float lowerLength, out Quaternion upper, out Quaternion lower)
    {
        float a = upperLength, b = lowerLength;
        float dx = rootToTarget.X, dy = rootToTarget.Y, dz = rootToTarget.Z;
        float tilt = MathF.Atan2(dx, -dy);
        float down = MathF.Sqrt(dx * dx + dy * dy);
        float reach = MathF.Sqrt(down * down + dz * dz);
        float min = MathF.Abs(a - b) + 1e-4f, max = a + b - 1e-4f;
        bool reachable = reach >= min && reach <= max;
        reach = Math.Clamp(reach, min, max);
        float swing = MathF.Atan2(-dz, down);
        float atHip = MathF.Acos(Math.Clamp((a * a + reach * reach - b * b) / (2 * a * reach), -1f, 1f));
        float bend = MathF.PI - MathF.Acos(Math.Clamp((a * a + b * b - reach * reach) / (2 * a * b), -1f, 1f));
        upper = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing + atHip);
        lower = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend);
        return reachable;
    }
}
