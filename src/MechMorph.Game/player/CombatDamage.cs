using MechMorph.Engine.Core;

namespace MechMorph.Game.Player;

/// <summary>A melee hit volume: every enemy that comes into it takes its damage, every time.</summary>
public class CombatDamage : Component
{
    public float damage = 50f;

    protected override void OnTriggerEnter(Component otherCollider) => ContactRule.Apply(this, otherCollider.Object, damage);
    protected override void OnContactBegin(Contact contact) => ContactRule.Apply(this, contact.Other, damage);
}
