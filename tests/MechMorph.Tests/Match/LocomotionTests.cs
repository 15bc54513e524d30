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

    [Fact]
    public void StickDown_TurnsBackAtTheStationaryRate()
    {
        var r = new Robot();
        r.Stick(0, -1);
        r.H.Step(1, 0.02f);
        Assert.Equal(MathF.PI, MathF.Abs(r.Character.TurnAmount), 2);
        Assert.True(r.Character.ForwardAmount < 0);
        r.H.Run(2f);
        Assert.True(r.Form.Transform.Forward.Z > 0.9f, "turned round towards the camera");
    }

    [Fact]
    public void RestrictedMode_LimitsForward_SlowsTheClip_AndWalksBackwards_ForOneAndAHalfSeconds()
    {
        var r = new Robot();
        var control = r.Form.GetComponent<ThirdPersonUserControl>()!;
        control.Reset();
        r.Stick(1, -1);
        r.H.Run(1f);
        Assert.InRange(r.Animator.GetFloat("Forward"), 0.5f, 0.6001f);
        Assert.Equal(0f, r.Character.TurnAmount, 3); // sideways input ignored
        Assert.Equal(0.8f, r.Animator.Speed);
        Assert.True(r.Form.GetComponent<Rigidbody>()!.Velocity.Z > 0.1f, "moves backwards while the stick is back");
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
        Assert.True(r.Form.Transform.Position.Length() < 0.05f);
    }
}
