using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>What a ray hit: the collider, the world point and surface normal, and the distance along the ray (units).</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at the hit, facing back along the ray.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
