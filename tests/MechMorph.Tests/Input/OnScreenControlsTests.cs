/*
 * Checks that a stick and a button drawn on the screen drive the same named axes and buttons as
 * the keyboard. The constructor builds a small HUD scene in a fresh runtime and keeps references
 * to its two controls. The tests place a simulated mouse or touches through ui.Input, step the
 * runtime and read the outcome from the shared VirtualInput. A press or a drag is read only after
 * a step, so every change is followed by runtime.Step before the asserts.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.Input;

public class OnScreenControlsTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Centre = new(960, 540); // the default 1920x1080 screen
    private readonly GameRuntime runtime = new(seed: 2);
    private readonly ScriptedDevice keyboard = new();
    private readonly VirtualInput input;
    private readonly UiSystem ui;
    /// <summary>
    /// Both controls are assigned inside the "hud" scene callback, which has run by the time the
    /// constructor returns from LoadNow.
    /// </summary>
    private OnScreenStick stick = null!;
    private OnScreenButton fire = null!;

    public OnScreenControlsTests()
    {
        input = runtime.Input();
        GameBindings.Install(runtime);
        input.AddDevice(keyboard);
        ui = UiSystem.Of(runtime);
        runtime.Scenes.Register("hud", scene =>
        {
            var canvas = UiBuild.Canvas(scene, "HUD");
            var pad = UiBuild.Image(canvas.Object, "Stick", new Rgba(0, 0, 0, 90), 150);
            pad.Rect.Size = new Vector2(300, 300);
            // Positions count from the canvas centre, so the pad's middle lies at screen pixel
            // (460, 540). StickCentre repeats this offset and must change with it.
            pad.Rect.Position = new Vector2(-500, 0);
            stick = pad.Object.Add(new OnScreenStick { HorizontalAxis = InputNames.Horizontal, VerticalAxis = InputNames.Vertical });
            var knob = UiBuild.Image(pad.Object, "Knob", new Rgba(255, 255, 255, 160), 50);
            knob.Rect.Size = new Vector2(100, 100);
            // Keeps the knob out of pointer hits, so a press at the stick's centre lands on the
            // pad that carries the stick component.
            knob.RaycastTarget = false;
            stick.Knob = knob.Rect;

            var button = UiBuild.Image(canvas.Object, "Fire", new Rgba(255, 160, 0, 200), 60);
            button.Rect.Size = new Vector2(200, 200);
            button.Rect.Position = new Vector2(500, 0);
            fire = button.Object.Add(new OnScreenButton { ButtonName = InputNames.FireBullets });
        });
        runtime.Scenes.LoadNow("hud");
        runtime.Step(Frame);
    }

    /// <summary>
    /// Static fields are initialised in textual order, so these two must stay below Centre; above
    /// it they would be computed from (0, 0).
    /// </summary>
    private static readonly Vector2 StickCentre = Centre + new Vector2(-500, 0);
    private static readonly Vector2 ButtonCentre = Centre + new Vector2(500, 0);

    /// <summary>
    /// Reads the axes after one frame with the key held, then lets go and steps again so that the
    /// next measurement starts from released input.
    /// </summary>
    private (float H, float V) AxesFromKey(Key key)
    {
        keyboard.Hold(key);
        runtime.Step(Frame);
        var result = (input.GetAxis(InputNames.Horizontal), input.GetAxis(InputNames.Vertical));
        keyboard.Let(key);
        runtime.Step(Frame);
        return result;
    }

    private (float H, float V) AxesFromStick(Vector2 offset)
    {
        // The press must land on the pad before the drag begins. An offset such as (0, 400) lies
        // outside the 300 pixel square, so pressing there directly would miss the stick.
        ui.Input.MousePosition = StickCentre;
        ui.Input.MouseDown = true;
        runtime.Step(Frame);
        ui.Input.MousePosition = StickCentre + offset;
        runtime.Step(Frame);
        var result = (input.GetAxis(InputNames.Horizontal), input.GetAxis(InputNames.Vertical));
        ui.Input.MouseDown = false;
        runtime.Step(Frame);
        return result;
    }

    [Theory]
    [InlineData(Key.D, 150f, 0f)]
    [InlineData(Key.A, -150f, 0f)]
    [InlineData(Key.W, 0f, -150f)]  // screen y runs down: dragging up is forward
    [InlineData(Key.S, 0f, 400f)]   // past the edge still reads full tilt
    public void Stick_AndKeys_GiveTheSameAxes(Key key, float dx, float dy)
    {
        var fromKeys = AxesFromKey(key);
        var fromStick = AxesFromStick(new Vector2(dx, dy));
        Assert.Equal(fromKeys.H, fromStick.H, 3);
        Assert.Equal(fromKeys.V, fromStick.V, 3);
        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal)); // centred again after letting go
        Assert.Equal(0f, input.GetAxis(InputNames.Vertical));
    }

    [Fact]
    public void Stick_GivesHalfTilt_HalfWayOut_AndMovesItsKnob()
    {
        ui.Input.MousePosition = StickCentre;
        ui.Input.MouseDown = true;
        runtime.Step(Frame);
        // The pad is 300 wide, so full tilt is 150 pixels out: 75 / 150 gives 0.5, and the knob
        // follows the pointer by the same 75 pixels.
        ui.Input.MousePosition = StickCentre + new Vector2(75, 0);
        runtime.Step(Frame);
        Assert.Equal(0.5f, input.GetAxis(InputNames.Horizontal), 3);
        Assert.Equal(new Vector2(75, 0), stick.Knob!.Position);
    }

    [Fact]
    public void Button_AndKey_HoldTheSameVirtualButton_InTheSameFrames()
    {
        keyboard.Hold(Key.Space);
        runtime.Step(Frame);
        // The key's press, hold and release readings become the expected values for the on-screen
        // button below.
        bool keyDown = input.GetButtonDown(InputNames.FireBullets), keyHeld = input.GetButton(InputNames.FireBullets);
        keyboard.Let(Key.Space);
        runtime.Step(Frame);
        bool keyUp = input.GetButtonUp(InputNames.FireBullets);

        ui.Input.MousePosition = ButtonCentre;
        ui.Input.MouseDown = true;
        runtime.Step(Frame);
        Assert.Equal(keyDown, input.GetButtonDown(InputNames.FireBullets));
        Assert.Equal(keyHeld, input.GetButton(InputNames.FireBullets));
        ui.Input.MouseDown = false;
        runtime.Step(Frame);
        Assert.Equal(keyUp, input.GetButtonUp(InputNames.FireBullets));
        // Without this the comparisons above would also pass if neither source ever reached the
        // button, as false equals false.
        Assert.True(keyDown && keyHeld && keyUp);
    }

    [Fact]
    public void Button_StaysHeld_UntilTheLastOfTwoFingersLifts()
    {
        ui.Input.SetTouch(0, ButtonCentre);
        // The second finger is 40 pixels off centre on both axes, still inside the 200 pixel
        // button. The ids 0 and 3 leave a gap, so touches cannot be matched by counting from zero.
        ui.Input.SetTouch(3, ButtonCentre + new Vector2(40, 40));
        runtime.Step(Frame);
        ui.Input.RemoveTouch(0);
        runtime.Step(Frame);
        Assert.True(input.GetButton(InputNames.FireBullets));
        ui.Input.RemoveTouch(3);
        runtime.Step(Frame);
        Assert.False(input.GetButton(InputNames.FireBullets));
    }

    [Fact]
    public void ReleaseAll_LetsGoOfHeldOnScreenControls_AndTheyWorkAgainOnTheNextPress()
    {
        ui.Input.SetTouch(0, ButtonCentre);
        ui.Input.SetTouch(1, StickCentre);
        runtime.Step(Frame);
        ui.Input.SetTouch(1, StickCentre + new Vector2(150, 0));
        runtime.Step(Frame);
        Assert.True(input.GetButton(InputNames.FireBullets));
        Assert.Equal(1f, input.GetAxis(InputNames.Horizontal), 3);

        input.ReleaseAll();
        runtime.Step(Frame); // both fingers are still down
        Assert.False(input.GetButton(InputNames.FireBullets));
        Assert.False(fire.IsHeld);
        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal));
        Assert.Equal(Vector2.Zero, stick.Knob!.Position);

        // Lifting the fingers for one frame ends the old touches. The new finger then counts as a
        // fresh press, which GetButtonDown confirms and a plain hold would not.
        ui.Input.ClearTouches();
        runtime.Step(Frame);
        ui.Input.SetTouch(2, ButtonCentre);
        runtime.Step(Frame);
        Assert.True(input.GetButtonDown(InputNames.FireBullets));
    }

    [Fact]
    public void DisablingTheButton_ReleasesIt()
    {
        ui.Input.SetTouch(0, ButtonCentre);
        runtime.Step(Frame);
        // Finger 0 is never lifted, so the release can only come from switching the object off.
        fire.Object.SetActive(false);
        runtime.Step(Frame);
        Assert.False(input.GetButton(InputNames.FireBullets));
    }
}
