using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>Which closed-form test a shape takes in a sphere overlap.</summary>
internal enum OverlapShapeKind : byte { Sphere, Box, Capsule, General }

/// <summary>
/// What a sphere overlap needs to know about a shape, read once from its Jitter2 objects so the query
/// does not chase them: the kind, its size, and the offset of a <see cref="TransformedShape"/>.
/// </summary>
internal struct OverlapShapeData
{
    public OverlapShapeKind Kind;
    public bool HasTransform;
    /// <summary>Sphere: radius in X. Box: half size. Capsule: half length in X, radius in Y.</summary>
    public Vector3 Size;
    public Vector3 Translation;
    public JMatrix Transformation;
}

/// <summary>
/// Exact sphere-against-shape tests for queries. Spheres, boxes and capsules (also inside a
/// TransformedShape) are solved in closed form, which is several times cheaper than the general
/// support-map test that everything else falls back to.
/// </summary>
internal static class SphereOverlap
{
    public static OverlapShapeData Describe(RigidBodyShape shape)
    {
        var d = new OverlapShapeData();
        RigidBodyShape inner = shape;
        if (shape is TransformedShape ts)
        {
            d.HasTransform = true;
            d.Translation = ts.Translation.ToNumerics();
            d.Transformation = ts.Transformation;
            inner = ts.OriginalShape;
        }
        switch (inner)
        {
            case SphereShape s: d.Kind = OverlapShapeKind.Sphere; d.Size = new Vector3(s.Radius, 0, 0); break;
            case BoxShape b: d.Kind = OverlapShapeKind.Box; d.Size = b.Size.ToNumerics() * 0.5f; break;
            case CapsuleShape c: d.Kind = OverlapShapeKind.Capsule; d.Size = new Vector3(c.Length * 0.5f, c.Radius, 0); break;
            default: d.Kind = OverlapShapeKind.General; break;
        }
        return d;
    }

    public static bool Test(RigidBodyShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation, Vector3 centre, float radius)
    {
        var d = Describe(shape);
        return Test(in d, shape, bodyPosition, bodyOrientation, centre, radius);
    }

    /// <param name="d">The shape's description from <see cref="Describe"/>.</param>
    /// <param name="shape">The shape itself, only read by the general test.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // the query loops' hot path
    public static bool Test(in OverlapShapeData d, RigidBodyShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation, Vector3 centre, float radius)
    {
        if (d.Kind == OverlapShapeKind.General) return TestGeneral(shape, bodyPosition, bodyOrientation, centre, radius);
        var bodyRot = bodyOrientation.ToNumerics();
        // The sphere centre in the body's local space.
        Vector3 local = Vector3.Transform(centre - bodyPosition.ToNumerics(), Quaternion.Conjugate(bodyRot));
        if (d.HasTransform)
        {
            local -= d.Translation;
            // Transformation is a rotation for the shapes we build: its inverse is its transpose.
            ref readonly var m = ref d.Transformation;
            local = new Vector3(
                m.M11 * local.X + m.M21 * local.Y + m.M31 * local.Z,
                m.M12 * local.X + m.M22 * local.Y + m.M32 * local.Z,
                m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        }
        switch (d.Kind)
        {
            case OverlapShapeKind.Sphere:
            {
                float reach = d.Size.X + radius;
                return local.LengthSquared() <= reach * reach;
            }
            case OverlapShapeKind.Box:
            {
                Vector3 half = d.Size;
                Vector3 closest = Vector3.Clamp(local, -half, half);
                return Vector3.DistanceSquared(local, closest) <= radius * radius;
            }
            default:
            {
                float halfLength = d.Size.X;
                var closest = new Vector3(0, Math.Clamp(local.Y, -halfLength, halfLength), 0);
                float reach = d.Size.Y + radius;
                return Vector3.DistanceSquared(local, closest) <= reach * reach;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TestGeneral(RigidBodyShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation, Vector3 centre, float radius)
    {
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        var jc = centre.ToJitter();
        return NarrowPhase.Overlap(sphere, shape, identity, bodyOrientation, jc, bodyPosition);
    }
}
