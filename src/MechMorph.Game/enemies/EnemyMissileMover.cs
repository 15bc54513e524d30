using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Enemies;

/// <summary>A soldier's projectile: pushed once at launch, it hurts the player on contact and ends on any contact.</summary>
public class EnemyMissileMover : Component, IFiredProjectile
{
    /// <summary>Seconds until the projectile removes itself.</summary>
    public int Lifetime = 4;
    /// <summary>Launch impulse along the forward axis.</summary>
    public float Speed = 80f;
    public float damage = 10f;
    public ObjectTemplate? collisionEffect;

    /// <summary>The soldier that fired it; its own colliders are ignored.</summary>
    public SceneObject? Shooter { get; set; }

    protected override void OnStart()
    {
        Runtime.Destroy(Object, Lifetime);
        GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (this.IsShooter(other)) return;
        if (other.CompareTag(GameTags.Player) && GameManager.instance.Exists()) GameManager.instance!.ReducePlayerHealth(damage, Transform.Position);
        if (collisionEffect != null)
            ObjectPools.Of(Runtime).Spawn(collisionEffect, Transform.Position, Transform.Rotation, life: 1f);
        Runtime.Destroy(Object);
    }
}
