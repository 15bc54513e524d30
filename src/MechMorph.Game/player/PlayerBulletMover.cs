using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>
/// A player bullet: pushed once at launch, it damages what it hits first and is gone. Its template is
/// pooled, so each launch starts when it is switched on and each end hands it back to its pool.
/// </summary>
public class PlayerBulletMover : Component, IFiredProjectile
{
    public int Lifetime = 3;
    public float Speed = 80f;
    public float damage = 10f;
    /// <summary>Damage to the player when the bullet hits a player form.</summary>
    public float enemyDamage = 0.5f;

    private double endsAt;

    protected override void OnEnabled()
    {
        endsAt = Clock.Time + Lifetime;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = System.Numerics.Vector3.Zero; // nothing carried over from a last life
        body.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }

    protected override void OnFrame()
    {
        if (Clock.Time >= endsAt) End();
    }

    /// <summary>The form or vehicle that fired it; its own colliders are ignored.</summary>
    public SceneObject? Shooter { get; set; }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Other;
        if (this.IsShooter(other)) return;
        if (!ContactRule.Apply(this, other, damage) && other.CompareTag(GameTags.Player) && GameManager.instance.Exists())
            GameManager.instance!.ReducePlayerHealth(enemyDamage, Transform.Position);
        End();
    }

    private void End()
    {
        Shooter = null;
        ObjectPools.Of(Runtime).Retire(Object);
    }
}
