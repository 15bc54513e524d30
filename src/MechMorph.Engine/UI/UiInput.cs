using System.Numerics;
using System.Text;

namespace MechMorph.Engine.UI;

/// <summary>One finger on the screen: its identifier (0 or above, stable while it stays down) and position in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>Keys the UI reacts to; the backend maps device keys onto these (with key repeat).</summary>
public enum UiKey
{
    Left, Right, Up, Down, Home, End, Backspace, Delete, Enter, Escape, Tab,
    /// <summary>Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V: the backend reports the chord, not the letter.</summary>
    SelectAll, Copy, Cut, Paste,
}

/// <summary>
/// The pointer and keyboard state the UI reads this frame. The window backend fills it at the start
/// of each frame (<see cref="IUiInputSource"/>); headless tests set it directly before stepping.
/// Positions are window pixels, origin top-left. Typed text, keys and the wheel are per frame:
/// the UI clears them once it has handled them.
/// </summary>
public sealed class UiInput
{
    /// <summary>Identifier of the left mouse button as a pointer; other mouse buttons are not routed.</summary>
    public const int MouseLeftId = -1;

    private readonly List<TouchPoint> touches = new();
    private readonly List<UiKey> keys = new();
    private readonly List<bool> repeats = new();

    public Vector2 MousePosition { get; set; }
    /// <summary>Whether the left mouse button is down.</summary>
    public bool MouseDown { get; set; }
    /// <summary>False when the mouse has left the window: no hover, but a held press still tracks.</summary>
    public bool MousePresent { get; set; } = true;
    /// <summary>Wheel notches this frame, positive away from the user (scrolls up).</summary>
    public float Wheel { get; set; }
    public bool Shift { get; set; }
    public bool Control { get; set; }

    /// <summary>The fingers on the screen, in the device's order; a finger's index may change when another lifts.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;
    public int TouchCount => touches.Count;
    public TouchPoint GetTouch(int index) => touches[index];

    /// <summary>Text typed this frame, as UTF-16 (characters beyond the BMP as surrogate pairs).</summary>
    public StringBuilder TypedText { get; } = new();
    public IReadOnlyList<UiKey> KeysPressed => keys;

    public void SetTouch(int id, Vector2 position)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) { touches[i] = new TouchPoint(id, position); return; }
        touches.Add(new TouchPoint(id, position));
    }

    public void RemoveTouch(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) { touches.RemoveAt(i); return; }
    }

    public void ClearTouches() => touches.Clear();

    /// <summary>A key press; <paramref name="repeat"/> when it is the system's key repeat of a held key.</summary>
    public void PressKey(UiKey key, bool repeat = false)
    {
        keys.Add(key);
        repeats.Add(repeat);
    }

    /// <summary>Whether the key at <paramref name="index"/> of <see cref="KeysPressed"/> is a repeat of a held key.</summary>
    public bool IsRepeat(int index) => index >= 0 && index < repeats.Count && repeats[index];

    /// <summary>Adds typed text; a Unicode scalar value from a device's character queue.</summary>
    public void TypeCodepoint(int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        if (codepoint < 0x10000) TypedText.Append((char)codepoint);
        else TypedText.Append(char.ConvertFromUtf32(codepoint));
    }

    public void Type(string text) => TypedText.Append(text);

    /// <summary>Forgets what belongs to one frame only (typed text, keys, wheel).</summary>
    public void EndFrame()
    {
        TypedText.Clear();
        keys.Clear();
        repeats.Clear();
        Wheel = 0;
    }
}

/// <summary>Fills <see cref="UiInput"/> from real devices at the start of each frame (the window backend).</summary>
public interface IUiInputSource
{
    void Poll(UiInput input);
}

/// <summary>The system clipboard, for copy and paste in text fields.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public string? GetText() => Text;
    public void SetText(string text) => Text = text;
}
