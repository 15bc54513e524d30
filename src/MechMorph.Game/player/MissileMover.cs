using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>
/// A homing missile: on activation it locks the first enemy within its search radius and then flies
/// at it (to a point 5 units above its origin) every frame; with nothing locked it flies straight.
/// It explodes on its first contact. Its template is pooled: each launch starts when it is switched on.
/// </summary>
public class MissileMover : Component, IFiredProjectile
{
    public int Lifetime = 5;
    /// <summary>Launch impulse without a target; homing speed in units per second with one.</summary>
    public float Speed = 80f;
    public float damage = 10f;
    public ObjectTemplate? collisionEffect;
    public int enemyLayer = Layers.MaskOf(GameLayers.Enemy);
    /// <summary>Radius of the target search around the missile, units.</summary>
    public float radius = 10f;
    private Rigidbody? rb;
    private Vector3 lookOffset;
    private Transform? currentTarget;

    // Declared for configuration; nothing reads them.
    public float rotationSpeed = 20f;
    public bool isLookingAtObject;

    private readonly List<Component> found = new();
    private static readonly Vector3 DiveOffset = new(0, 1f, 0);

    public Transform? CurrentTarget => currentTarget.Exists() ? currentTarget : null;

    protected override void OnCreated()
    {
        rb = GetComponent<Rigidbody>();
        lookOffset = new Vector3(0, 5, 0);
    }

    private double endsAt;

    protected override void OnEnabled()
    {
        endsAt = Clock.Time + Lifetime;
        currentTarget = null; // a reused missile locks afresh
        found.Clear();
        Runtime.Physics().OverlapSphere(Transform.Position, radius, enemyLayer, found);
        if (found.Count > 0) currentTarget = found[0].Transform;
        if (currentTarget.Exists()) currentTarget!.Object.GetComponent<EnemyDead>()?.LockMissile();
        if (rb == null || currentTarget.Exists()) return;
        rb.Velocity = Vector3.Zero; // nothing carried over from a last life
        rb.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnFrame()
    {
        if (Clock.Time >= endsAt) { End(); return; }
        if (!currentTarget.Exists()) return;
        // It flies towards the point above the target; once that close above it, it dives onto the
        // body, or it would circle over its target for ever.
        var aim = currentTarget!.Position + lookOffset;
        var flat = currentTarget.Position - Transform.Position;
        flat.Y = 0;
        if (flat.Length() < lookOffset.Y) aim = currentTarget.Position + DiveOffset;
        Transform.LookAt(aim, Vector3.UnitY);
        // A free body is steered by its velocity (the physics would overwrite a moved transform, and
        // contacts need a moving body); the path is the same Speed units per second along forward.
        if (rb != null && !rb.IsKinematic)
        {
            rb.Velocity = Transform.Forward * Speed;
            rb.AngularVelocity = Vector3.Zero;
        }
        else Transform.Position += Transform.Forward * Speed * Clock.DeltaTime;
    }

    /// <summary>The form or vehicle that fired it; its own colliders are ignored.</summary>
    public SceneObject? Shooter { get; set; }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (this.IsShooter(other)) return;
        if (!ContactRule.Apply(this, other, damage) && other.CompareTag(GameTags.Player) && GameManager.instance.Exists())
            GameManager.instance!.ReducePlayerHealth(damage, Transform.Position);
        Explode();
    }

    protected override void OnTriggerEnter(Component otherCollider)
    {
        if (this.IsShooter(otherCollider.Object)) return;
        ContactRule.Apply(this, otherCollider.Object, damage);
        Explode();
    }

    private void Explode()
    {
        if (collisionEffect != null)
            ObjectPools.Of(Runtime).Spawn(collisionEffect, Transform.Position, Transform.Rotation, life: 1f);
        End();
    }

    private void End()
    {
        Shooter = null;
        currentTarget = null;
        ObjectPools.Of(Runtime).Retire(Object);
    }
}
