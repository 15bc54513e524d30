using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>
/// The one place where Jitter2's math types meet System.Numerics. Both are right-handed and Y up.
/// Matrices differ in convention: Numerics multiplies row vectors (v * M, rows are the images of the
/// axes), Jitter2 multiplies column vectors (M * v, columns are the images), so a rotation converts
/// as its transpose.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The 3x3 rotation/scale part of a Numerics matrix (translation is dropped).</summary>
    public static JMatrix ToJitter(this Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>A Numerics matrix with the same linear part and no translation.</summary>
    public static Matrix4x4 ToNumerics(this JMatrix m) => new(
        m.M11, m.M21, m.M31, 0,
        m.M12, m.M22, m.M32, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 1);
}
