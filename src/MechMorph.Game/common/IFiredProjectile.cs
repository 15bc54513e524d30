using MechMorph.Engine.Core;

namespace MechMorph.Game.Common;

/// <summary>
/// A projectile that knows who fired it. Shots leave from muzzles on or inside their shooter's own
/// colliders; a contact with the shooter is ignored, or every shot would end (and hurt) at the muzzle.
/// </summary>
public interface IFiredProjectile
{
    SceneObject? Shooter { get; set; }
}

public static class FiredProjectiles
{
    /// <summary>Spawns a shot (a pooled template's from its pool) and tells it who fired it.</summary>
    public static SceneObject Fire(GameRuntime runtime, ObjectTemplate template, Transform muzzle, SceneObject shooter)
    {
        var shot = template.Pooled ? ObjectPools.Of(runtime).Spawn(template, muzzle.Position, muzzle.Rotation)
            : runtime.Instantiate(template, muzzle.Position, muzzle.Rotation);
        var projectile = shot.GetComponent<IFiredProjectile>();
        if (projectile != null) projectile.Shooter = shooter;
        return shot;
    }

    /// <summary>Whether <paramref name="hit"/> belongs to the shooter's own object tree.</summary>
    public static bool IsShooter(this IFiredProjectile p, SceneObject hit) =>
        p.Shooter.Exists() && hit.Transform.IsChildOf(p.Shooter!.Transform.Root);
}
