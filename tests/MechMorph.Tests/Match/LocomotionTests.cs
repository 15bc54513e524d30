/*
 * Drives a real robot character on a flat floor and measures how stick or key input turns into
 * walking, turning and animation speed. Each test builds its own Robot, which sets up the scene
 * and steps it once, then feeds input, runs simulated time and reads position, heading and
 * animator values. The robot starts at the origin facing -Z, so forward travel shows as negative Z
 * and backward travel as positive Z.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Player;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the game keeps
/// static state that each Robot resets.
/// </summary>
[Collection("Match")]
public class LocomotionTests
{
    private sealed class Robot
    {
        public Robot()
        {
            MechMorph.Game.GameStatics.Reset();
            var ground = H.Scene.Create("Ground");
            ground.Add(new BoxCollider { Size = new Vector3(200, 1, 200) });
            // The slab is 1 thick and centred at -0.5, so its top lies at height 0, where the
            // character spawns.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var cam = H.Scene.Create("Main Camera");
            cam.Tag = ThirdPersonUserControl.MainCameraTag;
            cam.Add<Camera>();
            cam.Transform.Position = new Vector3(0, 3, 8); // behind the robot, which faces -Z
            var character = H.Runtime.Spawn(CharacterTemplates.Create(CharacterStyles.All[0], new CharacterSceneLinks()), Vector3.Zero, Quaternion.Identity);
            Form = character.GetRobotPlayer()!;
            Form.SetActive(true);
            H.Step();
        }

        /// <summary>
        /// The initializer runs before the constructor body, so the scene already exists when the
        /// ground is created.
        /// </summary>
        public Headless H { get; } = new();
        public SceneObject Form { get; }
        public ThirdPersonCharacter Character => Form.GetComponent<ThirdPersonCharacter>()!;
        public Animator Animator => Form.GetComponent<Animator>()!;
        public void Stick(float h, float v)
        {
            H.Runtime.Input().SetAxis(InputNames.Horizontal, h);
            H.Runtime.Input().SetAxis(InputNames.Vertical, v);
        }
    }

    [Fact]
    public void StickUp_WalksForwardByRootMotion_WithoutTurning()
    {
        var r = new Robot();
        r.Stick(0, 1);
        r.H.Run(2f);
        Assert.Equal(0f, r.Character.TurnAmount, 3);
        Assert.True(r.Animator.GetFloat("Forward") > 0.95f);
        var p = r.Form.Transform.Position;
        Assert.True(p.Z < -3f, $"walked forward (-Z), got {p}");
        Assert.InRange(MathF.Abs(p.X), 0f, 0.1f);
    }

    // Held for 10 s: W and S walk along the heading without turning it, A and D turn on the spot at
    // the aimable rate, the same at every frame rate. (Walking relative to the camera, which swings
    // behind the heading, turned a held S into an endless spin.)
    [Theory]
    [InlineData(Key.W, 30)]
    [InlineData(Key.W, 60)]
    [InlineData(Key.W, 144)]
    [InlineData(Key.S, 30)]
    [InlineData(Key.S, 60)]
    [InlineData(Key.S, 144)]
    [InlineData(Key.A, 30)]
    [InlineData(Key.A, 60)]
    [InlineData(Key.A, 144)]
    [InlineData(Key.D, 30)]
    [InlineData(Key.D, 144)]
    public void HeldKey_KeepsHeadingAndPositionSane_AtAnyFrameRate(Key key, int fps)
    {
        var r = new Robot();
        GameBindings.Install(r.H.Runtime);
        var keys = new ScriptedDevice();
        r.H.Runtime.Input().AddDevice(keys);
        keys.Hold(key);
        // Heading is read before the first step, so the first difference covers only that step.
        float dt = 1f / fps, turned = 0f, heading = Heading(r.Form);
        for (int i = 0; i < 10 * fps; i++)
        {
            r.H.Step(1, dt);
            float now = Heading(r.Form);
            // Summing wrapped differences keeps whole turns that a final heading would lose: 900
            // degrees would read as 180. It needs less than half a turn per frame; at 30 fps and
            // 90 degrees a second a frame turns 3.
            turned += Wrap(now - heading);
            heading = now;
        }
        var p = r.Form.Transform.Position;
        switch (key)
        {
            case Key.W:
                Assert.InRange(turned, -0.5f, 0.5f);
                // Forward is -Z, hence the sign. The lower bound of 80 percent leaves room for
                // getting up to speed.
                Assert.InRange(-p.Z, 0.8f * 10 * RobotAnimations.WalkSpeed, 1.05f * 10 * RobotAnimations.WalkSpeed);
                Assert.InRange(MathF.Abs(p.X), 0f, 0.3f);
                break;
            case Key.S:
                Assert.InRange(turned, -0.5f, 0.5f);
                Assert.InRange(p.Z, 0.8f * 10 * RobotAnimations.BackSpeed, 1.05f * 10 * RobotAnimations.BackSpeed);
                Assert.InRange(MathF.Abs(p.X), 0f, 0.3f);
                break;
            default:
                // Ten seconds at 90 degrees a second is 900 degrees, two and a half turns,
                // negative for A. The tolerance of 3 degrees equals one frame at 30 fps.
                float wanted = (key == Key.D ? 1 : -1) * 10 * 90f; // right positive
                Assert.InRange(turned, wanted - 3f, wanted + 3f);
                Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.3f);
                break;
        }
    }

    // Compass heading in degrees, clockwise from -Z seen from above.
    private static float Heading(SceneObject o)
    {
        var f = o.Transform.Forward;
        // Forward (0, 0, -1) gives 0 and (1, 0, 0) gives 90, so a right turn counts as positive.
        return MathF.Atan2(f.X, -f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// Brings a difference into -180 to 180 by removing the nearest whole turns: from 179 to -179
    /// is -358, which becomes 2.
    /// </summary>
    private static float Wrap(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    [Fact]
    public void RestrictedMode_LimitsForward_SlowsTheClip_AndWalksBackwards_ForOneAndAHalfSeconds()
    {
        var r = new Robot();
        var control = r.Form.GetComponent<ThirdPersonUserControl>()!;
        // Starts the restricted period that the rest of the test measures.
        control.Reset();
        r.Stick(1, -1);
        r.H.Run(1f);
        Assert.InRange(r.Animator.GetFloat("Forward"), 0.5f, 0.6001f);
        Assert.Equal(0f, r.Character.TurnAmount, 3); // sideways input ignored
        Assert.Equal(0.8f, r.Animator.Speed);
        Assert.True(r.Form.GetComponent<Rigidbody>()!.Velocity.Z > 0.1f, "moves backwards while the stick is back");
        // Brings the total to 1.6 s, just past the one and a half second limit, so sideways input
        // must be accepted again.
        r.H.Run(0.6f);
        Assert.True(control.takeHorizontalInput);
    }

    [Fact]
    public void NoInput_StandsStill_AtAnimatorSpeedOne()
    {
        var r = new Robot();
        r.H.Run(1f);
        Assert.Equal(0f, r.Character.TurnAmount);
        Assert.Equal(1f, r.Animator.Speed);
        // The length includes height, so sinking into the floor or falling fails here as well as
        // drifting.
        Assert.True(r.Form.Transform.Position.Length() < 0.05f);
    }
}
