using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int castMask;
    private Jitter2.Collision.DynamicTree.SweepCastFilterPre? castFilter;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// (need not be unit length) for up to <paramref name="maxDistance"/> units against the solid colliders on
    /// the layers of <paramref name="layerMask"/>; triggers never stop it. True with the distance the sphere's
    /// centre travels before touching (0 when it starts touching something).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out float hitDistance)
    {
        hitDistance = float.PositiveInfinity;
        Rigidbody.Finite(origin, nameof(origin));
        Rigidbody.Finite(direction, nameof(direction));
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number above 0.");
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be 0 or more.");
        float length = direction.Length();
        if (length < 1e-12f || world.IsDisposed) return false;
        FlushPending();
        castMask = layerMask;
        castFilter ??= AcceptsCastCandidate;
        var motion = direction / length * maxDistance;
        bool hit = world.DynamicTree.SweepCastSphere(radius, origin.ToJitter(), motion.ToJitter(), 1f, castFilter, null,
            out _, out _, out _, out _, out float lambda);
        if (!hit) return false;
        hitDistance = Math.Clamp(lambda, 0f, 1f) * maxDistance;
        return true;
    }

    private bool AcceptsCastCandidate(Jitter2.Collision.IDynamicTreeProxy proxy)
    {
        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        return !c.IsTrigger && (castMask & (1 << (c.Object.Layer & 31))) != 0;
    }
}
