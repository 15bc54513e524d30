using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Enemies;

/// <summary>A hazard: whatever soldier or player form touches it takes 100 damage.</summary>
public class Destroy : Component
{
    public const float Damage = 100f;

    protected override void OnContactBegin(Contact contact) => Hit(contact.Other);

    // Also as a trigger: soldiers and the croc move without forces, and solid contacts need a moving body.
    protected override void OnTriggerEnter(Component otherCollider) => Hit(otherCollider.Object);

    private static void Hit(SceneObject other)
    {
        if (other.CompareTag(GameTags.Enemy)) other.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(Damage);
        else if (other.CompareTag(GameTags.Player) && GameManager.instance.Exists()) GameManager.instance!.ReducePlayerHealth(Damage);
    }
}
