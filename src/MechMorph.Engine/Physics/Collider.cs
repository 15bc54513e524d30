using System.Numerics;
using Jitter2.Collision.Shapes;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the nearest enabled <see cref="Rigidbody"/> on its
/// object or above it (several colliders under one rigidbody form one compound body); with no
/// rigidbody above it, it is static level geometry. A static collider whose transform is moved by
/// game code is teleported there at the next physics step (meant for rare moves, not animation:
/// use a kinematic <see cref="Rigidbody"/> for that).
///
/// Shapes are built when the collider is attached (at the next physics step or query): size and
/// centre use the object's world scale at that moment. Changing a setting rebuilds the shape; a later
/// change of scale, or a child collider moving relative to its rigidbody, is not followed.
/// Disabling the collider (or deactivating or destroying its object) removes it from the world at once.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Creation order, the order <see cref="PhysicsWorld.OverlapSphere"/> reports in.</summary>
    internal long Serial { get; private set; }
    internal PhysicsBody? Attached;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool AttachQueued;
    // Where the world's layer index files this collider while attached (-1: not filed).
    internal int IndexedLayer = -1, LayerSlot;

    /// <summary>A trigger reports <see cref="Component.OnTriggerEnter"/> and never pushes anything. Default false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Rebuild(); } }
    }

    /// <summary>Offset of the shape's centre in the object's local space (units, before scale). Default zero.</summary>
    public Vector3 Center
    {
        get => center;
        set { CenterWasSet = true; if (center != value) { center = value; Rebuild(); } }
    }

    internal bool CenterWasSet { get; private set; }

    /// <summary>The rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Attached?.Component;

    /// <summary>The physics system of this collider's runtime.</summary>
    protected PhysicsWorld World => Runtime.Physics();

    protected internal override void OnCreated() => Serial = World.NextColliderSerial();
    protected internal override void OnEnabled() => World.QueueAttach(this);
    protected internal override void OnDisabled() => World.Detach(this);

    /// <summary>Builds the convex shape in the object's own space, already scaled, centred on the object's origin.</summary>
    /// <param name="scale">The object's world scale.</param>
    internal abstract RigidBodyShape? BuildShape(Vector3 scale);

    /// <summary>True for colliders that build their own triangle shapes (they do not take a centre transform).</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>Set by colliders that always get a body of their own (the character mover's kinematic capsule).</summary>
    internal virtual bool WantsOwnKinematicBody => false;

    /// <summary>Re-attaches with new settings; a no-op until the collider is live.</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled || Object == null || !Object.IsBorn) return;
        World.Detach(this);
        World.QueueAttach(this);
    }

    internal static float Positive(float value, string what)
    {
        if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number of at least 0.");
        return value;
    }
}
