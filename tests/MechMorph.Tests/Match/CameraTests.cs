using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

public class CameraTests
{
    private static float YawDegrees(Transform t) => MathF.Atan2(t.Forward.X, -t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void Drag_TurnsTheFormRight_ByPixelsTimesRateTimesFrameTime()
    {
        var h = new Headless();
        var touch = h.Scene.Create("Drag").Add<FixedTouchField>();
        var form = h.Scene.Create("Form");
        var follow = h.Scene.Create("Follow").Add(new SmoothFollow { touchField = touch, mainObjectToRotate = form.Transform });
        h.Step(1, 0.02f);
        touch.Pressed = true;
        touch.TouchDist = new Vector2(50, 30); // a vertical part must not turn anything
        follow.mainObjectToRotate = form.Transform;
        touch.Enabled = false; // hold the measured drag for this frame
        h.Step(1, 0.02f);
        Assert.Equal(0.2f, YawDegrees(form.Transform), 3);
    }

    [Fact]
    public void TouchField_ReadsTheMouse_WhenItsPointerIndexIsPastTheTouches()
    {
        var h = new Headless();
        var touch = h.Scene.Create("Drag").Add<FixedTouchField>();
        var pointers = h.Runtime.Input().Pointers;
        pointers.AddTouch(0, new Vector2(10, 10));
        pointers.AddTouch(1, new Vector2(20, 20));
        touch.OnPointerDown(Event(1, new Vector2(20, 20)));
        pointers.ClearTouches();
        pointers.AddTouch(1, new Vector2(400, 400)); // finger 0 lifted: index 1 is past the end
        pointers.MousePosition = new Vector2(120, 50);
        h.Step();
        Assert.Equal(new Vector2(100, 30), touch.TouchDist);
        touch.OnPointerUp(Event(1, Vector2.Zero));
        h.Step();
        Assert.Equal(Vector2.Zero, touch.TouchDist);
    }

    private static PointerEvent Event(int id, Vector2 at)
    {
        var e = new PointerEvent();
        typeof(PointerEvent).GetProperty(nameof(PointerEvent.PointerId))!.SetValue(e, id);
        typeof(PointerEvent).GetProperty(nameof(PointerEvent.Position))!.SetValue(e, at);
        return e;
    }

    [Fact]
    public void OverlappingShakes_StopWhenTheFirstEnds_AndWaitWhileTimeStands()
    {
        var h = new Headless();
        var cam = h.Scene.Create("Follow");
        var noise = cam.Add<CameraNoise>();
        var vcam = cam.Add<VirtualCamera>();
        var shake = h.Scene.Create("Main").Add(new ShakeObject { VirtualCamera = vcam });
        shake.ShakeCamera(2, 0.5f);
        Assert.Equal(ShakeObject.ShakeGain, noise.AmplitudeGain);
        h.Run(0.2f);
        shake.ShakeCamera(0.1f, 1f);
        h.Run(0.25f);
        Assert.Equal(ShakeObject.ShakeGain, noise.AmplitudeGain);
        h.Runtime.Clock.TimeScale = 0;
        h.Run(3f);
        Assert.Equal(ShakeObject.ShakeGain, noise.AmplitudeGain);
        h.Runtime.Clock.TimeScale = 1;
        h.Run(0.1f);
        Assert.Equal(0f, noise.AmplitudeGain); // the first request's 0.5 s ended it
    }

    [Fact]
    public void IntroCamera_KeepsItsOffsetFromTheFirstEnemy_AndLooksAtIt()
    {
        var h = new Headless();
        var enemy = h.Scene.Create("Soldier");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(10, 0, -5);
        var cam = h.Scene.Create("Intro").Add(new camraPath { offset = new Vector3(0, 3, 6) });
        h.Step();
        Assert.Equal(new Vector3(10, 3, 1), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(new Vector3(0, -3, -6))) > 0.999f);
    }
}
