using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>
/// The interface's palette and shapes: dark translucent panels with rounded corners, one warm amber
/// for actions, green for rewards, red for danger. Lengths are reference units.
/// </summary>
public static class UiTheme
{
    public static readonly Rgba Panel = Rgba.Hex(0x12141C, 224);
    public static readonly Rgba PanelBorder = new(255, 255, 255, 23);
    /// <summary>Slots inside panels: text fields, slider tracks, list rows.</summary>
    public static readonly Rgba Well = new(255, 255, 255, 18);
    public static readonly Rgba Accent = Rgba.Hex(0xF5A524);
    public static readonly Rgba AccentText = Rgba.Hex(0x22170A);
    public static readonly Rgba Reward = Rgba.Hex(0x3DDC84);
    public static readonly Rgba Danger = Rgba.Hex(0xE5484D);
    public static readonly Rgba Neutral = Rgba.Hex(0x3A3F4E);
    public static readonly Rgba Text = Rgba.Hex(0xF4F5F8);
    public static readonly Rgba MutedText = Rgba.Hex(0xA9AFBF);

    public const float PanelRadius = 28;
    public const float ControlRadius = 16;
    public const float BodySize = 32;
    public const float TitleSize = 56;
}
