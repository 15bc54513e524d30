/*
 * Checks how the follow camera turns and tilts with drags and mouse motion, and how the touch
 * field, camera shake and intro camera behave. Each test builds only the objects it needs in a
 * headless runtime, feeds input or time, steps it and measures the resulting transforms and
 * component values. Rotation tests repeat the same motion at several frame rates, because the
 * angle must depend on pixels moved and not on frame time.
 */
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
    /// <summary>
    /// Measures the turn from the forward vector: facing -Z reads 0 and facing +X reads 90, so a
    /// turn to the right is positive. The result wraps at 180 degrees, and test motions have to
    /// stay below that.
    /// </summary>
    private static float YawDegrees(Transform t) => MathF.Atan2(t.Forward.X, -t.Forward.Z) * 180f / MathF.PI;

    // One drag frame of (50, 30) pixels: 50 x 0.25 degrees to the right at every frame rate (a rate
    // scaled by the frame time turned 0.65 degrees a pixel at 30 fps and 0.1 at 144); the vertical part turns nothing.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Drag_TurnsTheFormRight_ByDegreesPerPixel_AtAnyFrameRate(int fps)
    {
        var h = new Headless();
        var touch = h.Scene.Create("Drag").Add<FixedTouchField>();
        var form = h.Scene.Create("Form");
        var follow = h.Scene.Create("Follow").Add(new SmoothFollow { touchField = touch, mainObjectToRotate = form.Transform, cameraAngleSpeed = 0.25f });
        h.Step(1, 1f / fps);
        touch.Pressed = true;
        touch.TouchDist = new Vector2(50, 30);
        touch.Enabled = false; // hold the measured drag for this frame
        h.Step(1, 1f / fps);
        Assert.Equal(12.5f, YawDegrees(form.Transform), 3);
    }

    /// <summary>
    /// Builds a form, a follow point 2.4 above it and a camera whose SmoothFollow turns that form.
    /// The property initialisers run before the constructor body, so H and Mouse are ready when the
    /// body uses them.
    /// </summary>
    private sealed class MouseLook
    {
        public MouseLook(bool captured = true)
        {
            H.Runtime.Input().AddDevice(Mouse);
            H.Runtime.Input().PointerCaptured = captured;
            Form = H.Scene.Create("Form");
            var point = Form.AddChild("FollowPoint");
            point.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
            var cam = H.Scene.Create("Follow Camera");
            Camera = cam.Add(new VirtualCamera { Distance = 7.5f, Height = 3.2f });
            Follow = cam.Add(new SmoothFollow { VirtualCamera = Camera, target = point.Transform, mainObjectToRotate = Form.Transform });
            H.Step();
        }

        public Headless H { get; } = new();
        public ScriptedDevice Mouse { get; } = new();
        public SceneObject Form { get; }
        public VirtualCamera Camera { get; }
        public SmoothFollow Follow { get; }

        /// <summary>Moves the mouse by <paramref name="total"/> pixels spread over one second at <paramref name="fps"/>, in uneven steps.</summary>
        public void Move(Vector2 total, int fps)
        {
            var left = total;
            for (int i = 0; i < fps; i++)
            {
                // Even frames move one and a half times the average share and odd frames half of
                // it. The last frame takes whatever is left, so the sum equals the total. With 400
                // pixels at 30 fps the steps are 20, 6.67, 20 and so on.
                var step = i == fps - 1 ? left : total / fps * (i % 2 == 0 ? 1.5f : 0.5f);
                left -= step;
                Mouse.State.MouseDelta = step;
                H.Step(1, 1f / fps);
            }
            // Clears the motion and runs one more frame, so that the last delta is not carried
            // into whatever the test does next.
            Mouse.State.MouseDelta = Vector2.Zero;
            H.Step(1, 1f / fps);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void MouseLook_TurnsTheSameAngleForTheSameMotion_AtAnyFrameRate(int fps)
    {
        var m = new MouseLook();
        m.Move(new Vector2(400, 0), fps);
        Assert.Equal(400 * SmoothFollow.DefaultMouseSensitivity, YawDegrees(m.Form.Transform), 2);
        Assert.Equal(0f, m.Follow.Tilt);
    }

    [Fact]
    public void MouseLook_FollowsTheSavedSensitivity_AndIgnoresAFreePointer()
    {
        var m = new MouseLook();
        // The saved value replaces the default: -300 pixels at 0.1 degrees each turn the form 30
        // degrees to the left.
        m.H.Runtime.Prefs.SetFloat(MechMorph.Game.Common.SettingsKeys.MouseSensitivity, 0.1f);
        m.Move(new Vector2(-300, 0), 60);
        Assert.Equal(-30f, YawDegrees(m.Form.Transform), 2);
        // The later motion must leave the yaw at -30, so neither the 500 pixels nor the NaN
        // setting may reach the rotation.
        m.H.Runtime.Prefs.SetFloat(MechMorph.Game.Common.SettingsKeys.MouseSensitivity, float.NaN);
        m.H.Runtime.Input().PointerCaptured = false; // a free pointer is the UI's, not the camera's
        m.Move(new Vector2(500, 0), 60);
        Assert.Equal(-30f, YawDegrees(m.Form.Transform), 2);
    }

    [Fact]
    public void MouseLook_StopsWithTime()
    {
        var m = new MouseLook();
        // The motion has a horizontal and a vertical part, so this covers both the turn and the
        // tilt while the clock stands.
        m.H.Runtime.Clock.TimeScale = 0;
        m.Move(new Vector2(400, 300), 60);
        Assert.Equal(0f, YawDegrees(m.Form.Transform), 3);
        Assert.Equal(0f, m.Follow.Tilt);
    }

    // Up is positive tilt; moving the mouse up (negative y) tilts up unless the saved invert is on;
    // either way the tilt stops at its limits and swings the camera round the same orbit.
    [Theory]
    [InlineData(-20f, 0, 5f)]
    [InlineData(-20f, 1, -5f)]
    [InlineData(-1000f, 0, SmoothFollow.MaxTilt)]
    [InlineData(1000f, 0, SmoothFollow.MinTilt)]
    public void MouseLook_TiltsWithinLimits_AndHonoursInvertY(float dy, int invert, float wantedTilt)
    {
        var m = new MouseLook();
        m.H.Runtime.Prefs.SetInt(MechMorph.Game.Common.SettingsKeys.InvertY, invert);
        m.Move(new Vector2(0, dy), 60);
        Assert.Equal(wantedTilt, m.Follow.Tilt, 3);
        Assert.Equal(0f, YawDegrees(m.Form.Transform), 3);
        // Tilting trades height against distance, but their combined length stays at the starting
        // sqrt(7.5² + 3.2²), about 8.15. That keeps the camera on one circle around its target,
        // even at the tilt limits.
        float radius = MathF.Sqrt(7.5f * 7.5f + 3.2f * 3.2f);
        Assert.Equal(radius, MathF.Sqrt(m.Camera.Height * m.Camera.Height + m.Camera.Distance * m.Camera.Distance), 3);
        Assert.True(m.Camera.Height > 0, "the camera stays above its target");
    }

    [Fact]
    public void TouchField_ReadsTheMouse_WhenItsPointerIndexIsPastTheTouches()
    {
        var h = new Headless();
        var touch = h.Scene.Create("Drag").Add<FixedTouchField>();
        var pointers = h.Runtime.Input().Pointers;
        pointers.AddTouch(0, new Vector2(10, 10));
        pointers.AddTouch(1, new Vector2(20, 20));
        // The press is recorded at (20, 20) under pointer id 1 while two touches exist. The drag
        // below is measured from this point.
        touch.OnPointerDown(Event(1, new Vector2(20, 20)));
        pointers.ClearTouches();
        pointers.AddTouch(1, new Vector2(400, 400)); // finger 0 lifted: index 1 is past the end
        pointers.MousePosition = new Vector2(120, 50);
        h.Step();
        // With the index out of range the mouse stands in: (120, 50) minus the press point (20,
        // 20) is (100, 30). The touch at (400, 400) must not be used.
        Assert.Equal(new Vector2(100, 30), touch.TouchDist);
        touch.OnPointerUp(Event(1, Vector2.Zero));
        h.Step();
        Assert.Equal(Vector2.Zero, touch.TouchDist);
    }

    /// <summary>
    /// Sets the two properties by reflection, which also reaches setters that are not public. With
    /// nameof, a renamed property fails at compile time and not as a null at run time.
    /// </summary>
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
        // The shake is given only the virtual camera; the noise it drives sits on that same
        // object.
        var shake = h.Scene.Create("Main").Add(new ShakeObject { VirtualCamera = vcam });
        shake.ShakeCamera(2, 0.5f);
        Assert.Equal(ShakeObject.ShakeGain, noise.AmplitudeGain);
        h.Run(0.2f);
        // The second request arrives at 0.2 s and asks for a further second, to 1.2 s. At 0.45 s
        // the shake is still on, then 3 s pass with the clock stopped and count for nothing. At
        // 0.55 s the first request has ended it for both. The gain stays the same whether the
        // first argument is 2 or 0.1.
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
        // The component is handed no reference to the soldier, so the tag has to be in place
        // before the first step.
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(10, 0, -5);
        var cam = h.Scene.Create("Intro").Add(new camraPath { offset = new Vector3(0, 3, 6) });
        h.Step();
        // The position is the enemy's plus the offset: (10, 0, -5) + (0, 3, 6) = (10, 3, 1). The
        // view direction is the reversed offset, and a dot product above 0.999 allows an error of
        // about 2.5 degrees.
        Assert.Equal(new Vector3(10, 3, 1), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(new Vector3(0, -3, -6))) > 0.999f);
    }
}
