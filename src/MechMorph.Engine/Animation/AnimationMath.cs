using System.Numerics;

namespace MechMorph.Engine.Animation;

public static class AnimationMath
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>A rotation from Euler degrees (pitch X, yaw Y, roll Z), the same order the transform uses.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion Euler(float pitch, float yaw, float roll) => Euler(new Vector3(pitch, yaw, roll));

    /// <summary>A turn about +Y by <paramref name="degrees"/> (positive turns left, towards -X from a -Z forward).</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * DegToRad);

    /// <summary>Adds a weighted rotation to a running sum, flipped to the same hemisphere so opposite signs do not cancel.</summary>
    internal static Vector4 Accumulate(Vector4 sum, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        if (Vector4.Dot(sum, v) < 0) v = -v;
        return sum + v * weight;
    }

    internal static Quaternion ToRotation(Vector4 sum)
    {
        float len = sum.Length();
        return len < 1e-8f ? Quaternion.Identity : new Quaternion(sum.X / len, sum.Y / len, sum.Z / len, sum.W / len);
    }
}
