/*
 * Plays the menu showcase on a headless clock and checks which objects are active, what the camera
 * follows and which sounds have started at given moments. Fixture builds the camera, canvas and
 * show, takes one step, and exposes the robot, the croc and the morph object. RunTo takes an
 * absolute clock time and runs only the difference, so its targets within a test must ascend,
 * while H.Run takes a duration.
 */
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Movement;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Shop;

/// <summary>
/// The tests reset static game state, so they sit in a collection, whose tests xUnit does not run
/// in parallel with each other.
/// </summary>
[Collection("Match")]
public class ShowcaseTests
{
    private sealed class Fixture
    {
        public Fixture()
        {
            MechMorph.Game.GameStatics.Reset();
            Follow = H.Scene.Create("Main Camera").Add<SmoothFollow>();
            var canvas = UiBuild.Canvas(H.Scene, "Canvas");
            Parts = Showcase.Build(H.Scene, canvas.Object);
            H.Step();
        }

        public Headless H { get; } = new();
        public ShowcaseParts Parts { get; }
        public SmoothFollow Follow { get; }
        public SceneObject Robot => Parts.Controller.robotPlayer!;
        public SceneObject Croc => Parts.Controller.crocPlayer!;
        public SceneObject Morph => Parts.Controller.transformAnim!;
        public PathMover Mover => Robot.GetComponent<PathMover>()!;
        public int Starts(AudioClip clip) => ((NullAudioOutput)H.Runtime.Audio().Output).StartCount(clip);

        /// <summary>Runs until <paramref name="second"/> seconds after the show began.</summary>
        public void RunTo(float second) => H.Run((float)(second - H.Runtime.Clock.Time));
    }

    /// <summary>
    /// Checks sit about 0.1 s from a change: the second clip at 2 s, canvas and mover at 9 s, the
    /// morph at 21 s, the croc at 27 s. The cycle restarts at 34 s, so the mover comes on again at
    /// 34 + 9 = 43 s.
    /// </summary>
    [Fact]
    public void Cycle_FollowsItsTimeline_AndStartsAgainAfter34Seconds()
    {
        var f = new Fixture();
        var intro = GameSounds.Shared.ShowcaseStarting;
        Assert.Equal(1, f.Starts(intro[0]));
        f.RunTo(1.9f);
        Assert.Equal(0, f.Starts(intro[1]));
        f.RunTo(2.1f);
        Assert.Equal(1, f.Starts(intro[1]));

        f.RunTo(8.9f);
        Assert.False(f.Parts.Controller.canvas!.ActiveSelf);
        Assert.False(f.Mover.Enabled);
        f.RunTo(9.1f);
        Assert.True(f.Parts.Controller.canvas!.ActiveSelf);
        Assert.True(f.Mover.Enabled);

        f.RunTo(14.1f);
        Assert.True(f.Robot.GetComponent<Animator>()!.GetBool("isRun"));

        f.RunTo(21.1f);
        Assert.False(f.Robot.ActiveSelf);
        Assert.True(f.Morph.ActiveSelf);
        Assert.True(f.Parts.Controller.isTransforming);
        // Taken while the morph is on show; the croc must later appear at exactly this point.
        var morphAt = f.Morph.Transform.Position;

        f.RunTo(27.1f);
        Assert.True(f.Croc.ActiveSelf);
        Assert.False(f.Morph.ActiveSelf);
        Assert.Equal(morphAt, f.Croc.Transform.Position);
        Assert.Same(f.Croc.Transform.GetChild(0), f.Follow.target);
        Assert.False(f.Parts.Controller.isTransforming);

        f.RunTo(28.1f);
        Assert.False(f.Croc.ActiveSelf);
        f.RunTo(34.1f);
        Assert.True(f.Robot.ActiveSelf);
        Assert.Same(f.Robot.Transform.GetChild(0), f.Follow.target);
        Assert.False(f.Mover.Enabled);
        Assert.Equal(2, f.Starts(intro[0]));
        f.RunTo(43.1f);
        Assert.True(f.Mover.Enabled);
    }

    /// <summary>
    /// A conversion takes 6 s. The first ends at 6 s and the second, started 2 s later, at 8 s, so
    /// the checks fall at 6.1 s and 8.1 s. Form 1 is the robot, and both endings must show it
    /// because the number is read when a conversion ends.
    /// </summary>
    [Fact]
    public void SecondSwitchWithinTheMorph_DecidesWhatBothPendingConversionsShow()
    {
        var f = new Fixture();
        var c = f.Parts.Controller;
        c.Transformation(0);
        f.H.Run(2f);
        c.Transformation(1);
        f.H.Run(4.1f); // the first conversion ends, reading the newer form number
        Assert.True(f.Robot.ActiveSelf);
        Assert.False(f.Croc.ActiveSelf);
        f.H.Run(2f);
        Assert.True(f.Robot.ActiveSelf);
        Assert.False(f.Croc.ActiveSelf);
    }

    /// <summary>
    /// 12 s would pass the 9 s mark if time counted. Once the scale is 1 again the mover comes on
    /// after another 9.1 s, still off until the clock itself has moved.
    /// </summary>
    [Fact]
    public void TimeScaleZero_FreezesTheShow()
    {
        var f = new Fixture();
        f.H.Runtime.Clock.TimeScale = 0;
        f.H.Run(12f);
        Assert.False(f.Mover.Enabled);
        Assert.False(f.Parts.Controller.canvas!.ActiveSelf);
        f.H.Runtime.Clock.TimeScale = 1;
        f.H.Run(9.1f);
        Assert.True(f.Mover.Enabled);
    }

    /// <summary>
    /// With only one clip in the array the cycle ends before its 9 s stage, so the mover is still
    /// off at 12 s, and no error may be logged.
    /// </summary>
    [Fact]
    public void MissingIntroSounds_StopTheCycle_Quietly()
    {
        MechMorph.Game.GameStatics.Reset();
        var h = new Headless();
        var parts = Showcase.Build(h.Scene);
        parts.Controller.startingAudio = new[] { GameSounds.Shared.ShowcaseStarting[0] };
        h.Run(12f);
        Assert.False(parts.Controller.robotPlayer!.GetComponent<PathMover>()!.Enabled);
        Assert.DoesNotContain(h.Lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void HidingTheCharacter_NeitherStallsNorRestartsTheLoop()
    {
        var f = new Fixture();
        f.Parts.Character.SetActive(false);
        // 22 s lies inside the morph, between 21 s and 27 s; a stalled or restarted loop would be
        // at an earlier stage.
        f.H.Run(22f);
        f.Parts.Character.SetActive(true);
        Assert.True(f.Morph.ActiveSelf); // the loop went on while hidden: mid-morph now
    }

    [Fact]
    public void Robot_StandsStillMidStage_UntilItSetsOff_AndAgainWhileItWaitsInLaterCycles()
    {
        var f = new Fixture();
        var animator = f.Robot.GetComponent<Animator>()!;
        var start = f.Robot.Transform.Position;
        f.RunTo(8.9f);
        Assert.Equal(Showcase.StandPoint, start);
        Assert.Equal(start, f.Robot.Transform.Position);
        Assert.Equal("Stand", animator.CurrentStateName());

        f.RunTo(10.5f);
        Assert.True(f.Robot.Transform.Position.X > start.X + 0.5f); // off to the right, away from the menu buttons
        Assert.Equal("Stroll", animator.CurrentStateName());

        f.RunTo(34 + 5); // the robot is back, "isRun" still set, the path mover off for the first 9 s
        Assert.True(f.Robot.ActiveSelf);
        var waiting = f.Robot.Transform.Position;
        // Both samples, at 39 s and 42.5 s, come before the mover starts at 43 s.
        f.RunTo(34 + 8.5f);
        Assert.Equal(waiting, f.Robot.Transform.Position);
        Assert.Equal("Stand", animator.CurrentStateName());
    }
}
