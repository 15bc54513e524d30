using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Enemies;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Enemies;

/// <summary>
/// The soldier templates the match manager draws its enemies from: a rifleman, a heavy gunner with
/// two muzzles whose armour falls apart when he dies, and a rocketeer.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Width, height and depth of the box every player shot can hit, units.</summary>
    public static readonly Vector3 HitColumn = new(2.3f, 5.8f, 1.2f);

    /// <summary>Starting health of each kind of soldier.</summary>
    public static float HealthOf(SoldierKind kind) => kind switch
    {
        SoldierKind.Rifleman => 60f,
        SoldierKind.Gunner => 120f,
        _ => 80f,
    };

    /// <summary>One template per kind a wave may draw, in the order given (a kind listed twice comes twice).</summary>
    public static List<ObjectTemplate> For(IReadOnlyList<SoldierKind> kinds)
    {
        var all = All();
        var list = new List<ObjectTemplate>(kinds.Count);
        foreach (var k in kinds) list.Add(all[(int)k]);
        return list;
    }

    /// <summary>The rifleman, the heavy gunner and the rocketeer, in the order of <see cref="SoldierKind"/>.</summary>
    public static List<ObjectTemplate> All()
    {
        var bullet = ProjectileTemplates.EnemyBullet();
        var rocket = ProjectileTemplates.EnemyRocket(EffectPresets.Explosion());
        return new()
        {
            Soldier(SoldierModel.Rifleman, HealthOf(SoldierKind.Rifleman), fireRate: 1.1f, range: 20f, bullet, twinMuzzles: false, breaksApart: false),
            Soldier(SoldierModel.Gunner, HealthOf(SoldierKind.Gunner), fireRate: 1.6f, range: 18f, bullet, twinMuzzles: true, breaksApart: true),
            Soldier(SoldierModel.Rocketeer, HealthOf(SoldierKind.Rocketeer), fireRate: 2.8f, range: 26f, rocket, twinMuzzles: false, breaksApart: false),
        };
    }

    private static ObjectTemplate Soldier(SoldierLook look, float health, float fireRate, float range, ObjectTemplate shot, bool twinMuzzles, bool breaksApart) =>
        new(look.Name, root =>
        {
            root.Tag = GameTags.Enemy;
            root.Layer = GameLayers.Enemy;
            if (breaksApart)
            {
                // The first child: sparks that come on when the soldier breaks apart.
                var sparks = root.AddChild("Sparks");
                sparks.Tag = GameTags.SparkEffect;
                sparks.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
                EffectPresets.BuildSparks(sparks);
                sparks.SetActive(false);
            }
            var rig = SoldierModel.Build(root, look);
            if (breaksApart) AddLoosePlates(rig);
            var muzzles = new List<Transform> { rig.Transform.FindDeep(SoldierModel.Muzzle)! };
            if (twinMuzzles)
            {
                var second = rig.Transform.FindDeep(SoldierModel.Weapon)!.Object.AddChild("Muzzle2");
                second.Transform.LocalPosition = new Vector3(0.12f, 0.02f, -0.52f);
                muzzles.Add(second.Transform);
            }

            // The soldier walks as a capsule through the physics world, so buildings and props stop it.
            root.Add(new CharacterMover { Radius = 0.42f, Height = 1.9f * look.Scale, Center = new Vector3(0, 0.95f * look.Scale, 0) });
            // The hit column: the robot's twin cannons fire level from 2.65 up and 0.88 either side of
            // its centre line, and a homing missile steers for a point 5 above the soldier's origin, so
            // the body alone is never hit. A stomp counts this collider too (two calls, still a kill).
            root.Add(new BoxCollider { Size = HitColumn, Center = new Vector3(0, HitColumn.Y / 2, 0) });
            // No rigid body of its own: the walking capsule's kinematic body carries the hit column too.
            root.Add(new Animator { Graph = SoldierAnimations.Graph, ApplyRootMotion = false });
            var (canvas, slider) = HealthBar(root, health, look.Scale);
            var lockMark = LockMarker(root, look.Scale);
            var fire = root.Add(new EnemyFireGrounded
            {
                bullet = shot,
                bulletSpawnLocation = muzzles.ToArray(),
                fireRate = fireRate,
                maxRange = range * range,
                enemyHealth = health,
                mainCanvas = canvas,
                healthSlider = slider,
            });
            var dead = root.Add(new EnemyDead { lockImage = lockMark });
            fire.onDead.AddPersistentListener(dead.Dead); // the one binding that reports each death
            root.Add(new MinimapMarker { Color = new Rgba(229, 72, 77), Icon = MinimapIcon.Diamond });
            root.Add<OffscreenIndicatorTarget>();
        });

    /// <summary>Armour plates on the heavy gunner: held kinematic and without collision until he breaks apart.</summary>
    private static void AddLoosePlates(SceneObject rig)
    {
        foreach (var name in new[] { SoldierModel.Head, SoldierModel.ArmL, SoldierModel.ArmR, SoldierModel.LegL, SoldierModel.LegR, SoldierModel.Weapon })
        {
            var joint = rig.Transform.FindDeep(name)!.Object;
            joint.Layer = GameLayers.Particle;
            joint.Add(new Rigidbody { Mass = 8f, IsKinematic = true });
            joint.Add(new BoxCollider { Size = new Vector3(0.25f, 0.4f, 0.25f), Center = new Vector3(0, -0.2f, 0), Enabled = false });
        }
    }

    private static (SceneObject Canvas, Slider Slider) HealthBar(SceneObject root, float health, float scale)
    {
        var bar = root.AddChild("HealthBar");
        bar.Transform.LocalPosition = new Vector3(0, 2.25f * scale, 0);
        var back = new Material("bar back", Material.Rgb(0x14161C)) { Unlit = true };
        var fillMat = new Material("bar fill", Material.Rgb(0x3DDC84)) { Unlit = true };
        bar.AddChild("Back").Add(new MeshRenderer { Mesh = RigParts.Cached("bar back", () => new MeshBuilder().Box(new(1.06f, 0.16f, 0.02f)).Build()), Material = back, CastShadows = false });
        var fill = bar.AddChild("Fill");
        fill.Add(new MeshRenderer { Mesh = RigParts.Cached("bar fill", () => new MeshBuilder().Box(new(1f, 0.1f, 0.02f)).Build()), Material = fillMat, CastShadows = false });
        var slider = bar.Add(new Slider());
        slider.MaxValue = health;
        slider.SetValueWithoutNotify(health);
        bar.Add(new WorldHealthBar { Slider = slider, Fill = fill.Transform, FillMaterial = fillMat });
        return (bar, slider);
    }

    private static SceneObject LockMarker(SceneObject root, float scale)
    {
        var mark = root.AddChild("LockMarker");
        mark.Transform.LocalPosition = new Vector3(0, 2.7f * scale, 0);
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var red = new Material("lock", Material.Rgb(0xFF3B30)) { Unlit = true, Emission = new(1.2f, 0.2f, 0.1f) };
        mark.Add(new MeshRenderer
        {
            Mesh = RigParts.Cached("lock mark", () => new MeshBuilder()
                .Box(new(0.36f, 0.06f, 0.06f), At(new(0, 0.15f, 0))).Box(new(0.36f, 0.06f, 0.06f), At(new(0, -0.15f, 0)))
                .Box(new(0.06f, 0.36f, 0.06f), At(new(0.15f, 0, 0))).Box(new(0.06f, 0.36f, 0.06f), At(new(-0.15f, 0, 0)))
                .Build()),
            Material = red,
            CastShadows = false,
        });
        mark.SetActive(false);
        return mark;
    }
}
