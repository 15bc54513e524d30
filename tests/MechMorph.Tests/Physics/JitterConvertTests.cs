/*
 * Checks that vectors, quaternions and rotation matrices mean the same in System.Numerics and
 * Jitter2, and survive the trip there and back unchanged.
 */
using System.Numerics;
using Jitter2.LinearMath;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class JitterConvertTests
{
    [Theory]
    [InlineData(0, 1, 0, 90)]
    [InlineData(1, 0, 0, 30)]
    [InlineData(0.3f, -0.5f, 0.8f, 200)]
    public void Rotation_TurnsVectorsAlike_InBothLibraries(float ax, float ay, float az, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(ax, ay, az)), degrees * MathF.PI / 180f);
        var v = new Vector3(1.5f, -2f, 0.25f);
        Vector3 expected = Vector3.Transform(v, q);

        var viaQuaternion = JVector.Transform(v.ToJitter(), JMatrix.CreateFromQuaternion(q.ToJitter())).ToNumerics();
        // Swapping rows and columns would turn the vector the opposite way: for 90 degrees about Y
        // the result is (0.25, -2, -1.5), and a transposed matrix would give (-0.25, -2, 1.5).
        var viaMatrix = JVector.Transform(v.ToJitter(), Matrix4x4.CreateFromQuaternion(q).ToJitter()).ToNumerics();

        Assert.True(Vector3.Distance(expected, viaQuaternion) < 1e-5f, $"quaternion: {viaQuaternion} vs {expected}");
        Assert.True(Vector3.Distance(expected, viaMatrix) < 1e-5f, $"matrix: {viaMatrix} vs {expected}");
    }

    [Fact]
    public void Conversions_RoundTrip_WithoutChange()
    {
        var v = new Vector3(1, -2, 3.5f);
        var q = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, -0.3f, 0.9f));
        // A pure rotation, so the 3x3 matrix loses nothing and the fourth row and column can be
        // restored exactly.
        var m = Matrix4x4.CreateFromYawPitchRoll(0.3f, -1.1f, 2f);

        Assert.Equal(v, v.ToJitter().ToNumerics());
        Assert.Equal(q, q.ToJitter().ToNumerics());
        Assert.Equal(m, m.ToJitter().ToNumerics());
    }
}
