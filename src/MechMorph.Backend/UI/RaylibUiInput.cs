using System.Numerics;
using MechMorph.Engine.UI;
using MechMorph.Backend.Input;
using Raylib_cs;

namespace MechMorph.Backend.UI;

/// <summary>
/// Feeds the UI from the window at the start of every frame: render size, mouse (in render pixels,
/// so high-DPI screens line up), wheel, optional touches, UI keys with key repeat, and typed text.
/// Keys, clicks and text come from the window's event queue, so nothing typed between two frames is
/// lost. Needs an open window.
/// </summary>
public sealed class RaylibUiInput : IUiInputSource
{
    private static readonly (KeyboardKey Key, UiKey Ui)[] Keys =
    {
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Tab, UiKey.Tab),
    };

    private static readonly (KeyboardKey Key, UiKey Ui)[] Chords =
    {
        (KeyboardKey.A, UiKey.SelectAll), (KeyboardKey.C, UiKey.Copy), (KeyboardKey.X, UiKey.Cut), (KeyboardKey.V, UiKey.Paste),
    };

    private readonly UiSystem ui;
    private readonly InputEventQueue events;

    public RaylibUiInput(UiSystem ui, InputEventQueue events)
    {
        this.ui = ui;
        this.events = events ?? throw new ArgumentNullException(nameof(events));
    }

    /// <summary>
    /// Read the touch list. Off on desktops, where the window library reports the held mouse as a
    /// touch too and every press would arrive twice. Default false.
    /// </summary>
    public bool ReadTouches { get; set; }

    /// <summary>Read the mouse and touches; off when they come from virtual input (<see cref="PointerStateFeed"/>). Default on.</summary>
    public bool ReadPointers { get; set; } = true;

    public void Poll(UiInput input)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        ui.SetScreenSize(w, h);
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var toRender = new Vector2((float)w / sw, (float)h / sh);

        input.Wheel += Raylib.GetMouseWheelMove();
        if (ReadPointers)
        {
            input.MousePosition = (events.ButtonChangePosition ?? Raylib.GetMousePosition()) * toRender;
            input.MouseDown = events.IsMouseDown((int)MouseButton.Left);
            input.MousePresent = Raylib.IsCursorOnScreen();
            input.ClearTouches();
            if (ReadTouches)
            {
                int n = Raylib.GetTouchPointCount();
                for (int i = 0; i < n; i++) input.SetTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * toRender);
            }
        }

        input.Shift = events.IsKeyDown((int)KeyboardKey.LeftShift) || events.IsKeyDown((int)KeyboardKey.RightShift);
        input.Control = events.IsKeyDown((int)KeyboardKey.LeftControl) || events.IsKeyDown((int)KeyboardKey.RightControl);
        bool alt = events.IsKeyDown((int)KeyboardKey.LeftAlt) || events.IsKeyDown((int)KeyboardKey.RightAlt);
        var frame = events.FrameEvents;
        for (int i = 0; i < frame.Count; i++)
        {
            var e = frame[i];
            if (e.IsMouse || e.Action == InputAction.Release) continue;
            if (input.Control)
            {
                if (e.Action == InputAction.Press && TryMap(Chords, e.Code, out var chord)) input.PressKey(chord);
                else if (TryMap(Keys, e.Code, out var held)) input.PressKey(held);
                continue;
            }
            // Alt+Enter belongs to the window (fullscreen), not to a focused button.
            if (alt && e.Code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) continue;
            if (TryMap(Keys, e.Code, out var key)) input.PressKey(key, e.Action == InputAction.Repeat);
        }

        var typed = events.TypedThisFrame;
        if (!input.Control)
            for (int i = 0; i < typed.Count; i++) input.TypeCodepoint(typed[i]);
    }

    private static bool TryMap((KeyboardKey Key, UiKey Ui)[] table, int code, out UiKey key)
    {
        for (int i = 0; i < table.Length; i++)
            if ((int)table[i].Key == code) { key = table[i].Ui; return true; }
        key = default;
        return false;
    }
}

/// <summary>The desktop clipboard through the window library.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        try { return Raylib.GetClipboardText_(); }
        catch (Exception) { return null; } // no clipboard owner, or text it cannot decode
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
