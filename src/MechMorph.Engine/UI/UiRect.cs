using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

/// <summary>
/// The screen rectangle of a UI object, placed inside its parent's rectangle.
///
/// Anchors are fractions of the parent's rect, (0,0) its top-left corner and (1,1) its bottom-right.
/// With <see cref="AnchorMin"/> equal to <see cref="AnchorMax"/> the object sits at that point with
/// <see cref="Size"/> as its size; with them apart it stretches with the parent, and <see cref="Size"/>
/// is added to the stretched span (a negative size insets it). <see cref="Position"/> moves the pivot
/// from the anchored reference point. Lengths are in reference units of the canvas (pixels of a
/// 1920x1080 screen by default), y pointing down.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Anchor corners as fractions of the parent rect; default (0.5, 0.5) both: centred, fixed size.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of this rect that <see cref="Position"/> places, as a fraction of its size; default the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchored reference point, reference units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size, or extra size beyond the anchored span when the anchors are apart; reference units. Default 100x100.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Visual scale about the pivot, applied to this rect and its children (button press feedback). Default 1.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Children draw and receive pointers only inside this rect (scroll views).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// Shrink this fixed-size rect and everything in it, evenly, when it does not fit inside its
    /// parent (less <see cref="FitMargin"/> on each side): a card laid out for a wide screen stays
    /// whole in a narrow window. Never grows. Default false.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>Reference units kept free on each side by <see cref="FitInParent"/>. Default 16.</summary>
    public float FitMargin { get; set; } = 16f;

    /// <summary>
    /// Called before every layout with the parent's size in reference units, to move or resize this
    /// rect for the window's shape (a grid that takes fewer columns in a portrait window). Must not
    /// allocate: it runs every frame.
    /// </summary>
    public Action<UiRect, Vector2>? Reflow { get; set; }

    /// <summary>The rect in window pixels, as of the last layout.</summary>
    public ScreenRect Rect { get; internal set; }
    /// <summary>Pixels per reference unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>The canvas that laid this rect out last; null before the first layout.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Stretches over the whole parent rect, inset by <paramref name="inset"/> reference units on every side.</summary>
    public UiRect Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Fixed size at one anchor point of the parent, with the pivot at the same fraction (so (1,0) hugs the top-right corner).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>The factor (at most 1) by which <see cref="FitInParent"/> shrinks this rect inside a parent rect at a canvas scale.</summary>
    public float FitFactor(ScreenRect parent, float scale)
    {
        if (!FitInParent || AnchorMin != AnchorMax || !(scale > 0)) return 1f;
        float margin = MathF.Max(0, FitMargin) * 2 * scale;
        // The offset from the anchor counts too: centred, it takes room on both sides.
        float w = (MathF.Abs(Size.X) + MathF.Abs(Position.X) * (AnchorMin.X == 0.5f ? 2 : 1)) * scale;
        float h = (MathF.Abs(Size.Y) + MathF.Abs(Position.Y) * (AnchorMin.Y == 0.5f ? 2 : 1)) * scale;
        float f = 1f;
        if (w > 0) f = MathF.Min(f, (parent.Width - margin) / w);
        if (h > 0) f = MathF.Min(f, (parent.Height - margin) / h);
        return float.IsFinite(f) ? Math.Clamp(f, 0.05f, 1f) : 1f;
    }

    /// <summary>Computes this rect in pixels from its parent's rect and the canvas scale.</summary>
    public ScreenRect Compute(ScreenRect parent, float scale)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + Size.X * scale;
        float h = maxY - minY + Size.Y * scale;
        float pivotX = minX + (maxX - minX) * Pivot.X + Position.X * scale;
        float pivotY = minY + (maxY - minY) * Pivot.Y + Position.Y * scale;
        float s = float.IsFinite(Scale) ? MathF.Max(0, Scale) : 1f;
        w = MathF.Max(0, w) * s;
        h = MathF.Max(0, h) * s;
        return new ScreenRect(pivotX - Pivot.X * w, pivotY - Pivot.Y * h, w, h);
    }

    /// <summary>A window pixel position as a fraction of this rect (0..1 inside it).</summary>
    public Vector2 ToNormalized(Vector2 screen)
    {
        var r = Rect;
        return new Vector2(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0);
    }
}

/// <summary>Finding or adding an object's rect.</summary>
public static class UiRectExtensions
{
    public static UiRect UiRect(this SceneObject o) => o.GetComponent<UiRect>() ?? o.Add(new UiRect());
}
