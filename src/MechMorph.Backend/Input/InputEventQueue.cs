using System.Numerics;

namespace MechMorph.Backend.Input;

/// <summary>What happened to a key or a mouse button.</summary>
public enum InputAction : byte
{
    Release = 0,
    Press = 1,
    /// <summary>The system's key repeat while a key is held; no change of state.</summary>
    Repeat = 2,
}

/// <summary>Where an input event came from.</summary>
public enum InputEventKind : byte
{
    /// <summary><see cref="InputEvent.Code"/> is the window library's key code.</summary>
    Key,
    /// <summary><see cref="InputEvent.Code"/> is the mouse button (0 left, 1 right, 2 middle).</summary>
    MouseButton,
    /// <summary>A typed character; <see cref="InputEvent.Code"/> is its Unicode scalar value.</summary>
    Char,
}

/// <summary>One press, release or repeat of a key or mouse button, or one typed character; the pointer position with a mouse button.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, InputAction Action, Vector2 Position)
{
    public bool IsMouse => Kind == InputEventKind.MouseButton;
}

/// <summary>
/// Presses, releases and typed characters in the order the window reported them, handed out at most
/// one change of state per key or button per frame. A tap whose press and release both arrive
/// between two frames is thus down for one frame and up the next instead of lost; a second tap in the
/// same gap waits for the frames after. Characters are delivered as fast as they come, except that a
/// character and an editing key (Backspace, arrows, Enter...) that came after one another wait for
/// separate frames, so a text field applies them in the order they were typed. Fed on the main
/// thread by the window's event callbacks; no allocation once the lists have grown.
/// </summary>
public sealed class InputEventQueue
{
    public const int KeyCount = 512, MouseButtonCount = 8;
    // Key codes of the window library: printable keys are below 256, modifiers 340..347.
    private const int FirstNonPrintable = 256, FirstModifier = 340, LastModifier = 347;

    private List<InputEvent> incoming = new(64);
    private List<InputEvent> carried = new(64);
    private readonly List<InputEvent> frameEvents = new(64);
    private readonly List<int> frameChars = new(64);
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] mouseDown = new bool[MouseButtonCount];
    private readonly bool[] keyBusy = new bool[KeyCount];
    private readonly bool[] mouseBusy = new bool[MouseButtonCount];

    /// <summary>Presses, releases and repeats delivered this frame, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    /// <summary>Characters delivered this frame (Unicode scalar values), in order.</summary>
    public IReadOnlyList<int> TypedThisFrame => frameChars;

    /// <summary>Where the pointer was at the last mouse-button change delivered this frame; null when none.</summary>
    public Vector2? ButtonChangePosition { get; private set; }

    /// <summary>Events waiting for a later frame.</summary>
    public int Waiting => carried.Count + incoming.Count;

    public bool IsKeyDown(int key) => (uint)key < KeyCount && keyDown[key];
    public bool IsMouseDown(int button) => (uint)button < MouseButtonCount && mouseDown[button];

    public void PushKey(int key, InputAction action)
    {
        if ((uint)key < KeyCount) incoming.Add(new InputEvent(InputEventKind.Key, key, action, default));
    }

    public void PushMouse(int button, InputAction action, Vector2 position)
    {
        if ((uint)button < MouseButtonCount) incoming.Add(new InputEvent(InputEventKind.MouseButton, button, action, position));
    }

    public void PushChar(int codepoint) => incoming.Add(new InputEvent(InputEventKind.Char, codepoint, InputAction.Press, default));

    /// <summary>Starts a frame: delivers what can be delivered in order, keeps the rest for later frames.</summary>
    public void BeginFrame()
    {
        frameEvents.Clear();
        frameChars.Clear();
        ButtonChangePosition = null;
        Array.Clear(keyBusy);
        Array.Clear(mouseBusy);

        // What waited from earlier frames goes first, then what arrived since.
        var pending = carried;
        pending.AddRange(incoming);
        incoming.Clear();
        carried = incoming;
        incoming = pending;
        bool charsWait = false, typed = false, edited = false;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Kind == InputEventKind.Char)
            {
                if (charsWait || edited) { Wait(e); charsWait = true; }
                else { frameChars.Add(e.Code); typed = true; }
                continue;
            }
            bool[] down = e.IsMouse ? mouseDown : keyDown, busy = e.IsMouse ? mouseBusy : keyBusy;
            bool editing = !e.IsMouse && e.Action != InputAction.Release && IsEditingKey(e.Code);
            // A key that changed (or waits) this frame keeps the rest of its story for later frames,
            // and so does an editing key typed after a character delivered now.
            if (busy[e.Code] || (editing && typed))
            {
                Wait(e);
                busy[e.Code] = true;
                if (!e.IsMouse && e.Action == InputAction.Press) charsWait = true;
                continue;
            }
            if (e.Action == InputAction.Repeat)
            {
                if (!down[e.Code]) continue;
                frameEvents.Add(e);
                edited |= editing;
                continue;
            }
            bool press = e.Action == InputAction.Press;
            if (down[e.Code] == press) continue; // a release of a key we never saw go down, or a doubled press
            down[e.Code] = press;
            busy[e.Code] = true;
            frameEvents.Add(e);
            edited |= editing;
            if (e.IsMouse) ButtonChangePosition = e.Position;
        }
        pending.Clear();
    }

    /// <summary>Lets go of every key and button and forgets what waits.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keyDown);
        Array.Clear(mouseDown);
        incoming.Clear();
        carried.Clear();
    }

    private void Wait(in InputEvent e) => carried.Add(e);

    private static bool IsEditingKey(int code) => code >= FirstNonPrintable && (code < FirstModifier || code > LastModifier);
}
