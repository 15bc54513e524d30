namespace MechMorph.Backend.Host;

/// <summary>
/// Turns the window's focus flag into pause and resume. Nothing happens until the window has had
/// focus once: a window that never gets it (a virtual display without a window manager) never pauses.
/// </summary>
internal sealed class FocusWatcher
{
    private bool hadFocus;
    private bool focused;

    /// <summary>True when the game should pause (<paramref name="paused"/> true) or resume now.</summary>
    public bool Changed(bool isFocused, out bool paused)
    {
        paused = !isFocused;
        if (!hadFocus)
        {
            hadFocus = focused = isFocused;
            return false;
        }
        if (isFocused == focused) return false;
        focused = isFocused;
        return true;
    }
}
