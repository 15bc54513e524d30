using MechMorph.Engine.Graphics2D;

namespace MechMorph.Game.Content.Pictures;

/// <summary>The interface's colours: one warm accent (amber) for actions, green for rewards, red for danger.</summary>
public static class PicturePalette
{
    /// <summary>Outline of every icon: dark blue-grey, never pure black, so it reads on dark panels.</summary>
    public static readonly Rgba Ink = Rgba.Hex(0x1B1F2E);
    public static readonly Rgba Amber = Rgba.Hex(0xFFB020);
    public static readonly Rgba AmberDark = Rgba.Hex(0xD9820B);
    public static readonly Rgba AmberLight = Rgba.Hex(0xFFD86B);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC928);
    public static readonly Rgba GoldDark = Rgba.Hex(0xE08E00);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFF0A0);
    public static readonly Rgba Green = Rgba.Hex(0x3DDC84);
    public static readonly Rgba GreenDark = Rgba.Hex(0x1E9E57);
    public static readonly Rgba Red = Rgba.Hex(0xFF4D5E);
    public static readonly Rgba RedDark = Rgba.Hex(0xC42338);
    public static readonly Rgba Blue = Rgba.Hex(0x3FA9F5);
    public static readonly Rgba BlueDark = Rgba.Hex(0x1F6FC0);
    public static readonly Rgba Purple = Rgba.Hex(0x9D6BFF);
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba Steel = Rgba.Hex(0xC9D2E3);
    public static readonly Rgba SteelDark = Rgba.Hex(0x8492AD);
    public static readonly Rgba Slate = Rgba.Hex(0x3A4257);
    public static readonly Rgba Wood = Rgba.Hex(0xA8602E);
    public static readonly Rgba WoodDark = Rgba.Hex(0x74401D);
}
