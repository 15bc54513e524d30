using System.Numerics;
using System.Text;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input.Replays;

/// <summary>A named event of a frame that is not device input (a script's click on a UI object by name, a call).</summary>
public readonly record struct ReplayEvent(string Kind, string Name, string? Argument = null)
{
    public const string Click = "click";
    /// <summary>An operation called on a named object: <see cref="Argument"/> is the operation, then a space and its argument if any.</summary>
    public const string Call = "call";

    public static ReplayEvent ForCall(string objectName, string method, string? argument) =>
        new(Call, objectName, argument == null ? method : method + " " + argument);
}

/// <summary>
/// Everything one frame's input is, as the game saw it: the real delta, the virtual buttons and axes
/// fed by devices and scripts (the on-screen controls are left out: the UI rebuilds them from the
/// pointers), the pointers, the UI's input, and named events. One instance is reused frame after frame.
/// Button and axis slots are the recording's own numbers, named in the replay.
/// </summary>
public sealed class ReplayFrame
{
    public float Delta;
    public bool[] Held = new bool[16];
    public float[] Axes = new float[16];
    public int ButtonCount, AxisCount;

    // Virtual input's pointers (the on-screen controls and the drag area read these).
    public Vector2 Mouse;
    public byte MouseButtons;
    public bool HasMouse = true;
    /// <summary>Whether any device key or button was down, and whether any device did anything (cards and idle timers read these).</summary>
    public bool AnyDeviceButtonHeld, DeviceActive;
    public float PointerWheel;
    /// <summary>Raw pointer motion of the frame (what mouse-look turns by).</summary>
    public Vector2 MouseMotion;
    public readonly List<Touch> Touches = new();

    // The UI's input, screen size included: layout decides what a pointer position hits.
    public int ScreenWidth = 1920, ScreenHeight = 1080;
    public Vector2 UiMouse;
    public bool UiMouseDown, UiMousePresent = true, Shift, Control;
    public float UiWheel;
    public readonly List<TouchPoint> UiTouches = new();
    public readonly List<UiKey> UiKeys = new();
    public readonly StringBuilder Typed = new();

    public readonly List<ReplayEvent> Events = new();

    public void EnsureSlots(int buttons, int axes)
    {
        if (buttons > Held.Length) Array.Resize(ref Held, Math.Max(buttons, Held.Length * 2));
        if (axes > Axes.Length) Array.Resize(ref Axes, Math.Max(axes, Axes.Length * 2));
        ButtonCount = Math.Max(ButtonCount, buttons);
        AxisCount = Math.Max(AxisCount, axes);
    }

    /// <summary>Makes this frame a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(ReplayFrame other)
    {
        Delta = other.Delta;
        EnsureSlots(other.ButtonCount, other.AxisCount);
        Array.Copy(other.Held, Held, other.ButtonCount);
        Array.Copy(other.Axes, Axes, other.AxisCount);
        MouseMotion = other.MouseMotion;
        AnyDeviceButtonHeld = other.AnyDeviceButtonHeld; DeviceActive = other.DeviceActive;
        Mouse = other.Mouse; MouseButtons = other.MouseButtons; HasMouse = other.HasMouse; PointerWheel = other.PointerWheel;
        Touches.Clear(); Touches.AddRange(other.Touches);
        ScreenWidth = other.ScreenWidth; ScreenHeight = other.ScreenHeight;
        UiMouse = other.UiMouse; UiMouseDown = other.UiMouseDown; UiMousePresent = other.UiMousePresent;
        Shift = other.Shift; Control = other.Control; UiWheel = other.UiWheel;
        UiTouches.Clear(); UiTouches.AddRange(other.UiTouches);
        UiKeys.Clear(); UiKeys.AddRange(other.UiKeys);
        Typed.Clear(); Typed.Append(other.Typed);
        Events.Clear(); Events.AddRange(other.Events);
    }
}
