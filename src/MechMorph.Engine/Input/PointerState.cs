using System.Numerics;

namespace MechMorph.Engine.Input;

/// <summary>One finger on the screen: its identifier (stable while it touches) and position in pixels.</summary>
public readonly record struct Touch(int Id, Vector2 Position);

/// <summary>
/// The pointers of this frame: the mouse position and buttons, and the current touches in the order the
/// device lists them. One instance per runtime (<see cref="VirtualInput.Pointers"/>): the device fills it,
/// UI routing and the drag area read it. Screen pixels, origin top left, y down.
/// </summary>
public sealed class PointerState
{
    private readonly List<Touch> touches = new(10);
    private readonly bool[] buttons = new bool[3];

    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel notches this frame, away from the user positive.</summary>
    public float Wheel { get; set; }
    /// <summary>False when no mouse is present (a touch screen), so UI can ignore the position.</summary>
    public bool HasMouse { get; set; } = true;

    public bool IsMouseDown(MouseButton button) => (uint)button < buttons.Length && buttons[(int)button];
    public void SetMouseDown(MouseButton button, bool down) { if ((uint)button < buttons.Length) buttons[(int)button] = down; }

    public int TouchCount => touches.Count;
    /// <summary>The current touch at <paramref name="index"/> (an index into this frame's list, not an identifier).</summary>
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public void ClearTouches() => touches.Clear();
    public void AddTouch(int id, Vector2 position) => touches.Add(new Touch(id, position));
}
