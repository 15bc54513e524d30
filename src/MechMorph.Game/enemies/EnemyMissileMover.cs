using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Enemies;

/// <summary>
/// A soldier's projectile: pushed once at launch, it hurts the player on contact and ends on any contact.
/// Its template is pooled (a crowd fires hundreds a second), so each launch starts when it is switched
/// on and each end hands it back to its pool.
/// </summary>
public class EnemyMissileMover : Component, IFiredProjectile
{
    /// <summary>Seconds until the projectile removes itself.</summary>
    public int Lifetime = 4;
    /// <summary>Launch impulse along the forward axis.</summary>
    public float Speed = 80f;
    public float damage = 10f;
    public ObjectTemplate? collisionEffect;
    private double endsAt;

    /// <summary>The soldier that fired it; its own colliders are ignored.</summary>
    public SceneObject? Shooter { get; set; }

    protected override void OnEnabled()
    {
        endsAt = Clock.Time + Lifetime;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        // A reused shot's body is new to the world, but say so: no speed carried over from its last life.
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnFrame()
    {
        if (Clock.Time >= endsAt) End();
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (this.IsShooter(other)) return;
        if (other.CompareTag(GameTags.Player) && GameManager.instance.Exists()) GameManager.instance!.ReducePlayerHealth(damage, Transform.Position);
        if (collisionEffect != null)
            ObjectPools.Of(Runtime).Spawn(collisionEffect, Transform.Position, Transform.Rotation, life: 1f);
        End();
    }

    private void End()
    {
        Shooter = null;
        ObjectPools.Of(Runtime).Retire(Object);
    }
}
