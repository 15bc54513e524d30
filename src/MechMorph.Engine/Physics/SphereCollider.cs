using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MechMorph.Engine.Physics;

/// <summary>A sphere collider around <see cref="Collider.Center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set { Positive(value, nameof(Radius)); if (radius != value) { radius = value; Rebuild(); } }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.001f));
    }
}
