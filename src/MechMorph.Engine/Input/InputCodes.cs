namespace MechMorph.Engine.Input;

// Device codes of our own. The numbers match the desktop window library's codes so the backend
// can cast; the engine never depends on that library.

/// <summary>Keyboard keys by their US-layout position.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>A standard gamepad: faces by position (RightFaceDown is the bottom face button).</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    RightFaceUp = 5, RightFaceRight = 6, RightFaceDown = 7, RightFaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

/// <summary>Gamepad axes: sticks -1..1 with Y positive downwards; triggers 0..1.</summary>
public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Per-frame mouse movement usable as an axis (pixels, or wheel notches).</summary>
public enum MouseAxis { X, Y, Wheel }
