using MechMorph.Engine.Animation;
using MechMorph.Game.Content.Characters;

namespace MechMorph.Game.Content.Menu;

/// <summary>The showcase robot's gaits: a stroll at first, a run once "isRun" is set.</summary>
public static class ShowcaseAnimations
{
    /// <summary>Playback speed of the walk clip while strolling and while running.</summary>
    public const float StrollPlayback = 0.5f, RunPlayback = 1.4f;

    private static readonly Lazy<AnimatorGraph> graph = new(Build);
    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph Build()
    {
        var g = new AnimatorGraphBuilder();
        g.Bool("isRun");
        var body = g.Layer("Base");
        body.State("Stroll", RobotAnimations.Walk()).Speed(StrollPlayback).Entry();
        body.State("Run", RobotAnimations.Walk()).Speed(RunPlayback);
        body.Transition("Stroll", "Run").WhenTrue("isRun").Fade(0.3f);
        body.Transition("Run", "Stroll").WhenFalse("isRun").Fade(0.3f);
        return g.Build();
    }
}
