using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Backend.Host;
using Raylib_cs;
using EngineKey = MechMorph.Engine.Input.Key;
using EngineMouseButton = MechMorph.Engine.Input.MouseButton;
using EngineGamepadButton = MechMorph.Engine.Input.GamepadButton;
using EngineGamepadAxis = MechMorph.Engine.Input.GamepadAxis;

namespace MechMorph.Backend.Input;

/// <summary>
/// The window's keyboard, mouse, first gamepad and touches. The executable adds it as a system; it
/// registers itself with virtual input, which polls it at the start of every frame (before any
/// component runs) and maps it through the bindings. Keys and mouse buttons come from the window's
/// event queue (<see cref="RaylibHost.Events"/>), so a tap shorter than a frame still counts once.
/// Needs an open window.
/// </summary>
public sealed class RaylibInputDevice : RuntimeSystem, IInputDevice
{
    private static readonly EngineKey[] AllKeys = Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None).ToArray();
    private static readonly EngineGamepadButton[] AllPadButtons = Enum.GetValues<EngineGamepadButton>().Where(b => b != EngineGamepadButton.None).ToArray();
    private static readonly EngineGamepadAxis[] AllPadAxes = Enum.GetValues<EngineGamepadAxis>();

    private readonly InputEventQueue events;

    public RaylibInputDevice(GameRuntime runtime, InputEventQueue events) : base(runtime)
    {
        this.events = events ?? throw new ArgumentNullException(nameof(events));
        runtime.Input().AddDevice(this);
    }

    public DeviceState State { get; } = new();

    /// <summary>Which gamepad to read (0 = the first connected).</summary>
    public int GamepadIndex { get; set; }

    /// <summary>
    /// Read the touch list. Off on desktops, where the window library reports the held mouse as a
    /// touch too and UI would see every press twice. Default: false.
    /// </summary>
    public bool ReadTouches { get; set; }

    private System.Numerics.Vector2 lastMouse = new(float.NaN);
    private readonly bool[] lastButtons = new bool[3];
    private bool captured, skipMotion;

    public void Poll(PointerState pointers)
    {
        ApplyCapture();
        var toRender = RenderScale();
        // The real mouse only overwrites what changed, so an input script can drive the pointer
        // while the physical mouse sits still. A click is placed where it happened.
        var mouse = (events.ButtonChangePosition ?? Raylib.GetMousePosition()) * toRender;
        if (mouse != lastMouse) pointers.MousePosition = lastMouse = mouse;
        for (int b = 0; b < 3; b++)
        {
            bool down = events.IsMouseDown(b);
            if (down != lastButtons[b]) pointers.SetMouseDown((EngineMouseButton)b, lastButtons[b] = down);
        }
        pointers.HasMouse = Raylib.IsCursorOnScreen() || pointers.IsMouseDown(EngineMouseButton.Left);
        pointers.Wheel = Raylib.GetMouseWheelMove();
        pointers.ClearTouches();
        if (ReadTouches)
        {
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++) pointers.AddTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * toRender);
        }

        // Keys stay down in the library while the window is unfocused; let go of everything instead.
        if (!Raylib.IsWindowFocused())
        {
            State.Clear();
            return;
        }

        foreach (var k in AllKeys) State.SetKey(k, events.IsKeyDown((int)k));
        for (int b = 0; b < 3; b++) State.SetMouseButton((EngineMouseButton)b, events.IsMouseDown(b));
        // Capturing or freeing the pointer warps it; that jump is not the player's motion.
        State.MouseDelta = skipMotion ? System.Numerics.Vector2.Zero : Raylib.GetMouseDelta() * toRender;
        skipMotion = false;
        State.Wheel = Raylib.GetMouseWheelMove();

        State.GamepadConnected = Raylib.IsGamepadAvailable(GamepadIndex);
        if (!State.GamepadConnected) return;
        foreach (var b in AllPadButtons)
            State.SetGamepadButton(b, Raylib.IsGamepadButtonDown(GamepadIndex, (Raylib_cs.GamepadButton)(int)b));
        foreach (var a in AllPadAxes)
        {
            float v = Raylib.GetGamepadAxisMovement(GamepadIndex, (Raylib_cs.GamepadAxis)(int)a);
            // The library reports triggers from -1 (released) to 1; ours run 0..1.
            if (a is EngineGamepadAxis.LeftTrigger or EngineGamepadAxis.RightTrigger) v = (v + 1f) * 0.5f;
            State.SetGamepadAxis(a, v);
        }
    }

    // Mouse-look hides the pointer and reports relative motion; an unfocused window never holds it.
    private void ApplyCapture()
    {
        bool want = Runtime.Input().PointerCaptured && Raylib.IsWindowFocused();
        if (want == captured) return;
        captured = want;
        skipMotion = true;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>Render pixels per window unit (above 1 where the system scales windows for a dense screen).</summary>
    internal static System.Numerics.Vector2 RenderScale()
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        return new System.Numerics.Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
    }
}
