using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;

namespace MechMorph.Game.Content.Enemies;

/// <summary>The soldier templates the match manager draws its enemies from.</summary>
public static class EnemyTemplates
{
    public static List<ObjectTemplate> All() => new()
    {
        Soldier(SoldierModel.Rifleman, 100f),
        Soldier(SoldierModel.Gunner, 160f),
        Soldier(SoldierModel.Rocketeer, 120f),
    };

    private static ObjectTemplate Soldier(SoldierLook look, float health) => new(look.Name, root =>
    {
        root.Tag = GameTags.Enemy;
        root.Layer = Layers.Enemy;
        SoldierModel.Build(root, look);
        root.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.9f * look.Scale, Center = new Vector3(0, 0.95f * look.Scale, 0) });
        root.Add(new Rigidbody { Mass = 80f, IsKinematic = true });
        root.Add(new EnemyFireGrounded { health = health });
    });
}
