using System.Numerics;

namespace MechMorph.Engine.UI;

/// <summary>
/// The interface's palette and shapes: dark translucent panels with rounded corners, one warm amber
/// for actions, green for rewards, red for danger. Colours are RGBA 0..1 (sRGB); lengths reference units.
/// </summary>
public static class UiTheme
{
    public static readonly Vector4 Panel = Rgba(0x12141C, 0.88f);
    public static readonly Vector4 PanelBorder = new(1, 1, 1, 0.09f);
    /// <summary>Slots inside panels: text fields, slider tracks, list rows.</summary>
    public static readonly Vector4 Well = new(1, 1, 1, 0.07f);
    public static readonly Vector4 Accent = Rgba(0xF5A524);
    public static readonly Vector4 AccentText = Rgba(0x22170A);
    public static readonly Vector4 Reward = Rgba(0x3DDC84);
    public static readonly Vector4 Danger = Rgba(0xE5484D);
    public static readonly Vector4 Neutral = Rgba(0x3A3F4E);
    public static readonly Vector4 Text = Rgba(0xF4F5F8);
    public static readonly Vector4 MutedText = Rgba(0xA9AFBF);

    public const float PanelRadius = 28;
    public const float ControlRadius = 16;
    public const float BodySize = 32;
    public const float TitleSize = 56;

    /// <summary>A colour from 0xRRGGBB and an alpha.</summary>
    public static Vector4 Rgba(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
