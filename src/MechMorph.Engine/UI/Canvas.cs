using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

/// <summary>How a canvas turns the window size into its scale.</summary>
public enum CanvasScaling
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    Match,
    /// <summary>The smaller ratio: the whole reference area stays visible (bands on the sides or top).</summary>
    Fit,
    /// <summary>The larger ratio: the reference area covers the window (its edges may fall outside).</summary>
    Cover,
}

/// <summary>
/// The root of a screen-space UI tree. It covers the whole window and scales its tree from a
/// reference resolution to the window's size. A disabled canvas (or an inactive object) neither
/// draws nor receives pointers; the match turns its HUD canvas on by enabling this component.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; higher ones are on top and get pointers first. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>The screen size the layout is authored for; default 1920x1080.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Default <see cref="CanvasScaling.Match"/>.</summary>
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Match;

    /// <summary>With <see cref="CanvasScaling.Match"/>: 0 scales with the window's width, 1 with its height, between blends the two (in log space). Default 0.5.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Whether the keyboard and a gamepad move a focus among its controls while no panel is shown
    /// (menus). Off for a HUD, whose arrow keys belong to the game. Panels navigate regardless. Default false.
    /// </summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>The control focused first when navigation starts on this canvas; its first control when unset.</summary>
    public UiControl? FirstFocus { get; set; }

    /// <summary>
    /// Reference units that must stay on screen whatever the window's shape: the scale is lowered
    /// until the window shows at least this wide and this tall an area (a wide window then keeps the
    /// layout's full height, a narrow one enough width). Zero in either axis: no floor there. Default
    /// none; <see cref="UiBuild.Canvas"/> gives a square of the reference height.
    /// </summary>
    public Vector2 MinimumArea { get; set; }

    /// <summary>Pixels per reference unit as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The window's size in reference units as of the last layout.</summary>
    public Vector2 Area { get; internal set; } = new(1920, 1080);

    /// <summary>Registration order, so that equal sort orders keep a stable order.</summary>
    internal int serial;

    protected internal override void OnEnabled() => UiSystem.Of(Runtime).Register(this);
    protected internal override void OnDisabled() => UiSystem.Of(Runtime).Unregister(this);

    /// <summary>Pixels per reference unit for a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float ComputeScale(float width, float height)
    {
        var reference = ReferenceResolution;
        if (!(reference.X > 0) || !(reference.Y > 0) || !(width > 0) || !(height > 0)) return 1f;
        float byWidth = width / reference.X, byHeight = height / reference.Y;
        float scale;
        if (Scaling == CanvasScaling.Fit) scale = MathF.Min(byWidth, byHeight);
        else if (Scaling == CanvasScaling.Cover) scale = MathF.Max(byWidth, byHeight);
        else
        {
            float match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0.5f;
            float logW = MathF.Log2(byWidth), logH = MathF.Log2(byHeight);
            scale = MathF.Pow(2, logW + (logH - logW) * match);
        }
        var floor = MinimumArea;
        if (floor.X > 0 && float.IsFinite(floor.X)) scale = MathF.Min(scale, width / floor.X);
        if (floor.Y > 0 && float.IsFinite(floor.Y)) scale = MathF.Min(scale, height / floor.Y);
        return scale;
    }
}
