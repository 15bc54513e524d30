using MechMorph.Engine.Animation;
using MechMorph.Game.Content.Characters;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// The showcase robot's gaits: standing while its path mover is off ("isMoving" false), a stroll at
/// first, a run once "isRun" is set. Without the standing state it walked on the spot for the first
/// 9 s of every cycle, and ran on the spot from the second cycle on ("isRun" is never cleared).
/// </summary>
public static class ShowcaseAnimations
{
    /// <summary>Playback speed of the walk clip while strolling and while running.</summary>
    public const float StrollPlayback = 0.5f, RunPlayback = 1.4f;

    /// <summary>True while the path mover is on (set by the pace component).</summary>
    public const string IsMoving = "isMoving";

    private static readonly Lazy<AnimatorGraph> graph = new(Build);
    public static AnimatorGraph Graph => graph.Value;

    private static AnimatorGraph Build()
    {
        var g = new AnimatorGraphBuilder();
        g.Bool("isRun");
        g.Bool(IsMoving);
        var body = g.Layer("Base");
        body.State("Stand", RobotAnimations.Idle()).Entry();
        body.State("Stroll", RobotAnimations.Walk()).Speed(StrollPlayback);
        body.State("Run", RobotAnimations.Walk()).Speed(RunPlayback);
        body.Transition("Stand", "Stroll").WhenTrue(IsMoving).WhenFalse("isRun").Fade(0.3f);
        body.Transition("Stand", "Run").WhenTrue(IsMoving).WhenTrue("isRun").Fade(0.3f);
        body.Transition("Stroll", "Stand").WhenFalse(IsMoving).Fade(0.3f);
        body.Transition("Run", "Stand").WhenFalse(IsMoving).Fade(0.3f);
        body.Transition("Stroll", "Run").WhenTrue("isRun").Fade(0.3f);
        body.Transition("Run", "Stroll").WhenFalse("isRun").Fade(0.3f);
        return g.Build();
    }
}
