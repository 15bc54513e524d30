using MechMorph.Engine.Core;
using System.Numerics;

namespace MechMorph.Engine.UI;

/// <summary>
/// A horizontal value slider: pressing or dragging on it sets the value from the pointer's x.
/// The fill rect stretches from the left edge to the value and the handle sits at the value;
/// both are children positioned by anchors, so they follow any layout.
/// </summary>
public sealed class Slider : UiControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float min, max = 1f, value;
    private bool wholeNumbers;
    private int holdingPointer = int.MinValue;

    /// <summary>Raised with the new value whenever it changes (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the track's left edge to the value (its anchors are set by the slider).</summary>
    public UiRect? FillRect { get; set; }
    /// <summary>Centred on the value (its anchors are set by the slider).</summary>
    public UiRect? HandleRect { get; set; }
    /// <summary>The rect whose width maps to the range; default the slider's own rect.</summary>
    public UiRect? TrackRect { get; set; }

    /// <summary>Lower end of the range. Default 0. Setting it above <see cref="MaxValue"/> moves the maximum along.</summary>
    public float MinValue
    {
        get => min;
        set { min = Finite(value, 0); if (max < min) max = min; Set(this.value, notify: true); }
    }

    /// <summary>Upper end of the range. Default 1. Setting it below <see cref="MinValue"/> moves the minimum along.</summary>
    public float MaxValue
    {
        get => max;
        set { max = Finite(value, 1); if (min > max) min = max; Set(this.value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    /// <summary>The value, always inside the range (and whole when asked); NaN is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Value = min + (max - min) * Math.Clamp(Finite(value, 0), 0f, 1f);
    }

    // A slider that shrank under the finger would move its own track: it keeps its size when pressed.
    public Slider() => PressedScale = 1f;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnCreated() => OnValueChanged.ErrorLog = Runtime.Log;

    protected internal override void OnStart()
    {
        base.OnStart();
        UpdateVisuals();
    }

    protected override bool IsHeld => holdingPointer != int.MinValue;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        holdingPointer = e.PointerId;
        SetFromPointer(e.Position);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (Interactable && e.PointerId == holdingPointer) SetFromPointer(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == holdingPointer) holdingPointer = int.MinValue;
    }

    private void SetFromPointer(Vector2 position)
    {
        var track = (TrackRect.Exists() ? TrackRect! : Rect).Rect;
        if (track.Width <= 0) return;
        NormalizedValue = (position.X - track.X) / track.Width;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, min, max);
        if (wholeNumbers) v = WholeInRange(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect.Exists())
        {
            FillRect!.AnchorMin = new Vector2(0, 0);
            FillRect.AnchorMax = new Vector2(n, 1);
        }
        if (HandleRect.Exists())
        {
            HandleRect!.AnchorMin = new Vector2(n, 0);
            HandleRect.AnchorMax = new Vector2(n, 1);
        }
    }

    // The nearest whole number inside the range; a range with no whole number in it keeps the clamped value.
    private float WholeInRange(float v)
    {
        v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v > max) v = MathF.Floor(max);
        if (v < min) v = MathF.Ceiling(min);
        return Math.Clamp(v, min, max);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
