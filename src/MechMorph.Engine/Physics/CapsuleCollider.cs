using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MechMorph.Engine.Physics;

/// <summary>
/// An upright capsule (along local Y) around <see cref="Collider.Center"/>. <see cref="Height"/> is the
/// full height including both caps; a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f, height = 2f;

    /// <summary>Radius in local units (scaled by the larger of the X and Z scale). Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set { Positive(value, nameof(Radius)); if (radius != value) { radius = value; Rebuild(); } }
    }

    /// <summary>Full height in local units, caps included (scaled by the Y scale). Default 2.</summary>
    public float Height
    {
        get => height;
        set { Positive(value, nameof(Height)); if (height != value) { height = value; Rebuild(); } }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Max(radius * MathF.Max(s.X, s.Z), 0.001f);
        float length = MathF.Max(height * s.Y - 2 * r, 0f);
        return new CapsuleShape(r, length);
    }
}
