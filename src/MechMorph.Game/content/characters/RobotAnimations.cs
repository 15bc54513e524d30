/*
 * Defines the robot's keyframed motion and the graph that chooses between the clips. The first
 * read of Graph runs BuildGraph, which builds the clips and wires them into two layers; later
 * reads return the same graph. Walk and WalkBack share Stride for their limb keys and add their
 * own root velocity. Clips address joints through the RobotModel name constants, and standing hip
 * positions are offsets from HipHeight, so they follow the model when it changes. Key and event
 * times are seconds from the clip's start.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using R = MechMorph.Game.Content.Characters.RobotModel;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The robot's clips and animator graph. Base layer: idle / walk / walk back blended by "Forward"
/// (the walk carries the root motion that moves the robot), death from any state. Layer 1, the
/// attack layer: kick ("Hurricane"), whack, stomp and the missile brace ("Baz"), with the events the
/// robot's weapons listen for.
/// </summary>
public static class RobotAnimations
{
    /// <summary>Walking speed of the walk clip at "Forward" 1, metres per second.</summary>
    public const float WalkSpeed = 3.2f;
    /// <summary>
    /// Half of WalkSpeed. It is stored as a positive speed, and WalkBack applies it along +Z, which
    /// is backward.
    /// </summary>
    public const float BackSpeed = 1.6f;
    /// <summary>
    /// Length of one full cycle, two steps, in the three looping clips. Stride and Idle place their
    /// keys at fixed times up to 0.75 s, so changing this alone stretches the loop without moving
    /// the keys or the footsteps.
    /// </summary>
    public const float StepSeconds = 1.0f;

    /// <summary>
    /// Lazy runs BuildGraph once even when several threads ask for the graph together.
    /// </summary>
    private static readonly Lazy<AnimatorGraph> graph = new(BuildGraph);

    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph BuildGraph()
    {
        var g = new AnimatorGraphBuilder();
        g.Float("Forward").Float("Turn").Trigger("Death");
        // These strings are the contract with whoever fires the attacks; a rename has to be made
        // here, in the loop below and at the caller.
        g.Trigger("Hurricane").Trigger("Whack").Trigger("Stomp").Trigger("Baz");

        var body = g.Layer("Base");
        // Forward -1 plays WalkBack, 0 Idle and 1 Walk; values between mix the two neighbours, so
        // 0.5 is half Idle and half Walk. The three clips have equal length, which lets their
        // cycles line up.
        var locomotion = BlendTree.Linear("Forward").Add(WalkBack(), -1f).Add(Idle(), 0f).Add(Walk(), 1f);
        body.State("Locomotion", locomotion).Entry();
        body.State("Death", Death()).Loop(false);
        // No transition leaves Death, so nothing in this graph brings the robot back to
        // Locomotion.
        body.FromAnyState("Death").OnTrigger("Death").Fade(0.15f);

        var attack = g.Layer("Attack", 0f);
        // Empty has no clip, so this layer has no pose of its own between attacks.
        attack.State("Empty").Entry();
        // One name serves as both state and trigger, so a new attack needs its trigger declared
        // above and an entry here. The clip's own name may differ: Hurricane plays the clip called
        // Kick.
        foreach (var (state, clip) in new[] { ("Hurricane", Kick()), ("Whack", Whack()), ("Stomp", Stomp()), ("Baz", Brace()) })
        {
            attack.State(state, clip).Loop(false);
            // AllowSelf lets a second trigger restart an attack that is still playing.
            attack.FromAnyState(state).OnTrigger(state).Fade(0.1f).AllowSelf();
            // Without this return to Empty, a finished attack would stay the layer's current
            // state, because its clip does not loop.
            attack.Transition(state, "Empty").AfterExitTime(1f).Fade(0.2f);
        }
        return g.Build();
    }

    /// <summary>
    /// A slight breathing motion: the hips sink 3 cm and rise again. No key stands at 1.0 s,
    /// because the loop runs from the 0.5 s pose back to the one at 0.
    /// </summary>
    internal static AnimationClip Idle() => new ClipBuilder("Idle", StepSeconds, loop: true)
        .Move(R.Hips, 0f, new(0, R.HipHeight, 0)).Move(R.Hips, 0.5f, new(0, R.HipHeight - 0.03f, 0))
        .Rotate(R.Torso, 0f, new(2, 0, 0)).Rotate(R.Torso, 0.5f, new(0, 0, 0))
        .Rotate(R.UpperArmL, 0f, new(0, 0, -6)).Rotate(R.UpperArmL, 0.5f, new(2, 0, -8))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 6)).Rotate(R.UpperArmR, 0.5f, new(2, 0, 8))
        .Rotate(R.ForeArmL, 0f, new(20, 0, 0)).Rotate(R.ForeArmR, 0f, new(20, 0, 0))
        .Build();

    /// <summary>A heavy stride: hips bob on each plant, arms counter-swing, each foot plant calls the footstep events.</summary>
    internal static AnimationClip Walk()
    {
        // 3.2 m/s over a 1 s cycle covers 3.2 m, or 1.6 m for each of the two steps. Changing the
        // speed without adjusting the swing makes the feet slide.
        var c = new ClipBuilder("Walk", StepSeconds, loop: true).RootVelocity(new(0, 0, -WalkSpeed));
        Stride(c, 32f, 1f);
        // The events coincide with the keys where the named leg is furthest forward and the hips
        // are at their lowest.
        c.Event(0.0f, "RightFoot").Event(0.5f, "LeftFoot");
        return c.Build();
    }

    private static AnimationClip WalkBack()
    {
        // The root moves along +Z, 1.6 m per cycle. Unlike Walk, this clip raises no foot events.
        var c = new ClipBuilder("WalkBack", StepSeconds, loop: true).RootVelocity(new(0, 0, BackSpeed));
        // The negative swing starts the cycle with the right leg behind. Steps are smaller than in
        // Walk: thighs swing 20 degrees and arms 22 * 0.6 = 13.2.
        Stride(c, -20f, 0.6f);
        return c.Build();
    }

    /// <summary>
    /// The swing is the thigh angle in degrees, and arms scales the 22 degree arm swing. Each foot
    /// takes a fraction of its thigh's angle with the opposite sign, which keeps the sole flatter:
    /// at swing 32 the right foot goes from -19.2 to 12.8.
    /// </summary>
    private static void Stride(ClipBuilder c, float swing, float arms)
    {
        // Right leg forward at 0, left leg forward at 0.5; knees bend while the leg passes under the body.
        c.Rotate(R.ThighR, 0f, new(swing, 0, 0)).Rotate(R.ThighR, 0.5f, new(-swing, 0, 0))
         .Rotate(R.ThighL, 0f, new(-swing, 0, 0)).Rotate(R.ThighL, 0.5f, new(swing, 0, 0))
         .Rotate(R.ShinR, 0f, new(-8, 0, 0)).Rotate(R.ShinR, 0.25f, new(-8, 0, 0)).Rotate(R.ShinR, 0.75f, new(-50, 0, 0))
         .Rotate(R.ShinL, 0f, new(-50, 0, 0)).Rotate(R.ShinL, 0.25f, new(-50, 0, 0)).Rotate(R.ShinL, 0.5f, new(-8, 0, 0)).Rotate(R.ShinL, 0.75f, new(-8, 0, 0))
         .Rotate(R.FootR, 0f, new(-swing * 0.6f, 0, 0)).Rotate(R.FootR, 0.5f, new(swing * 0.4f, 0, 0))
         .Rotate(R.FootL, 0f, new(swing * 0.4f, 0, 0)).Rotate(R.FootL, 0.5f, new(-swing * 0.6f, 0, 0))
         .Move(R.Hips, 0f, new(0, R.HipHeight - 0.08f, 0)).Move(R.Hips, 0.25f, new(0, R.HipHeight + 0.02f, 0))
         .Move(R.Hips, 0.5f, new(0, R.HipHeight - 0.08f, 0)).Move(R.Hips, 0.75f, new(0, R.HipHeight + 0.02f, 0))
         .Rotate(R.Torso, 0f, new(4, 6, 0)).Rotate(R.Torso, 0.5f, new(4, -6, 0))
         .Rotate(R.UpperArmR, 0f, new(-22 * arms, 0, 6)).Rotate(R.UpperArmR, 0.5f, new(22 * arms, 0, 6))
         .Rotate(R.UpperArmL, 0f, new(22 * arms, 0, -6)).Rotate(R.UpperArmL, 0.5f, new(-22 * arms, 0, -6))
         .Rotate(R.ForeArmL, 0f, new(25, 0, 0)).Rotate(R.ForeArmR, 0f, new(25, 0, 0));
    }

    /// <summary>A spinning kick: the right leg sweeps up while the body twists; the hit lands at 0.35 s.</summary>
    private static AnimationClip Kick() => new ClipBuilder("Kick", 1.0f)
        .Rotate(R.Torso, 0f, new(0, 0, 0)).Rotate(R.Torso, 0.3f, new(-10, -50, 0)).Rotate(R.Torso, 0.55f, new(-5, 40, 0)).Rotate(R.Torso, 1f, new(0, 0, 0))
        .Rotate(R.ThighR, 0f, new(0, 0, 0)).Rotate(R.ThighR, 0.3f, new(85, 0, 30)).Rotate(R.ThighR, 0.55f, new(70, 0, 40)).Rotate(R.ThighR, 1f, new(0, 0, 0))
        .Rotate(R.ShinR, 0f, new(-10, 0, 0)).Rotate(R.ShinR, 0.2f, new(-80, 0, 0)).Rotate(R.ShinR, 0.35f, new(0, 0, 0)).Rotate(R.ShinR, 1f, new(-10, 0, 0))
        .Rotate(R.ThighL, 0f, new(0, 0, 0)).Rotate(R.ThighL, 0.35f, new(-15, 0, 0)).Rotate(R.ThighL, 1f, new(0, 0, 0))
        .Rotate(R.UpperArmL, 0f, new(0, 0, -10)).Rotate(R.UpperArmL, 0.35f, new(-40, 0, -60)).Rotate(R.UpperArmL, 1f, new(0, 0, -10))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 10)).Rotate(R.UpperArmR, 0.35f, new(30, 0, 60)).Rotate(R.UpperArmR, 1f, new(0, 0, 10))
        .Move(R.Hips, 0f, new(0, R.HipHeight, 0)).Move(R.Hips, 0.35f, new(0, R.HipHeight + 0.1f, 0)).Move(R.Hips, 1f, new(0, R.HipHeight, 0))
        .Event(0.35f, "KickEffect")
        .Build();

    /// <summary>Both fists raised high, then slammed down in front; the hit lands at 0.55 s.</summary>
    private static AnimationClip Whack() => new ClipBuilder("Whack", 1.2f)
        .Rotate(R.UpperArmL, 0f, new(0, 0, -8)).Rotate(R.UpperArmL, 0.4f, new(160, 0, -10)).Rotate(R.UpperArmL, 0.55f, new(70, 0, -5)).Rotate(R.UpperArmL, 1.2f, new(0, 0, -8))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 8)).Rotate(R.UpperArmR, 0.4f, new(160, 0, 10)).Rotate(R.UpperArmR, 0.55f, new(70, 0, 5)).Rotate(R.UpperArmR, 1.2f, new(0, 0, 8))
        .Rotate(R.ForeArmL, 0f, new(20, 0, 0)).Rotate(R.ForeArmL, 0.4f, new(60, 0, 0)).Rotate(R.ForeArmL, 0.55f, new(0, 0, 0)).Rotate(R.ForeArmL, 1.2f, new(20, 0, 0))
        .Rotate(R.ForeArmR, 0f, new(20, 0, 0)).Rotate(R.ForeArmR, 0.4f, new(60, 0, 0)).Rotate(R.ForeArmR, 0.55f, new(0, 0, 0)).Rotate(R.ForeArmR, 1.2f, new(20, 0, 0))
        .Rotate(R.Torso, 0f, new(0, 0, 0)).Rotate(R.Torso, 0.4f, new(-12, 0, 0)).Rotate(R.Torso, 0.6f, new(25, 0, 0)).Rotate(R.Torso, 1.2f, new(0, 0, 0))
        .Event(0.55f, "WhackEffect")
        .Build();

    /// <summary>The right foot lifts high and crashes down at 0.7 s; the whole body drops into it.</summary>
    private static AnimationClip Stomp() => new ClipBuilder("Stomp", 1.4f)
        .Rotate(R.ThighR, 0f, new(0, 0, 0)).Rotate(R.ThighR, 0.55f, new(75, 0, 10)).Rotate(R.ThighR, 0.7f, new(10, 0, 5)).Rotate(R.ThighR, 1.4f, new(0, 0, 0))
        .Rotate(R.ShinR, 0f, new(-8, 0, 0)).Rotate(R.ShinR, 0.55f, new(-70, 0, 0)).Rotate(R.ShinR, 0.7f, new(-15, 0, 0)).Rotate(R.ShinR, 1.4f, new(-8, 0, 0))
        .Move(R.Hips, 0f, new(0, R.HipHeight, 0)).Move(R.Hips, 0.55f, new(0, R.HipHeight + 0.12f, 0)).Move(R.Hips, 0.75f, new(0, R.HipHeight - 0.25f, 0), Ease.Linear).Move(R.Hips, 1.4f, new(0, R.HipHeight, 0))
        .Rotate(R.ThighL, 0.7f, new(25, 0, 0)).Rotate(R.ThighL, 0f, new(0, 0, 0)).Rotate(R.ThighL, 1.4f, new(0, 0, 0))
        .Rotate(R.ShinL, 0f, new(-5, 0, 0)).Rotate(R.ShinL, 0.75f, new(-45, 0, 0)).Rotate(R.ShinL, 1.4f, new(-5, 0, 0))
        .Rotate(R.UpperArmL, 0f, new(0, 0, -8)).Rotate(R.UpperArmL, 0.55f, new(-20, 0, -70)).Rotate(R.UpperArmL, 0.8f, new(10, 0, -30)).Rotate(R.UpperArmL, 1.4f, new(0, 0, -8))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 8)).Rotate(R.UpperArmR, 0.55f, new(-20, 0, 70)).Rotate(R.UpperArmR, 0.8f, new(10, 0, 30)).Rotate(R.UpperArmR, 1.4f, new(0, 0, 8))
        .Event(0.7f, "StompDamage")
        .Build();

    /// <summary>Braces for the missile: leans back, shoulders squared, while the pod fires.</summary>
    private static AnimationClip Brace() => new ClipBuilder("Baz", 1.0f)
        .Rotate(R.Torso, 0f, new(0, 0, 0)).Rotate(R.Torso, 0.3f, new(-14, 0, 0)).Rotate(R.Torso, 0.6f, new(-8, 0, 0)).Rotate(R.Torso, 1f, new(0, 0, 0))
        .Rotate(R.MissilePod, 0f, new(0, 0, 0)).Rotate(R.MissilePod, 0.4f, new(-25, 0, 0)).Rotate(R.MissilePod, 0.55f, new(-18, 0, 0)).Rotate(R.MissilePod, 1f, new(0, 0, 0))
        .Rotate(R.UpperArmL, 0f, new(0, 0, -8)).Rotate(R.UpperArmL, 0.3f, new(30, 0, -25)).Rotate(R.UpperArmL, 1f, new(0, 0, -8))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 8)).Rotate(R.UpperArmR, 0.3f, new(30, 0, 25)).Rotate(R.UpperArmR, 1f, new(0, 0, 8))
        .Event(0.9f, "StopBazForEffect")
        .Build();

    /// <summary>Knees give, then the robot topples backwards onto the ground.</summary>
    private static AnimationClip Death() => new ClipBuilder("Death", 1.6f)
        .Move(R.Hips, 0f, new(0, R.HipHeight, 0)).Move(R.Hips, 0.5f, new(0, R.HipHeight - 0.5f, 0.1f)).Move(R.Hips, 1.1f, new(0, 0.45f, 0.9f), Ease.In).Move(R.Hips, 1.6f, new(0, 0.4f, 0.95f))
        .Rotate(R.Hips, 0f, new(0, 0, 0)).Rotate(R.Hips, 0.5f, new(10, 0, 0)).Rotate(R.Hips, 1.1f, new(-85, 0, 8), Ease.In).Rotate(R.Hips, 1.6f, new(-80, 0, 8))
        .Rotate(R.ShinL, 0f, new(0, 0, 0)).Rotate(R.ShinL, 0.5f, new(-70, 0, 0)).Rotate(R.ShinL, 1.1f, new(-20, 0, 0))
        .Rotate(R.ShinR, 0f, new(0, 0, 0)).Rotate(R.ShinR, 0.5f, new(-60, 0, 0)).Rotate(R.ShinR, 1.1f, new(-30, 0, 0))
        .Rotate(R.ThighL, 0.5f, new(50, 0, 0)).Rotate(R.ThighL, 1.1f, new(60, 0, -10))
        .Rotate(R.ThighR, 0.5f, new(45, 0, 0)).Rotate(R.ThighR, 1.1f, new(70, 0, 10))
        .Rotate(R.UpperArmL, 0f, new(0, 0, -8)).Rotate(R.UpperArmL, 1.1f, new(-40, 0, -80))
        .Rotate(R.UpperArmR, 0f, new(0, 0, 8)).Rotate(R.UpperArmR, 1.1f, new(-30, 0, 85))
        .Rotate(R.Head, 0f, new(0, 0, 0)).Rotate(R.Head, 1.2f, new(-20, 25, 0))
        .Build();
}
