using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input;

/// <summary>
/// An on-screen stick: the first pointer that presses its area drags the knob away from the area's
/// centre, and the offset, divided by <see cref="MovementRange"/>, sets two virtual axes (right and up
/// positive, the length clamped to 1). Letting go, disabling, or <see cref="VirtualInput.ReleaseAll"/>
/// centres it. Put it on a UI object with a graphic that catches pointers; an optional
/// <see cref="Knob"/> child follows the finger.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NoPointer = int.MinValue;
    private int pointer = NoPointer;
    private VirtualInput? input;

    public string HorizontalAxis { get; set; } = "";
    public string VerticalAxis { get; set; } = "";
    /// <summary>Offset for full tilt, in canvas units (reference-resolution pixels). Default 0: half the area's smaller side.</summary>
    public float MovementRange { get; set; }
    /// <summary>Offsets below this fraction of the range read as 0. Default 0.1.</summary>
    public float DeadZone { get; set; } = 0.1f;
    /// <summary>The knob moved with the finger (its position is set in canvas units from the centre).</summary>
    public UiRect? Knob { get; set; }

    /// <summary>The current stick value, -1..1 on each axis, right and up positive.</summary>
    public Vector2 Value { get; private set; }
    public bool IsHeld => pointer != NoPointer;

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsActiveAndEnabled || pointer != NoPointer) return;
        pointer = e.PointerId;
        Apply(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == pointer) Apply(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == pointer) Centre(feed: true);
    }

    /// <summary>Lets go and centres the stick.</summary>
    public void Release() => Centre(feed: pointer != NoPointer || Value != Vector2.Zero);

    protected internal override void OnEnabled()
    {
        input = Runtime.Input();
        input.AllReleased += Forget;
    }

    protected internal override void OnDisabled()
    {
        Release();
        if (input != null) input.AllReleased -= Forget;
    }

    private void Apply(Vector2 screen)
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect == null) return;
        float scale = MathF.Max(rect.ScaleFactor, 1e-4f);
        float range = MovementRange > 0 ? MovementRange : MathF.Min(rect.Size.X, rect.Size.Y) * 0.5f;
        range = MathF.Max(range, 1f) * scale;

        Vector2 offset = screen - rect.Rect.Center;
        Vector2 v = new(offset.X / range, -offset.Y / range); // screen y runs down; the stick's up is positive
        float length = v.Length();
        if (length > 1f) { v /= length; length = 1f; }
        if (length < DeadZone) v = Vector2.Zero;
        Value = v;
        if (Knob != null) Knob.Position = new Vector2(v.X, -v.Y) * (range / scale);
        Feed();
    }

    private void Centre(bool feed)
    {
        pointer = NoPointer;
        Value = Vector2.Zero;
        if (Knob != null) Knob.Position = Vector2.Zero;
        if (feed) Feed();
    }

    private void Forget()
    {
        pointer = NoPointer;
        Value = Vector2.Zero;
        if (Knob != null) Knob.Position = Vector2.Zero;
    }

    private void Feed()
    {
        if (input == null) return;
        input.OnScreen.SetAxis(HorizontalAxis, Value.X);
        input.OnScreen.SetAxis(VerticalAxis, Value.Y);
    }
}
