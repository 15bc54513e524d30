using System.Numerics;
using MechMorph.Engine.Animation;
using C = MechMorph.Game.Content.Characters.CrocModel;
using R = MechMorph.Game.Content.Characters.RobotModel;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The morph between the forms, played by the transformation model, which carries both models.
/// Robot to croc ("CrocTrans"): the robot kneels, folds its arms, tips its torso forward and swings
/// the cannons onto its back; its plates collapse one after another while the croc's plates unfold in
/// their place, the body slides down, the tail extends segment by segment and the jaw snaps shut.
/// Croc to robot ("RobotTrans") is the same motion played backwards.
/// </summary>
public static class MorphAnimations
{
    /// <summary>Seconds the morph takes; the switch waits this long before showing the arriving form.</summary>
    public const float Length = 6f;
    public const string RobotRig = "RobotRig", CrocRig = "CrocRig";

    private static readonly Vector3 Gone = new(0.02f);
    private static readonly Lazy<AnimatorGraph> graph = new(BuildGraph);

    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph BuildGraph()
    {
        var g = new AnimatorGraphBuilder();
        g.Trigger("CrocTrans").Trigger("RobotTrans");
        var layer = g.Layer("Morph");
        layer.State("Rest").Entry();
        layer.State("CrocTrans", Build("CrocTrans", reverse: false)).Loop(false);
        layer.State("RobotTrans", Build("RobotTrans", reverse: true)).Loop(false);
        layer.FromAnyState("CrocTrans").OnTrigger("CrocTrans").Fade(0f).AllowSelf();
        layer.FromAnyState("RobotTrans").OnTrigger("RobotTrans").Fade(0f).AllowSelf();
        return g.Build();
    }

    private readonly record struct Key(string Joint, float Time, char Kind, Vector3 Value, Ease Ease);

    /// <summary>The robot-to-croc keys; the reverse clip mirrors their times.</summary>
    private static List<Key> Keys()
    {
        var k = new List<Key>();
        void Rot(string j, float t, Vector3 e, Ease ease = Ease.Smooth) => k.Add(new(j, t, 'r', e, ease));
        void Pos(string j, float t, Vector3 p, Ease ease = Ease.Smooth) => k.Add(new(j, t, 'p', p, ease));
        void Scl(string j, float t, Vector3 s, Ease ease = Ease.Smooth) => k.Add(new(j, t, 's', s, ease));
        void Collapse(string j, float start, float end) { Scl(j, 0, Vector3.One); Scl(j, start, Vector3.One); Scl(j, end, Gone, Ease.In); Scl(j, Length, Gone); }
        void Unfold(string j, float start, float end) { Scl(j, 0, Gone); Scl(j, start, Gone); Scl(j, end, Vector3.One, Ease.Out); Scl(j, Length, Vector3.One); }

        // 0-1.2 s: kneel and fold the arms.
        Pos(R.Hips, 0, new(0, R.HipHeight, 0)); Pos(R.Hips, 1.2f, new(0, R.HipHeight - 0.45f, 0.1f)); Pos(R.Hips, 3f, new(0, 0.7f, 0.2f));
        foreach (var (thigh, shin) in new[] { (R.ThighL, R.ShinL), (R.ThighR, R.ShinR) })
        {
            Rot(thigh, 0, Vector3.Zero); Rot(thigh, 1.2f, new(70, 0, 0)); Rot(thigh, 2.4f, new(95, 0, 0));
            Rot(shin, 0, Vector3.Zero); Rot(shin, 1.2f, new(-110, 0, 0)); Rot(shin, 2.4f, new(-140, 0, 0));
        }
        foreach (var (upper, fore, side) in new[] { (R.UpperArmL, R.ForeArmL, -1f), (R.UpperArmR, R.ForeArmR, 1f) })
        {
            Rot(upper, 0, new(0, 0, 8 * side)); Rot(upper, 1.0f, new(40, 0, 30 * side)); Rot(upper, 2.0f, new(-60, 0, 70 * side));
            Rot(fore, 0, new(20, 0, 0)); Rot(fore, 1.0f, new(120, 0, 0)); Rot(fore, 2.0f, new(150, 0, 0));
        }
        // 1-2.6 s: torso tips forward to lie flat; cannons swing back onto it; head tucks in.
        Rot(R.Torso, 0, Vector3.Zero); Rot(R.Torso, 1.0f, new(10, 0, 0)); Rot(R.Torso, 2.6f, new(80, 0, 0));
        Rot(R.CannonL, 0, Vector3.Zero); Rot(R.CannonL, 1.4f, Vector3.Zero); Rot(R.CannonL, 2.4f, new(-90, 0, 0));
        Rot(R.CannonR, 0, Vector3.Zero); Rot(R.CannonR, 1.5f, Vector3.Zero); Rot(R.CannonR, 2.5f, new(-90, 0, 0));
        Rot(R.Head, 0, Vector3.Zero); Rot(R.Head, 1.6f, Vector3.Zero); Rot(R.Head, 2.4f, new(-70, 0, 0));
        Rot(R.MissilePod, 0, Vector3.Zero); Rot(R.MissilePod, 1.8f, new(40, 0, 0));

        // 2.2-4.2 s: robot plates collapse in turn...
        Collapse(R.Head, 2.2f, 2.8f);
        Collapse(R.ForeArmL, 2.3f, 2.9f); Collapse(R.ForeArmR, 2.4f, 3.0f);
        Collapse(R.UpperArmL, 2.6f, 3.2f); Collapse(R.UpperArmR, 2.7f, 3.3f);
        Collapse(R.ShinL, 2.8f, 3.4f); Collapse(R.ShinR, 2.9f, 3.5f);
        Collapse(R.MissilePod, 3.0f, 3.5f);
        Collapse(R.ShoulderL, 3.2f, 3.8f); Collapse(R.ShoulderR, 3.3f, 3.9f);
        Collapse(R.Hips, 3.6f, 4.2f);

        // ...while the croc's unfold in their place.
        Pos(C.Body, 0, new(0, 1.5f, 0.3f)); Pos(C.Body, 2.4f, new(0, 1.5f, 0.3f)); Pos(C.Body, 4.2f, new(0, C.BodyHeight, 0.3f), Ease.In);
        Pos(C.Body, 4.45f, new(0, C.BodyHeight + 0.08f, 0.3f), Ease.Out); Pos(C.Body, 4.7f, new(0, C.BodyHeight, 0.3f));
        Unfold(C.Body, 2.4f, 3.1f);
        Unfold(C.Chest, 2.6f, 3.3f);
        Unfold(C.Neck, 3.0f, 3.7f);
        Unfold(C.GunL, 3.4f, 3.9f); Unfold(C.GunR, 3.5f, 4.0f);
        foreach (var (leg, t) in new[] { (C.LegFL, 3.3f), (C.LegFR, 3.4f), (C.LegBL, 3.5f), (C.LegBR, 3.6f) })
        {
            Unfold(leg, t, t + 0.6f);
            float side = leg.EndsWith('L') ? -1 : 1;
            Rot(leg, 0, new(-80, 0, 25.8f * side)); Rot(leg, t, new(-80, 0, 25.8f * side)); Rot(leg, t + 0.8f, new(0, 0, 25.8f * side), Ease.Out);
        }
        for (int i = 0; i < C.TailSegments; i++)
        {
            float t = 3.6f + 0.3f * i;
            Unfold(C.Tail(i), t, t + 0.45f);
            Rot(C.Tail(i), 0, new(60, 0, 0)); Rot(C.Tail(i), t, new(60, 0, 0)); Rot(C.Tail(i), t + 0.5f, new(-8, 0, 0), Ease.Out);
            Rot(C.Tail(i), 5.4f + 0.05f * i, new(0, 12, 0)); Rot(C.Tail(i), Length, Vector3.Zero);
        }
        // 4.8-5.6 s: the jaw opens wide and snaps shut.
        Rot(C.Jaw, 0, Vector3.Zero); Rot(C.Jaw, 4.8f, Vector3.Zero); Rot(C.Jaw, 5.2f, new(40, 0, 0), Ease.Out); Rot(C.Jaw, 5.45f, Vector3.Zero, Ease.In);
        return k;
    }

    private static AnimationClip Build(string name, bool reverse)
    {
        var c = new ClipBuilder(name, Length);
        foreach (var key in Keys())
        {
            float t = reverse ? Length - key.Time : key.Time;
            var ease = reverse ? Mirror(key.Ease) : key.Ease;
            switch (key.Kind)
            {
                case 'r': c.Rotate(key.Joint, t, key.Value, ease); break;
                case 'p': c.Move(key.Joint, t, key.Value, ease); break;
                default: c.Scale(key.Joint, t, key.Value, ease); break;
            }
        }
        c.Event(0.1f, "MorphStarted").Event(Length - 0.3f, "MorphSettled");
        return c.Build();
    }

    // Played backwards, a segment that eased in should ease out.
    private static Ease Mirror(Ease e) => e switch { Ease.In => Ease.Out, Ease.Out => Ease.In, _ => e };
}
