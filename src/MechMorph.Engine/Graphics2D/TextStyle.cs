using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>Where each line sits across the text box.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>
/// How a piece of text looks. Value-equal, so a (text, style) pair is a cache key: keep one
/// instance per label and build a new one only when something changes.
/// All lengths are in pixels of the surface the text is drawn on.
/// </summary>
public sealed record TextStyle
{
    public static TextStyle Default { get; } = new();

    /// <summary>Font size in pixels (the em size). Default 24. Zero, negative or non-finite draws nothing.</summary>
    public float Size { get; init; } = 24f;
    public Rgba Color { get; init; } = Rgba.White;
    public bool Bold { get; init; }
    /// <summary>Uses the family's italic face, or slants the upright one when there is none.</summary>
    public bool Italic { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Left;
    /// <summary>Lines break on spaces (and inside words too long to fit) to stay within this width. 0 = no wrapping.</summary>
    public float WrapWidth { get; init; }
    /// <summary>Distance between baselines as a multiple of <see cref="Size"/>. Default 1.25.</summary>
    public float LineSpacing { get; init; } = 1.25f;
    /// <summary>Outline drawn around the glyphs, in pixels. 0 = none.</summary>
    public float OutlineWidth { get; init; }
    public Rgba OutlineColor { get; init; } = Rgba.Black;
    /// <summary>Offset of a drop shadow in pixels (y down). Zero offset and zero blur = no shadow.</summary>
    public Vector2 ShadowOffset { get; init; }
    /// <summary>Soft edge of the shadow in pixels (blur sigma). 0 = hard shadow.</summary>
    public float ShadowBlur { get; init; }
    public Rgba ShadowColor { get; init; } = new(0, 0, 0, 160);
    /// <summary>Preferred font family as fontconfig names it (e.g. "Noto Sans"); null = the system's sans-serif.
    /// Characters it lacks still come from other installed fonts.</summary>
    public string? FontFamily { get; init; }

    public bool HasShadow => ShadowOffset != Vector2.Zero || ShadowBlur > 0;
    public bool HasOutline => OutlineWidth > 0 && float.IsFinite(OutlineWidth);

    /// <summary>Every length multiplied by <paramref name="factor"/> (a canvas scaled to the window). Allocates: cache the result.</summary>
    public TextStyle Scaled(float factor) => this with
    {
        Size = Size * factor,
        WrapWidth = WrapWidth * factor,
        OutlineWidth = OutlineWidth * factor,
        ShadowOffset = ShadowOffset * factor,
        ShadowBlur = ShadowBlur * factor,
    };
}
