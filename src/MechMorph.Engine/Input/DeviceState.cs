using System.Numerics;

namespace MechMorph.Engine.Input;

/// <summary>
/// What the physical devices report this frame: held keys, mouse buttons and movement, one gamepad.
/// A backend fills it each frame; a headless run sets it by hand. Bindings turn it into named input.
/// </summary>
public sealed class DeviceState
{
    private const int KeySlots = 512;
    private readonly bool[] keys = new bool[KeySlots];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] pad = new bool[18];
    private readonly float[] padAxes = new float[6];

    /// <summary>Mouse movement this frame in pixels (right and down positive).</summary>
    public Vector2 MouseDelta { get; set; }
    /// <summary>Wheel notches this frame (away from the user positive).</summary>
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    public bool IsDown(Key key) => (uint)key < KeySlots && keys[(int)key];
    public void SetKey(Key key, bool down) { if ((uint)key < KeySlots) keys[(int)key] = down; }

    public bool IsDown(MouseButton button) => (uint)button < mouse.Length && mouse[(int)button];
    public void SetMouseButton(MouseButton button, bool down) { if ((uint)button < mouse.Length) mouse[(int)button] = down; }

    public bool IsDown(GamepadButton button) => GamepadConnected && (uint)button < pad.Length && pad[(int)button];
    public void SetGamepadButton(GamepadButton button, bool down) { if ((uint)button < pad.Length) pad[(int)button] = down; }

    /// <summary>Sticks -1..1 (Y positive downwards); triggers 0 (released) .. 1 (fully pulled).</summary>
    public float Axis(GamepadAxis axis) => GamepadConnected && (uint)axis < padAxes.Length ? padAxes[(int)axis] : 0f;
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < padAxes.Length) padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public float Axis(MouseAxis axis) => axis switch
    {
        MouseAxis.X => MouseDelta.X,
        MouseAxis.Y => MouseDelta.Y,
        _ => Wheel,
    };

    /// <summary>True when anything is held or moving: a key, a mouse or pad button, a stick off centre, the mouse or its wheel.</summary>
    public bool AnyActive()
    {
        if (MouseDelta != Vector2.Zero || Wheel != 0) return true;
        if (Array.IndexOf(keys, true) >= 0 || Array.IndexOf(mouse, true) >= 0) return true;
        if (!GamepadConnected) return false;
        if (Array.IndexOf(pad, true) >= 0) return true;
        for (int i = 0; i < 4; i++) if (MathF.Abs(padAxes[i]) > 0.3f) return true; // the sticks, past a loose dead zone
        return false;
    }

    /// <summary>Whether any key, mouse button or gamepad button is held ("press any key").</summary>
    public bool AnyDown()
    {
        if (Array.IndexOf(keys, true) >= 0 || Array.IndexOf(mouse, true) >= 0) return true;
        return GamepadConnected && Array.IndexOf(pad, true) >= 0;
    }

    /// <summary>Everything released and at rest (the window lost focus).</summary>
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(padAxes);
        MouseDelta = Vector2.Zero;
        Wheel = 0;
    }
}
