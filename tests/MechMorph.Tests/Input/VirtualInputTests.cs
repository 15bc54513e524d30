/*
 * Checks how VirtualInput merges keys, gamepad sticks, on-screen controls and scripted calls into
 * named buttons and axes. Each test gets its own runtime with the game's bindings and one scripted
 * device, changes a source, steps a frame and reads the result by name. Press and release edges
 * last a single frame, so the number of steps between a change and a reading is part of what is
 * tested.
 */
using MechMorph.Game.Common;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Tests.Input;

public class VirtualInputTests
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime runtime = new(seed: 1);
    private readonly ScriptedDevice keyboard = new();
    private readonly VirtualInput input;

    public VirtualInputTests()
    {
        input = runtime.Input();
        GameBindings.Install(runtime);
        input.AddDevice(keyboard);
    }

    [Fact]
    public void Button_ReportsPressHoldAndReleaseEdges_InTheFramesTheyHappen()
    {
        // One Press holds the button across frames until Release, which is why the second step
        // below needs no further call.
        input.Press(InputNames.FireBullets);
        runtime.Step(Frame);
        Assert.True(input.GetButtonDown(InputNames.FireBullets));
        Assert.True(input.GetButton(InputNames.FireBullets));

        runtime.Step(Frame);
        Assert.False(input.GetButtonDown(InputNames.FireBullets));
        Assert.True(input.GetButton(InputNames.FireBullets));

        input.Release(InputNames.FireBullets);
        runtime.Step(Frame);
        Assert.True(input.GetButtonUp(InputNames.FireBullets));
        Assert.False(input.GetButton(InputNames.FireBullets));

        runtime.Step(Frame);
        Assert.False(input.GetButtonUp(InputNames.FireBullets));
    }

    [Fact]
    public void Button_StaysHeld_WhileAnyOfSeveralSourcesHoldsIt()
    {
        // The key and the on-screen source both hold the button. Letting go of the key must
        // neither end the hold nor raise a second press edge.
        keyboard.Hold(Key.Space);
        input.OnScreen.Press(InputNames.FireBullets);
        runtime.Step(Frame);
        keyboard.Let(Key.Space);
        runtime.Step(Frame);
        Assert.True(input.GetButton(InputNames.FireBullets));
        Assert.False(input.GetButtonDown(InputNames.FireBullets));

        input.OnScreen.Release(InputNames.FireBullets);
        runtime.Step(Frame);
        Assert.False(input.GetButton(InputNames.FireBullets));
    }

    [Fact]
    public void ReleaseAll_ClearsEverySourceAtOnce_AndAHeldKeyStaysReleasedUntilLetGo()
    {
        keyboard.Hold(Key.Space);
        keyboard.Hold(Key.D);
        input.OnScreen.Press(InputNames.FireMissile);
        input.SetAxis(InputNames.Vertical, 0.7f);
        runtime.Step(Frame);
        Assert.True(input.GetButton(InputNames.FireBullets));

        input.ReleaseAll();
        // These readings come before the next step, so ReleaseAll has to act at once and not wait
        // for the next poll.
        Assert.False(input.GetButton(InputNames.FireBullets));
        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, input.GetAxis(InputNames.Vertical));

        runtime.Step(Frame); // Space and D are still physically down
        // Readers that wait for the release edge still get one in the frame after ReleaseAll.
        Assert.True(input.GetButtonUp(InputNames.FireMissile));
        Assert.False(input.GetButton(InputNames.FireBullets));
        Assert.False(input.GetButton(InputNames.FireMissile));
        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal));

        keyboard.Let(Key.Space);
        runtime.Step(Frame);
        // A key counts again once it has been let go for a frame. This works key by key: Space
        // presses anew while D stays ignored.
        keyboard.Hold(Key.Space);
        runtime.Step(Frame);
        Assert.True(input.GetButtonDown(InputNames.FireBullets));
        Assert.Equal(0f, input.GetAxis(InputNames.Horizontal)); // D never let go
    }

    /// <summary>
    /// The sources compete after the dead zone is applied and are not added together. In the fourth
    /// row the stick gives (0.6 - 0.2) / (1 - 0.2) = 0.5, and the scripted -0.8 beats it with its
    /// sign kept.
    /// </summary>
    [Theory]
    // keyboard key, stick x, scripted value -> Horizontal
    [InlineData(Key.None, 0f, 0f, 0f)]
    [InlineData(Key.D, 0f, -0.3f, 1f)]          // largest magnitude wins, whatever its sign
    [InlineData(Key.A, 0f, 0.5f, -1f)]
    [InlineData(Key.None, 0.6f, -0.8f, -0.8f)]  // stick 0.6 past a 0.2 dead zone reads 0.5
    [InlineData(Key.Right, 0f, 0f, 1f)]         // arrows feed the same axis as WASD
    public void Axis_TakesTheSourceOfLargestMagnitude(Key key, float stickX, float scripted, float expected)
    {
        if (key != Key.None) keyboard.Hold(key);
        // The device called keyboard carries gamepad state as well, so one scripted device
        // supplies both the key and the stick.
        keyboard.State.SetGamepadAxis(GamepadAxis.LeftX, stickX);
        input.SetAxis(InputNames.Horizontal, scripted);
        runtime.Step(Frame);
        Assert.Equal(expected, input.GetAxis(InputNames.Horizontal), 4);
    }

    /// <summary>
    /// Beyond the dead zone the rest of the travel is stretched over the whole range: 0.6 gives 0.4
    /// / 0.8 = 0.5 and 1 still gives 1. The edge itself, 0.2, reads zero.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void StickAxis_ReadsZeroInsideTheDeadZone_AndStillReachesFullTilt(float raw, float expected)
    {
        keyboard.State.SetGamepadAxis(GamepadAxis.LeftX, raw);
        runtime.Step(Frame);
        Assert.Equal(expected, input.GetAxis(InputNames.Horizontal), 4);
    }

    [Fact]
    public void Vertical_IsForwardPositive_FromWAndFromStickPushedUp()
    {
        keyboard.Hold(Key.W);
        runtime.Step(Frame);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));

        // W is let go in the same frame as the stick is pushed, so both the axis and the
        // ForwardCar button asserted below come from the stick alone.
        keyboard.Let(Key.W);
        keyboard.State.SetGamepadAxis(GamepadAxis.LeftY, -1f); // stick Y is positive downwards
        runtime.Step(Frame);
        Assert.Equal(1f, input.GetAxis(InputNames.Vertical));
        Assert.True(input.GetButton(InputNames.ForwardCar));
    }

    /// <summary>
    /// Scripted values are held to -1..1. NaN needs a case of its own, because comparisons with it
    /// are false and an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-9f, -1f)]
    public void ScriptedAxis_IsClampedAndNaNReadsZero(float value, float expected)
    {
        input.SetAxis(InputNames.LookX, value);
        runtime.Step(Frame);
        Assert.Equal(expected, input.GetAxis(InputNames.LookX));
    }

    [Fact]
    public void SteadyFrames_DoNotAllocate_WhilePollingAndReading()
    {
        keyboard.Hold(Key.W);
        keyboard.State.SetGamepadAxis(GamepadAxis.RightX, 0.7f);
        // A full step before the measurement lets first-use allocations happen outside the counted
        // span.
        runtime.Step(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // FrameStart and FrameEnd are called directly, so the count covers polling and reading
            // the input and not the rest of a runtime step.
            input.FrameStart();
            _ = input.GetAxis(InputNames.Vertical) + input.GetAxis(InputNames.LookX);
            _ = input.GetButton(InputNames.FireBullets) || input.GetButtonDown(InputNames.Jump);
            input.FrameEnd();
        }
        // The comparison is exact: a single small allocation in any of the 100 rounds fails the
        // test.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void UnknownName_ReadsReleased_AndIsReportedOnce()
    {
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.Step(Frame);
        Assert.False(input.GetButton("FireBulets"));
        Assert.False(input.GetButtonDown("FireBulets"));
        Assert.Equal(0f, input.GetAxis("Horizontl"));
        // Three reads use two unknown names. "FireBulets" is read twice but warned about once, and
        // "Horizontl" adds the second line.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Rebinding_TakesEffect_WithoutTouchingTheReaders()
    {
        // The assignment replaces the whole table. FireBullets now answers to K only, so Space,
        // held through both steps, no longer reaches it.
        input.Bindings = InputBindings.Parse("FireBullets button key:K");
        keyboard.Hold(Key.Space);
        runtime.Step(Frame);
        Assert.False(input.GetButton(InputNames.FireBullets));
        keyboard.Hold(Key.K);
        runtime.Step(Frame);
        Assert.True(input.GetButton(InputNames.FireBullets));
    }
}
