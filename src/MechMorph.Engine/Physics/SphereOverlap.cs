using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Exact sphere-against-shape tests for queries. Spheres, boxes and capsules (also inside a
/// TransformedShape) are solved in closed form, which is several times cheaper than the general
/// support-map test that everything else falls back to.
/// </summary>
internal static class SphereOverlap
{
    public static bool Test(RigidBodyShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation, Vector3 centre, float radius)
    {
        var bodyRot = bodyOrientation.ToNumerics();
        // The sphere centre in the body's local space.
        Vector3 local = Vector3.Transform(centre - bodyPosition.ToNumerics(), Quaternion.Conjugate(bodyRot));
        RigidBodyShape inner = shape;
        if (shape is TransformedShape ts)
        {
            local -= ts.Translation.ToNumerics();
            // Transformation is a rotation for the shapes we build: its inverse is its transpose.
            var m = ts.Transformation;
            local = new Vector3(
                m.M11 * local.X + m.M21 * local.Y + m.M31 * local.Z,
                m.M12 * local.X + m.M22 * local.Y + m.M32 * local.Z,
                m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
            inner = ts.OriginalShape;
        }
        switch (inner)
        {
            case SphereShape s:
            {
                float reach = s.Radius + radius;
                return local.LengthSquared() <= reach * reach;
            }
            case BoxShape b:
            {
                Vector3 half = b.Size.ToNumerics() * 0.5f;
                Vector3 closest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, closest) <= radius * radius;
            }
            case CapsuleShape c:
            {
                float halfLength = c.Length * 0.5f;
                var closest = new Vector3(0, Math.Clamp(local.Y, -halfLength, halfLength), 0);
                float reach = c.Radius + radius;
                return Vector3.DistanceSquared(local, closest) <= reach * reach;
            }
            default:
            {
                var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
                var identity = JQuaternion.Identity;
                var jc = centre.ToJitter();
                return NarrowPhase.Overlap(sphere, shape, identity, bodyOrientation, jc, bodyPosition);
            }
        }
    }
}
