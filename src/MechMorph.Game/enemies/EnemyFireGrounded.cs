using MechMorph.Engine.Core;

namespace MechMorph.Game.Enemies;

/// <summary>
/// An enemy soldier. This first version only takes damage; aiming, firing, walking and the death
/// report come with the soldier work.
/// </summary>
public class EnemyFireGrounded : Component
{
    public float health = 100f;

    public void ReduceEnemyHealth(float damage) => health -= damage;
}
