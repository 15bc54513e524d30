using System.Numerics;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using Raylib_cs;

namespace MechMorph.Backend.UI;

/// <summary>Draws a label's or a text field's text in window pixels.</summary>
internal interface IUiTextDrawer
{
    /// <summary>
    /// Text laid out in <paramref name="box"/> with the label's alignment, wrapping and effects;
    /// <paramref name="scale"/> is pixels per reference unit, <paramref name="visualScale"/> the press
    /// feedback shrink (text is laid out at rest and drawn scaled, so it needs no new texture).
    /// </summary>
    void DrawLabel(Label label, ScreenRect box, float scale, float visualScale, float opacity);

    /// <summary>One line of text with its left edge at <paramref name="x"/>, centred on <paramref name="centerY"/>.</summary>
    void DrawLine(string text, float x, float centerY, float pixelSize, Rgba color);
}

/// <summary>The stand-in until shaped text is wired: raylib's built-in bitmap font (ASCII only).</summary>
internal sealed class DefaultFontTextDrawer : IUiTextDrawer
{
    public void DrawLabel(Label label, ScreenRect box, float scale, float visualScale, float opacity)
    {
        float size = label.FontSize * scale * visualScale;
        var font = Raylib.GetFontDefault();
        var measured = Raylib.MeasureTextEx(font, label.Text, size, size / 10);
        float x = label.Align switch
        {
            TextAlign.Center => box.X + (box.Width - measured.X) * 0.5f,
            TextAlign.Right => box.Right - measured.X,
            _ => box.X,
        };
        float y = label.VerticalAlign switch
        {
            VerticalAlign.Middle => box.Y + (box.Height - measured.Y) * 0.5f,
            VerticalAlign.Bottom => box.Bottom - measured.Y,
            _ => box.Y,
        };
        var c = UiColor.Tint(label.EffectiveColor, new Vector4(1, 1, 1, opacity));
        Raylib.DrawTextEx(font, label.Text, new Vector2(x, y), size, size / 10, UiShapeShader.ToColor(c));
    }

    public void DrawLine(string text, float x, float centerY, float pixelSize, Rgba color)
    {
        var font = Raylib.GetFontDefault();
        Raylib.DrawTextEx(font, text, new Vector2(x, centerY - pixelSize * 0.5f), pixelSize, pixelSize / 10, UiShapeShader.ToColor(color));
    }
}
