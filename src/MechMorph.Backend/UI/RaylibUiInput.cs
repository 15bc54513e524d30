using System.Numerics;
using MechMorph.Engine.UI;
using Raylib_cs;

namespace MechMorph.Backend.UI;

/// <summary>
/// Feeds the UI from the window at the start of every frame: render size, mouse (in render pixels,
/// so high-DPI screens line up), wheel, optional touches, UI keys with key repeat, and typed text.
/// Needs an open window.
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

    public RaylibUiInput(UiSystem ui) => this.ui = ui;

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
            input.MousePosition = Raylib.GetMousePosition() * toRender;
            input.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.MousePresent = Raylib.IsCursorOnScreen();
            input.ClearTouches();
            if (ReadTouches)
            {
                int n = Raylib.GetTouchPointCount();
                for (int i = 0; i < n; i++) input.SetTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * toRender);
            }
        }

        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        input.Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (key, uiKey) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.PressKey(uiKey);
        if (input.Control)
            foreach (var (key, uiKey) in Chords)
                if (Raylib.IsKeyPressed(key)) input.PressKey(uiKey);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!input.Control) input.TypeCodepoint(c);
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
