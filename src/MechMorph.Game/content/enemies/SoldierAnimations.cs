/*
 * Defines the one animation graph that soldiers use, together with the clips it plays. Build
 * declares the parameters first, then a Base layer for the whole body and an Aim layer limited to
 * the arms and weapon, so a soldier can walk and aim independently. Game code steers it through
 * the bools and the trigger, while the Base clips write WalkSpeed as a curve. Clips find joints by
 * the SoldierModel name constants, so rig and clips must change together.
 */
using MechMorph.Engine.Animation;
using S = MechMorph.Game.Content.Enemies.SoldierModel;

namespace MechMorph.Game.Content.Enemies;

/// <summary>
/// The soldier's graph. Base layer: stand, or advance while "Shoot" is set (the walk clip drives
/// "WalkSpeed", which moves the soldier), death on "Dead". Upper-body layer: the rifle comes up and
/// recoils while "Fire" is set.
/// </summary>
public static class SoldierAnimations
{
    /// <summary>Advancing speed, units per second.</summary>
    public const float AdvanceSpeed = 1.4f;

    /// <summary>
    /// Build runs on the first read of Graph, and the result is kept for later reads. If it throws,
    /// Lazy stores the exception and rethrows it on each later read.
    /// </summary>
    private static readonly Lazy<AnimatorGraph> graph = new(Build);

    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph Build()
    {
        var g = new AnimatorGraphBuilder();
        g.Float("WalkSpeed").Bool("Fire").Bool("Shoot").Trigger("Dead");
        var body = g.Layer("Base");
        body.State("Stand", Stand()).Entry();
        body.State("Advance", Advance());
        body.State("Death", Death()).Loop(false);
        body.Transition("Stand", "Advance").WhenTrue("Shoot").Fade(0.2f);
        body.Transition("Advance", "Stand").WhenFalse("Shoot").Fade(0.3f);
        // Death can start from either Stand or Advance. No transition leads out of it and it does
        // not loop, so the fallen pose stays.
        body.FromAnyState("Death").OnTrigger("Dead").Fade(0.1f);

        // Spine and legs are left out of the mask, so Base keeps moving them. This layer does not
        // react to Dead: Fire alone decides the arm pose, even during the fall.
        var aim = g.Layer("Aim", 1f).MaskSubtree(S.ArmL).MaskSubtree(S.ArmR).MaskSubtree(S.Weapon);
        aim.State("Lowered", Lowered()).Entry();
        aim.State("Aiming", Aiming());
        aim.Transition("Lowered", "Aiming").WhenTrue("Fire").Fade(0.15f);
        aim.Transition("Aiming", "Lowered").WhenFalse("Fire").Fade(0.3f);
        return g.Build();
    }

    private static AnimationClip Stand() => new ClipBuilder("SoldierStand", 2f, loop: true)
        .Curve("WalkSpeed", 0, 0)
        .Move(S.Pelvis, 0, new(0, S.PelvisHeight, 0)).Move(S.Pelvis, 1f, new(0, S.PelvisHeight - 0.015f, 0))
        .Rotate(S.Spine, 0, new(0, 0, 0)).Rotate(S.Spine, 1f, new(2, 3, 0))
        .Rotate(S.LegL, 0, new(0, 0, 0)).Rotate(S.LegR, 0, new(0, 0, 0))
        .Build();

    /// <summary>
    /// Legs swing in opposition and trade places at 0.45, half the cycle. The pelvis is lowest when
    /// they are furthest apart (0 and 0.45) and highest as they pass (0.225 and 0.675). One cycle
    /// covers 1.4 * 0.9 = 1.26 units, so changing AdvanceSpeed without the clip length makes the
    /// feet slide.
    /// </summary>
    private static AnimationClip Advance() => new ClipBuilder("SoldierAdvance", 0.9f, loop: true)
        .Curve("WalkSpeed", 0, AdvanceSpeed)
        .Rotate(S.LegL, 0, new(28, 0, 0)).Rotate(S.LegL, 0.45f, new(-28, 0, 0))
        .Rotate(S.LegR, 0, new(-28, 0, 0)).Rotate(S.LegR, 0.45f, new(28, 0, 0))
        .Move(S.Pelvis, 0, new(0, S.PelvisHeight - 0.04f, 0)).Move(S.Pelvis, 0.225f, new(0, S.PelvisHeight + 0.02f, 0))
        .Move(S.Pelvis, 0.45f, new(0, S.PelvisHeight - 0.04f, 0)).Move(S.Pelvis, 0.675f, new(0, S.PelvisHeight + 0.02f, 0))
        .Rotate(S.Spine, 0, new(6, 4, 0)).Rotate(S.Spine, 0.45f, new(6, -4, 0))
        .Build();

    private static AnimationClip Lowered() => new ClipBuilder("SoldierLowered", 1f, loop: true)
        .Rotate(S.ArmL, 0, new(50, 0, -10)).Rotate(S.ArmR, 0, new(40, 0, 10))
        .Rotate(S.Weapon, 0, new(-35, 20, 0))
        .Build();

    /// <summary>
    /// Each loop is one recoil: the arms kick up 7 degrees by 0.08 s, the weapon slides 0.08 back
    /// by 0.06 s, and both settle by 0.3 s. First and last keys match, so the repeat has no jump.
    /// </summary>
    private static AnimationClip Aiming() => new ClipBuilder("SoldierAiming", 0.3f, loop: true)
        .Rotate(S.ArmL, 0, new(85, 0, -20)).Rotate(S.ArmL, 0.08f, new(92, 0, -20)).Rotate(S.ArmL, 0.3f, new(85, 0, -20))
        .Rotate(S.ArmR, 0, new(80, 0, 15)).Rotate(S.ArmR, 0.08f, new(87, 0, 15)).Rotate(S.ArmR, 0.3f, new(80, 0, 15))
        .Move(S.Weapon, 0, new(0.1f, 0.4f, -0.35f)).Move(S.Weapon, 0.06f, new(0.1f, 0.42f, -0.27f), Ease.Out).Move(S.Weapon, 0.3f, new(0.1f, 0.4f, -0.35f))
        .Build();

    /// <summary>
    /// The pelvis is the top joint, so turning and lowering it brings down the whole body, from
    /// 0.95 to 0.2. WalkSpeed is held at 0 so that a soldier killed while advancing does not glide
    /// on.
    /// </summary>
    private static AnimationClip Death() => new ClipBuilder("SoldierDeath", 1.2f)
        .Curve("WalkSpeed", 0, 0)
        .Rotate(S.Pelvis, 0, new(0, 0, 0)).Rotate(S.Pelvis, 0.8f, new(-85, 10, 0), Ease.In).Rotate(S.Pelvis, 1.2f, new(-88, 12, 0))
        .Move(S.Pelvis, 0, new(0, S.PelvisHeight, 0)).Move(S.Pelvis, 0.8f, new(0, 0.25f, 0.5f), Ease.In).Move(S.Pelvis, 1.2f, new(0, 0.2f, 0.55f))
        .Rotate(S.LegL, 0.5f, new(40, 0, 0)).Rotate(S.LegR, 0.6f, new(20, 0, 0))
        .Build();
}
