using System.Numerics;

namespace MechMorph.Engine.Core;

/// <summary>A solid contact that began this physics step, as seen from one of the two objects.</summary>
public readonly struct Contact
{
    public Contact(Component otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider component of the other object.</summary>
    public Component OtherCollider { get; }
    public SceneObject Other => OtherCollider.Object;
    /// <summary>World position of the first contact point.</summary>
    public Vector3 Point { get; }
    /// <summary>World normal pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
