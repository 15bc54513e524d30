using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Match;

/// <summary>
/// The invisible screen area that measures a drag: while pressed, <see cref="TouchDist"/> is the
/// pointer's movement since the previous frame, in pixels.
/// </summary>
public class FixedTouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerUp(PointerEvent e) => Pressed = false;

    protected override void OnFrame()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        var pointers = Runtime.Input().Pointers;
        // The identifier is used as an index into this frame's touches; past the end, the mouse is read.
        Vector2 p = PointerId >= 0 && PointerId < pointers.TouchCount
            ? pointers.GetTouch(PointerId).Position
            : pointers.MousePosition;
        TouchDist = p - PointerOld;
        PointerOld = p;
    }
}
