/*
 * Defines the croc's motion as keyframed clips and joins them in one animator graph. The graph is
 * built on first use by BuildGraph, which calls the clip methods and gives each result a state;
 * later readers get the same graph. Clips address joints by the name constants in CrocModel, and
 * Legs poses all four legs at one key. Body positions are keyed from the model's rest position, so
 * the two classes must change together.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using C = MechMorph.Game.Content.Characters.CrocModel;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The croc's clips and graph: idle and walk blended by "Walk" (the croc moves itself, so no root
/// motion), and the sweep, flame and charge attacks on their triggers. The charge calls
/// "ChargeDamage" as it lunges.
/// </summary>
public static class CrocAnimations
{
    /// <summary>
    /// CrocModel tilts the legs by 0.45 radians, which is 25.8 degrees; change both together, or
    /// the legs will jump when a clip takes over.
    /// </summary>
    private const float Splay = 25.8f; // degrees the legs lean out, as the model builds them

    private static readonly Lazy<AnimatorGraph> graph = new(BuildGraph);

    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph BuildGraph()
    {
        var g = new AnimatorGraphBuilder();
        g.Float("Walk").Trigger("Sweep").Trigger("Flame").Trigger("Charge").Trigger("Death");
        var body = g.Layer("Base");
        // A Walk of 0 gives pure idle and 0.5 an even mix of idle and forward walk. The three
        // clips each last 0.8 s, so their cycles match.
        body.State("Locomotion", BlendTree.Linear("Walk").Add(Walk("WalkBack", -1), -1f).Add(Idle(), 0f).Add(Walk("Walk", 1), 1f)).Entry();
        foreach (var (state, clip) in new[] { ("Sweep", Sweep()), ("Flame", Flame()), ("Charge", Charge()) })
        {
            body.State(state, clip).Loop(false);
            body.FromAnyState(state).OnTrigger(state).Fade(0.12f);
            body.Transition(state, "Locomotion").AfterExitTime(1f).Fade(0.25f);
        }
        // No timed transition leads out of Death, so only another trigger can leave it.
        body.State("Death", Death()).Loop(false);
        body.FromAnyState("Death").OnTrigger("Death").Fade(0.15f);
        return g.Build();
    }

    /// <summary>
    /// Equal swings pair diagonal legs: 28 and 28 send FL and BR to 28, FR and BL to -28. Opposite
    /// swings, as in Charge, pair the legs of one side instead. Splay is repeated in each key so
    /// that the legs keep their outward lean.
    /// </summary>
    private static ClipBuilder Legs(ClipBuilder c, float time, float frontSwing, float backSwing)
    {
        c.Rotate(C.LegFL, time, new(frontSwing, 0, -Splay)).Rotate(C.LegFR, time, new(-frontSwing, 0, Splay));
        c.Rotate(C.LegBL, time, new(-backSwing, 0, -Splay)).Rotate(C.LegBR, time, new(backSwing, 0, Splay));
        return c;
    }

    private static AnimationClip Idle()
    {
        var c = new ClipBuilder("CrocIdle", 0.8f, loop: true);
        Legs(c, 0, 0, 0);
        c.Move(C.Body, 0f, new(0, C.BodyHeight, 0.3f)).Move(C.Body, 0.4f, new(0, C.BodyHeight - 0.02f, 0.3f));
        for (int i = 0; i < C.TailSegments; i++)
            c.Rotate(C.Tail(i), 0f, new(0, 4, 0)).Rotate(C.Tail(i), 0.4f, new(0, -4, 0));
        c.Rotate(C.Jaw, 0f, new(0, 0, 0)).Rotate(C.Jaw, 0.4f, new(4, 0, 0));
        return c.Build();
    }

    /// <summary>Diagonal legs step together; the tail swings against the body's sway.</summary>
    private static AnimationClip Walk(string name, float direction)
    {
        var c = new ClipBuilder(name, 0.8f, loop: true);
        float s = 28 * direction;
        Legs(c, 0f, s, s);
        Legs(c, 0.4f, -s, -s);
        c.Rotate(C.Body, 0f, new(0, 5, 2)).Rotate(C.Body, 0.4f, new(0, -5, -2));
        c.Rotate(C.Neck, 0f, new(0, -6, 0)).Rotate(C.Neck, 0.4f, new(0, 6, 0));
        // Each segment lags the one before by 0.1 s and swings 3 degrees wider; segment 3 reaches
        // 19 degrees at 0.3 s and 0.7 s. A sixth segment would have a key at 0.9 s, past the
        // clip's 0.8 s.
        for (int i = 0; i < C.TailSegments; i++)
            c.Rotate(C.Tail(i), 0.1f * i, new(0, -10 - 3 * i, 0)).Rotate(C.Tail(i), 0.4f + 0.1f * i, new(0, 10 + 3 * i, 0));
        c.Move(C.Body, 0f, new(0, C.BodyHeight, 0.3f)).Move(C.Body, 0.2f, new(0, C.BodyHeight + 0.05f, 0.3f))
         .Move(C.Body, 0.4f, new(0, C.BodyHeight, 0.3f)).Move(C.Body, 0.6f, new(0, C.BodyHeight + 0.05f, 0.3f));
        return c.Build();
    }

    /// <summary>The whole body spins round with the tail out like a club.</summary>
    private static AnimationClip Sweep()
    {
        var c = new ClipBuilder("Sweep", 1.0f);
        // Winds up 40 degrees one way, then turns the other way to -360, which is the starting
        // direction again, so the body ends facing as it began.
        c.Rotate(C.Body, 0f, new(0, 0, 0)).Rotate(C.Body, 0.25f, new(0, 40, 0)).Rotate(C.Body, 0.6f, new(0, -200, 0), Ease.In).Rotate(C.Body, 1f, new(0, -360, 0), Ease.Out);
        for (int i = 0; i < C.TailSegments; i++)
            c.Rotate(C.Tail(i), 0f, new(0, 0, 0)).Rotate(C.Tail(i), 0.3f, new(0, -15, 0)).Rotate(C.Tail(i), 0.6f, new(0, 20, 0)).Rotate(C.Tail(i), 1f, new(0, 0, 0));
        Legs(c, 0, 0, 0);
        return c.Build();
    }

    /// <summary>Rears up and opens the jaw wide while the flame roars (about 1.5 to 2.75 s).</summary>
    private static AnimationClip Flame()
    {
        var c = new ClipBuilder("Flame", 3.0f);
        c.Rotate(C.Jaw, 0f, new(0, 0, 0)).Rotate(C.Jaw, 1.2f, new(35, 0, 0)).Rotate(C.Jaw, 2.8f, new(35, 0, 0)).Rotate(C.Jaw, 3f, new(0, 0, 0));
        c.Rotate(C.Neck, 0f, new(0, 0, 0)).Rotate(C.Neck, 1.2f, new(-18, 0, 0)).Rotate(C.Neck, 1.6f, new(-8, 0, 0));
        c.Rotate(C.Neck, 2.0f, new(-8, 14, 0)).Rotate(C.Neck, 2.5f, new(-8, -14, 0)).Rotate(C.Neck, 3f, new(0, 0, 0));
        c.Rotate(C.Chest, 0f, new(0, 0, 0)).Rotate(C.Chest, 1.2f, new(-10, 0, 0)).Rotate(C.Chest, 3f, new(0, 0, 0));
        Legs(c, 0, 0, 0);
        return c.Build();
    }

    /// <summary>Crouches, then lunges jaw-first; the hit volume comes on at the lunge.</summary>
    private static AnimationClip Charge()
    {
        var c = new ClipBuilder("Charge", 1.2f);
        // Forward is -Z, so 0.6 is the pull back and -0.6 the lunge. These keys move the Body
        // joint, not the form itself, and it is back at 0.3 by the end.
        c.Move(C.Body, 0f, new(0, C.BodyHeight, 0.3f)).Move(C.Body, 0.3f, new(0, C.BodyHeight - 0.15f, 0.6f))
         .Move(C.Body, 0.5f, new(0, C.BodyHeight + 0.1f, -0.6f), Ease.In).Move(C.Body, 1.2f, new(0, C.BodyHeight, 0.3f));
        c.Rotate(C.Jaw, 0f, new(0, 0, 0)).Rotate(C.Jaw, 0.35f, new(40, 0, 0)).Rotate(C.Jaw, 0.55f, new(0, 0, 0), Ease.In).Rotate(C.Jaw, 1.2f, new(0, 0, 0));
        Legs(c, 0f, 0, 0);
        Legs(c, 0.3f, -30, 30);
        Legs(c, 0.5f, 35, -35);
        Legs(c, 1.2f, 0, 0);
        // Fires halfway between the crouch key at 0.3 s and the full lunge at 0.5 s; move it if
        // those keys move.
        c.Event(0.4f, "ChargeDamage");
        return c.Build();
    }

    private static AnimationClip Death()
    {
        var c = new ClipBuilder("CrocDeath", 1.4f);
        c.Rotate(C.Body, 0f, new(0, 0, 0)).Rotate(C.Body, 0.8f, new(0, 20, 160), Ease.In).Rotate(C.Body, 1.4f, new(0, 25, 175));
        // Lifts the body to 0.9 while it rolls, then drops it to 0.35, below its standing height,
        // as it ends almost upside down.
        c.Move(C.Body, 0f, new(0, C.BodyHeight, 0.3f)).Move(C.Body, 0.8f, new(0, 0.9f, 0.3f)).Move(C.Body, 1.4f, new(0, 0.35f, 0.3f));
        Legs(c, 0f, 0, 0);
        Legs(c, 1.0f, 40, 40);
        return c.Build();
    }
}
