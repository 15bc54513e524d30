using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using MechMorph.Engine.Core;
using System.Numerics;

namespace MechMorph.Engine.Physics;

/// <summary>
/// The world's bodies and which collider rides on which: colliders attach (at the next step or query)
/// to the nearest rigidbody or character mover on their object or above it, or get a static body of
/// their own; rigidbodies adopt the colliders below them and hand them back when they go.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly World world;
    private readonly GameRuntime runtime;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly BodyPool pool;
    private readonly BodySync sync;
    private readonly DebrisContacts debris;
    private readonly ContactTracker contacts;
    private readonly ColliderLayerIndex layerIndex;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> pendingAttach = new();

    public BodyRegistry(World world, GameRuntime runtime, ShapeOwnerTable shapeOwners, BodyPool pool, BodySync sync,
        DebrisContacts debris, ContactTracker contacts, ColliderLayerIndex layerIndex)
    {
        this.world = world;
        this.runtime = runtime;
        this.shapeOwners = shapeOwners;
        this.pool = pool;
        this.sync = sync;
        this.debris = debris;
        this.contacts = contacts;
        this.layerIndex = layerIndex;
    }

    /// <summary>Bodies in the world, static ones included.</summary>
    public List<PhysicsBody> Bodies => bodies;

    /// <summary>Makes a new rigidbody's wrapper now, so switching it on later allocates none.</summary>
    public void PrepareRigidbody(Rigidbody rb) => rb.SpareBody ??= new PhysicsBody(sync, rb);

    public void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || world.IsDisposed) return;
        var kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        var host = CreateBody(rb.Object, rb, kind);
        rb.Body = host;
        rb.ApplySettings(host.Body);
        host.Body.SetMassInertia(rb.Mass);
        AdoptColliders(rb.Object, host);
    }

    public void RemoveRigidbody(Rigidbody rb)
    {
        var host = rb.Body;
        if (host == null) return;
        rb.Body = null;
        if (world.IsDisposed) return;
        debris.Remove(host, bodyLeavesToo: false);
        // Its colliders become static, or join a rigidbody further up.
        foreach (var c in host.Colliders)
        {
            layerIndex.Remove(c);
            ForgetShapes(c);
            c.Attached = null;
            if (c.IsActiveAndEnabled) QueueAttach(c);
        }
        host.ClearColliders();
        DestroyBody(host);
        rb.SpareBody = host;
    }

    public void QueueAttach(Collider c)
    {
        if (c.AttachQueued) return;
        c.AttachQueued = true;
        pendingAttach.Add(c);
    }

    /// <summary>Takes a collider out of the world at once; no contact or trigger refers to it afterwards.</summary>
    public void Detach(Collider c)
    {
        var host = c.Attached;
        if (host == null) return;
        c.Attached = null;
        layerIndex.Remove(c);
        if (world.IsDisposed) return;
        contacts.ForgetPairs(c);
        // Destroying or switching off a rigidbody's object releases its body right after (its rigidbody is
        // disabled in the same pass): no mass to refresh. The shapes still go now, so the body can be parked shapeless.
        bool bodyLeavesToo = host.Component != null && ReferenceEquals(host.Owner, c.Object) && (c.Object.destroyQueued || !c.Object.ActiveInHierarchy);
        debris.Remove(host, bodyLeavesToo); // a debris body's one collider is this one
        if (host.Body.IsValid && c.Shapes.Count > 0)
        {
            // One shape (every collider but a triangle mesh) goes by itself: the list overload costs a shot ~220 bytes.
            if (c.Shapes.Count == 1) host.Body.RemoveShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
            else host.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
        ForgetShapes(c);
        host.RemoveCollider(c);
        if (host.Component == null && host.Colliders.Count == 0) DestroyBody(host);
        else if (!bodyLeavesToo) RefreshMass(host);
    }

    /// <summary>Attaches every collider enabled since the last call; runs before each step and each query.</summary>
    public void FlushPending()
    {
        if (pendingAttach.Count == 0) return;
        if (world.IsDisposed) { pendingAttach.Clear(); return; }
        // Movers first, so colliders beside or below them can ride on their body.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < pendingAttach.Count; i++)
            {
                var c = pendingAttach[i];
                if (c.WantsOwnKinematicBody != (pass == 0) || !c.AttachQueued) continue;
                c.AttachQueued = false;
                if (c.Attached == null && c.IsActiveAndEnabled) Attach(c);
            }
        pendingAttach.Clear();
    }

    public void SetKind(PhysicsBody host, BodyKind kind)
    {
        sync.CatchUpShapeless(host);
        if (kind != BodyKind.Dynamic) EndDebris(host);
        host.Kind = kind;
        if (kind == BodyKind.Kinematic) sync.AddKinematic(host); else sync.RemoveKinematic(host);
        host.Body.MotionType = kind switch { BodyKind.Dynamic => MotionType.Dynamic, BodyKind.Kinematic => MotionType.Kinematic, _ => MotionType.Static };
        if (kind == BodyKind.Dynamic) RefreshMass(host);
        host.Body.SetActivationState(true);
        host.RememberTransformPose();
    }

    public void RefreshMass(PhysicsBody host)
    {
        if (host.Component == null || !host.Body.IsValid) return;
        if (host.DebrisShape != null) DebrisContacts.SetMass(host, host.Component.Mass);
        else host.Body.SetMassInertia(host.Component.Mass);
    }

    private PhysicsBody CreateBody(SceneObject owner, Rigidbody? rb, BodyKind kind)
    {
        var body = pool.Take(kind);
        PhysicsBody host;
        if (rb?.SpareBody is { } spare && ReferenceEquals(spare.Owner, owner))
        {
            rb.SpareBody = null;
            host = spare;
            host.Reuse(body, kind);
        }
        else host = new PhysicsBody(sync, owner, rb, body, kind);
        body.MotionType = kind switch { BodyKind.Dynamic => MotionType.Dynamic, BodyKind.Kinematic => MotionType.Kinematic, _ => MotionType.Static };
        body.Position = owner.Transform.Position.ToJitter();
        body.Orientation = owner.Transform.Rotation.ToJitter();
        host.RememberTransformPose();
        host.ListIndex = bodies.Count;
        bodies.Add(host);
        if (kind == BodyKind.Kinematic) sync.AddKinematic(host);
        // The transform tells the body when game code moves it: no per-step polling of resting bodies.
        var t = owner.Transform;
        if (t.Watcher is PhysicsBody first) { host.NextOnTransform = first.NextOnTransform; first.NextOnTransform = host; }
        else t.Watcher = host;
        return host;
    }

    private void DestroyBody(PhysicsBody host)
    {
        pool.Release(host.Body, host.Kind);
        int i = host.ListIndex;
        if (i < 0) return;
        sync.RemoveKinematic(host);
        var t = host.Owner.Transform;
        if (t.Watcher == host) t.Watcher = host.NextOnTransform;
        else
            for (var b = t.Watcher as PhysicsBody; b != null; b = b.NextOnTransform)
                if (b.NextOnTransform == host) { b.NextOnTransform = host.NextOnTransform; break; }
        host.NextOnTransform = null;
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].ListIndex = i;
        bodies.RemoveAt(last);
        host.ListIndex = -1;
    }

    /// <summary>Hands colliders in the subtree (down to the next rigidbody) over to a new rigidbody.</summary>
    private void AdoptColliders(SceneObject o, PhysicsBody host)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Attached != null && c.Attached != host && !c.WantsOwnKinematicBody)
            {
                Detach(c);
                QueueAttach(c);
            }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).Object;
            if (child.GetComponent<Rigidbody>() is { Body: not null } || child.GetComponent<CharacterMover>() is { Attached: not null }) continue;
            AdoptColliders(child, host);
        }
    }

    private void Attach(Collider c)
    {
        var host = c.WantsOwnKinematicBody ? FindMoverBody(c.Object) : FindOwnerHost(c.Object);
        if (host?.DebrisShape != null) EndDebris(host); // a second collider: the body is no longer a lone box
        var t = c.Transform;
        Vector3 scale = t.LossyScale;

        // Pose of the collider's object in the body's space (identity for a collider on the body's own object).
        Quaternion relRot = Quaternion.Identity;
        Vector3 relPos = Vector3.Zero;
        if (host != null && host.Owner != c.Object)
        {
            var ownerRot = host.Owner.Transform.Rotation;
            relRot = Quaternion.Normalize(Quaternion.Inverse(ownerRot) * t.Rotation);
            relPos = Vector3.Transform(t.Position - host.Owner.Transform.Position, Quaternion.Inverse(ownerRot));
        }

        c.Shapes.Clear();
        if (host is { Kind: BodyKind.Dynamic, Colliders.Count: 0, Component: not null } && host.Owner == c.Object && !c.IsTriangleMesh)
            CentreOn(host, c.Center * scale);
        if (host != null) relPos -= host.CentreOffset;
        if (c is MeshCollider { Convex: false } mesh)
        {
            if (host is { Kind: BodyKind.Dynamic })
            {
                runtime.Log.Warning($"{c} sits under a dynamic rigidbody; triangle meshes only collide as static or kinematic geometry, so it is ignored.");
                return;
            }
            var toBody = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
            mesh.BuildTriangles(toBody, c.Shapes);
            if (c.Shapes.Count == 0) return;
        }
        else
        {
            var shape = c.BuildShape(scale);
            if (shape == null) return;
            Vector3 offset = relPos + Vector3.Transform(c.Center * scale, relRot);
            if (host != null && offset == Vector3.Zero && relRot == Quaternion.Identity && debris.Becomes(host, c, shape))
            {
                AttachDebris(host, c, (BoxShape)shape);
                return;
            }
            if (offset == Vector3.Zero && relRot == Quaternion.Identity) c.Shapes.Add(shape);
            else c.Shapes.Add(new TransformedShape(shape, offset.ToJitter(), Matrix4x4.CreateFromQuaternion(relRot).ToJitter()));
        }

        if (host != null) sync.CatchUpShapeless(host); // before its first shape goes on, relative to its pose
        bool newMoverBody = host == null && c.WantsOwnKinematicBody;
        host ??= CreateBody(c.Object, null, c.WantsOwnKinematicBody ? BodyKind.Kinematic : BodyKind.Static);
        foreach (var s in c.Shapes) shapeOwners[s.ShapeId] = c;
        if (c.Shapes.Count == 1) host.Body.AddShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
        else host.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        host.AddCollider(c);
        c.Attached = host;
        layerIndex.Add(c);
        RefreshMass(host);
        if (newMoverBody) AdoptColliders(c.Object, host);
    }

    /// <summary>Moves a body's centre of mass (its Jitter2 position) to <paramref name="offset"/> in its object's frame, keeping the object still.</summary>
    private static void CentreOn(PhysicsBody host, Vector3 offset)
    {
        if (host.CentreOffset == offset) return;
        var origin = host.ObjectPosition();
        host.CentreOffset = offset;
        host.Body.Position = host.BodyPosition(origin, host.Body.Orientation.ToNumerics()).ToJitter();
    }

    /// <summary>The body a plain collider joins: the nearest enabled rigidbody or character mover on its object or above.</summary>
    private static PhysicsBody? FindOwnerHost(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Body: not null } rb) return rb.Body;
                if (comps[i] is CharacterMover { Attached: not null } mover) return mover.Attached;
            }
        }
        return null;
    }

    /// <summary>A mover re-attaching (new size) finds the kinematic body its object's colliders still ride on.</summary>
    private static PhysicsBody? FindMoverBody(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Attached: { Component: null, Kind: BodyKind.Kinematic } host } && host.Owner == o) return host;
        return null;
    }

    private void ForgetShapes(Collider c)
    {
        contacts.ForgetPairs(c);
        foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    private void AttachDebris(PhysicsBody host, Collider c, BoxShape box)
    {
        debris.Add(host, c, box);
        host.AddCollider(c);
        c.Attached = host;
        layerIndex.Add(c);
        RefreshMass(host);
    }

    /// <summary>A debris body gaining another collider or turning kinematic becomes an ordinary body: its box re-attaches as a shape.</summary>
    private void EndDebris(PhysicsBody host)
    {
        if (host.DebrisShape == null) return;
        var c = host.Colliders[0];
        Detach(c);
        QueueAttach(c);
    }
}
