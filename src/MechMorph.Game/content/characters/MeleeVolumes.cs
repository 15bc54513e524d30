/*
 * Attaches the melee attacks to a finished character: trigger colliders with their damage values,
 * and the particle effects that go with them. Add hangs the robot's objects under one of its
 * children and the croc's under the muzzle joint and the croc itself, then stores them in fields
 * on the two form components. The attack volumes and effects start inactive, so the code holding
 * those fields has to activate them. SweepWave instead returns a template to be spawned on its
 * own.
 */
using MechMorph.Engine.Rendering;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The melee hit volumes and their effects: the robot's kick and whack, the croc's flame and charge,
/// and the sweep shockwave the croc leaves behind. Each volume is a trigger with a <see cref="CombatDamage"/>,
/// shown only while its attack runs.
/// </summary>
public static class MeleeVolumes
{
    public const float KickDamage = 40f, WhackDamage = 70f, FlameDamage = 12f, ChargeDamage = 80f, SweepDamage = 50f;

    /// <summary>
    /// Both models must already be built, since the lookups below walk their children. Forward is
    /// -Z, so the negative z offsets put the volumes in front of the character.
    /// </summary>
    public static void Add(SceneObject character, CharacterParts parts)
    {
        var robot = parts.Robot;
        // Found by position, not by name: the object must be the robot's third child, and
        // inserting or reordering children before it would hang the volumes elsewhere.
        var volumes = robot.Object.Transform.GetChild(2).Object; // "HitVolumes"
        robot.kick = Volume(volumes, "Kick", new Vector3(0, 1.1f, -1.4f), 1.8f, KickDamage);
        robot.kickEffect = Effect(volumes, "KickEffect", new Vector3(0, 1.2f, -1.6f), EffectPresets.BuildHitFlash);
        robot.whack = Volume(volumes, "Whack", new Vector3(0, 0.8f, -2.2f), 2.2f, WhackDamage);
        robot.whackEffect = Effect(volumes, "WhackEffect", new Vector3(0, 0.3f, -2.4f), EffectPresets.BuildExplosion);

        var croc = parts.Croc;
        // The joint is looked up by name, and a croc model without it makes this line throw.
        var mouth = croc.Object.Transform.FindDeep(CrocModel.FlameMuzzle)!.Object;
        var flame = mouth.AddChild("Flame");
        // The box is 7 long and centred 3.5 ahead, so it starts at the mouth and reaches to z -7.
        flame.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 7f), Center = new Vector3(0, 0, -3.5f), IsTrigger = true });
        flame.Add(new CombatDamage { damage = FlameDamage });
        BuildFlame(flame);
        flame.SetActive(false);
        croc.flame = flame;
        var glow = mouth.AddChild("FlameCharge");
        glow.Add(new MeshRenderer
        {
            Mesh = RigParts.Cached("flame charge", () => new MeshBuilder().Sphere(0.35f, 10, 8).Build("flame charge")),
            Materials = new[] { new Material("flame charge", Material.Rgb(0xFFB347)) { Emission = new Vector3(1.6f, 0.8f, 0.2f) } },
            CastShadows = false,
        });
        // Unlike the flame, the glow stays active and is hidden by its zero scale; the
        // FlameChargeGlow added next receives its transform.
        glow.Transform.LocalScale = Vector3.Zero;
        croc.Object.Add(new FlameChargeGlow { glow = glow.Transform });
        var charge = croc.Object.AddChild("Charge");
        charge.Transform.LocalPosition = new Vector3(0, 0.8f, -2.4f);
        charge.Add(new SphereCollider { Radius = 1.8f, IsTrigger = true });
        charge.Add(new CombatDamage { damage = ChargeDamage });
        EffectPresets.BuildSparks(charge);
        charge.SetActive(false);
        croc.charge = charge;
    }

    /// <summary>The sweep's shockwave: a ring of damage around where the croc spun.</summary>
    public static ObjectTemplate SweepWave() => new("Sweep", root =>
    {
        root.Add(new SphereCollider { Radius = 4.5f, Center = new Vector3(0, 0.8f, 0), IsTrigger = true });
        root.Add(new CombatDamage { damage = SweepDamage });
        EffectPresets.BuildExplosion(root);
    });

    private static SceneObject Volume(SceneObject parent, string name, Vector3 at, float radius, float damage)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Add(new SphereCollider { Radius = radius, IsTrigger = true });
        o.Add(new CombatDamage { damage = damage });
        o.SetActive(false);
        return o;
    }

    private static SceneObject Effect(SceneObject parent, string name, Vector3 at, Action<SceneObject> build)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = at;
        build(o);
        o.SetActive(false);
        return o;
    }

    /// <summary>A roaring cone of fire out of the jaw, while the flame object is shown.</summary>
    private static void BuildFlame(SceneObject o)
    {
        // At 90 particles a second and at most 0.6 s of life, about 54 are alive at once, well
        // under the cap of 220. Speed times lifetime gives a reach of roughly 3 to 8, in line with
        // the 7-long damage box; the positive gravity makes the fire curl upward.
        o.Add(new ParticleSystem
        {
            Looping = true,
            Duration = 1f,
            EmissionRate = 90f,
            MaxParticles = 220,
            Lifetime = new FloatRange(0.35f, 0.6f),
            StartSpeed = new FloatRange(9f, 13f),
            StartSize = new FloatRange(0.5f, 0.9f),
            Shape = ParticleShape.Cone,
            ConeAngle = 12f,
            Sprite = ParticleSprite.Glow,
            Blend = ParticleBlend.Additive,
            ColorOverLife = new ColorGradient((0f, new Vector4(1f, 0.95f, 0.6f, 1f)), (0.4f, new Vector4(1f, 0.55f, 0.1f, 0.9f)), (1f, new Vector4(0.5f, 0.1f, 0.05f, 0f))),
            SizeOverLife = FloatCurve.Linear(0.6f, 2.2f),
            Gravity = new Vector3(0, 2f, 0),
        });
    }
}
