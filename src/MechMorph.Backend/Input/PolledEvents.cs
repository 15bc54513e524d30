using Raylib_cs;

namespace MechMorph.Backend.Input;

/// <summary>
/// Fills an <see cref="InputEventQueue"/> from raylib's once-a-frame state where the event hook could
/// not be installed: the library's queue of pressed keys still shows a key tapped within one frame,
/// but a mouse click that starts and ends between two frames cannot be seen this way.
/// </summary>
internal static class PolledEvents
{
    private static readonly int[] Keys = Enum.GetValues<KeyboardKey>().Select(k => (int)k).Where(k => k > 0 && k < InputEventQueue.KeyCount).ToArray();

    public static void Fill(InputEventQueue queue)
    {
        // Presses in the order they came, then releases of what is no longer held.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (!queue.IsKeyDown(k)) queue.PushKey(k, InputAction.Press);
        foreach (int k in Keys)
        {
            bool down = Raylib.IsKeyDown((KeyboardKey)k);
            if (queue.IsKeyDown(k) && !down) queue.PushKey(k, InputAction.Release);
            else if (down && Raylib.IsKeyPressedRepeat((KeyboardKey)k)) queue.PushKey(k, InputAction.Repeat);
        }
        var position = Raylib.GetMousePosition();
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != queue.IsMouseDown(b)) queue.PushMouse(b, down ? InputAction.Press : InputAction.Release, position);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) queue.PushChar(c);
    }
}
