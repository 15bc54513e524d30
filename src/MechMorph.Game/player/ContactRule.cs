using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;

namespace MechMorph.Game.Player;

/// <summary>What every player weapon does to what it touches: shatter breakables, damage soldiers.</summary>
internal static class ContactRule
{
    /// <summary>Applies the rule; returns whether the object hit was an enemy.</summary>
    public static bool Apply(Component weapon, SceneObject hit, float damage)
    {
        var shatter = hit.GetComponent<TriangleExplosion>();
        if (shatter != null) weapon.StartSequence(shatter.SplitMesh(true));
        if (!hit.CompareTag(GameTags.Enemy)) return false;
        hit.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(damage);
        return true;
    }
}
