using MechMorph.Engine.Core;
using System.Numerics;

namespace MechMorph.Engine.UI;

/// <summary>
/// A vertical scroll area: its rect is the viewport (it clips its children), <see cref="Content"/> is
/// the tall child that moves. Scrolls with the mouse wheel and by dragging (with a little glide after
/// a flick). Offsets are reference units, 0 at the top.
/// </summary>
public sealed class ScrollList : UiComponent, IDragHandler, IScrollHandler, IPointerDownHandler, IPointerUpHandler
{
    private float offset, velocity;
    private bool dragging;

    /// <summary>The moving child; the builder anchors it to the top edge, stretched across.</summary>
    public UiRect? Content { get; set; }

    /// <summary>Reference units scrolled per wheel notch. Default 80.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>How fast a flick's glide dies away, per second (fraction of speed lost). Default 6.</summary>
    public float Deceleration { get; set; } = 6f;

    /// <summary>Draw a thin position indicator at the right edge when the content overflows. Default on.</summary>
    public bool ShowScrollbar { get; set; } = true;

    /// <summary>How far the content has moved up, reference units, 0..<see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset;
        set { offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset); Apply(); }
    }

    public float ContentHeight => Content.Exists() ? Content!.Size.Y : 0f;

    public float ViewportHeight => Rect.ScaleFactor > 0 ? Rect.Rect.Height / Rect.ScaleFactor : 0f;

    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset > 0 ? offset / MaxOffset : 0f;
        set => Offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f) * MaxOffset;
    }

    /// <summary>The visible share of the content, 0..1 (1 when it all fits).</summary>
    public float ViewFraction => ContentHeight > 0 ? Math.Clamp(ViewportHeight / ContentHeight, 0f, 1f) : 1f;

    protected internal override void OnEnabled() => Rect.ClipChildren = true;

    protected internal override void OnFrame()
    {
        if (!dragging && velocity != 0)
        {
            float dt = Clock.UnscaledDeltaTime;
            offset += velocity * dt;
            velocity *= MathF.Max(0f, 1f - Deceleration * dt);
            if (MathF.Abs(velocity) < 5f) velocity = 0;
        }
        float clamped = Math.Clamp(offset, 0f, MaxOffset);
        if (clamped != offset) velocity = 0;
        offset = clamped;
        Apply();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => velocity = 0;

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!e.IsDragging) return;
        dragging = true;
        float scale = Rect.ScaleFactor > 0 ? Rect.ScaleFactor : 1f;
        float step = -e.Delta.Y / scale;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0) velocity += (step / dt - velocity) * 0.5f; // smoothed, for the glide after release
        Offset = offset + step;
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (!dragging) velocity = 0;
        dragging = false;
    }

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        velocity = 0;
        Offset = offset - e.ScrollDelta * WheelStep;
    }

    private void Apply()
    {
        if (!Content.Exists()) return;
        Content!.Position = new Vector2(Content.Position.X, -offset);
    }
}

/// <summary>
/// Stacks the active children top to bottom, stretched across, each keeping its own height
/// (<see cref="UiRect.Size"/>.Y), and makes its own height fit them. Reference units.
/// </summary>
public sealed class VerticalStack : UiComponent
{
    /// <summary>Gap between children. Default 8.</summary>
    public float Spacing { get; set; } = 8f;
    /// <summary>Space above the first and below the last child. Default 8.</summary>
    public float PaddingVertical { get; set; } = 8f;
    /// <summary>Space left and right of every child. Default 8.</summary>
    public float PaddingHorizontal { get; set; } = 8f;

    protected internal override void OnStart() => Arrange();
    protected internal override void OnLateFrame() => Arrange();

    /// <summary>Places the children now (the stack also does it after every frame's updates).</summary>
    public void Arrange()
    {
        float y = PaddingVertical;
        int placed = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var r = child.UiRect();
            if (placed++ > 0) y += Spacing;
            r.AnchorMin = new Vector2(0, 0);
            r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(0.5f, 0);
            r.Position = new Vector2(0, y);
            r.Size = new Vector2(-2 * PaddingHorizontal, r.Size.Y);
            y += r.Size.Y;
        }
        Rect.Size = new Vector2(Rect.Size.X, y + PaddingVertical);
    }
}
