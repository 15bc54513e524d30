using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>How an image shows only part of itself (cooldown overlays, health bars, loading rings).</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A strip from the left (or the right with <see cref="Image.FillReversed"/>).</summary>
    Horizontal,
    /// <summary>A strip from the bottom (or the top with <see cref="Image.FillReversed"/>).</summary>
    Vertical,
    /// <summary>A pie from 12 o'clock, clockwise (counter-clockwise with <see cref="Image.FillReversed"/>).</summary>
    Radial360,
}

/// <summary>
/// A picture or a plain colour in a rect, optionally with rounded corners, a border and a partial fill.
/// Without a sprite it draws a (rounded) rectangle of its colour.
/// </summary>
public sealed class Image : UiGraphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="UiGraphic.Color"/>, which also tints a picture (white shows it as drawn).</summary>
    public Sprite? Sprite { get; set; }

    // Width over height of the picture, for PreserveAspect; 0 when there is none.
    private float SourceAspect => Sprite is { IsSolid: false } s && s.Size.Y > 0 ? s.Size.X / s.Size.Y : 0f;

    /// <summary>Radius of the corners in reference units; 0 is square. Clamped to half the shorter side when drawn. Default 0.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Border line width in reference units, drawn inside the rect; 0 draws none. Default 0.</summary>
    public float BorderWidth { get; set; }
    public Rgba BorderColor { get; set; } = new(255, 255, 255, 38);

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public bool FillReversed { get; set; }

    /// <summary>The shown part, 0..1 (values outside are clamped, NaN reads as 0). Default 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits a sprite inside the rect keeping its width-to-height ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rect in pixels the picture occupies, after <see cref="PreserveAspect"/>.</summary>
    public ScreenRect DrawRect
    {
        get
        {
            var r = Rect.Rect;
            float aspect = SourceAspect;
            if (!PreserveAspect || !(aspect > 0) || r.Width <= 0 || r.Height <= 0) return r;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }
}
