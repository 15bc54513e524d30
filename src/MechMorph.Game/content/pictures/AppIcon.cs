using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// The application's icon, 256 x 256 design units: a robot head with amber visor on a rounded
/// slate tile, croc teeth along the jaw. Used for the window, the desktop entry and the Windows
/// executable; drawn at publish time, never stored as a file.
/// </summary>
public static class AppIcon
{
    public const float Size = 256;

    private static readonly Lazy<Picture> icon = new(Build);

    public static Picture Picture => icon.Value;

    private static Picture Build()
    {
        var b = new PictureBuilder("app.icon", Size, Size);
        // The tile: a rounded square with a lighter top half.
        b.FillRect(8, 8, 240, 240, Paint.Vertical(8, 248, Rgba.Hex(0x3A4460), Rgba.Hex(0x1B2030)), 52);
        b.StrokeRect(8, 8, 240, 240, Amber, 8, 52);
        // Antenna and ears.
        b.Line(128, 64, 128, 34, SteelDark, 10);
        b.FillCircle(128, 32, 12, Red);
        b.FillRect(28, 104, 28, 64, SteelDark, 10);
        b.FillRect(200, 104, 28, 64, SteelDark, 10);
        // The head.
        b.FillRect(48, 62, 160, 148, Paint.Vertical(62, 210, Steel, SteelDark), 34);
        b.StrokeRect(48, 62, 160, 148, Ink, 8, 34);
        // Visor with two eyes.
        b.FillRect(66, 94, 124, 52, Ink, 22);
        b.FillRect(72, 100, 112, 40, Paint.Vertical(100, 140, AmberLight, AmberDark), 18);
        b.FillCircle(102, 120, 11, Ink);
        b.FillCircle(154, 120, 11, Ink);
        b.FillCircle(105, 116, 4, White);
        b.FillCircle(157, 116, 4, White);
        // The croc's jaw: a green band with white teeth.
        b.FillRect(66, 160, 124, 34, Green, 12);
        b.StrokeRect(66, 160, 124, 34, GreenDark, 5, 12);
        for (int i = 0; i < 5; i++)
        {
            float x = 74 + i * 23.5f;
            b.FillPolygon(White, x, 162, x + 16, 162, x + 8, 178);
        }
        return b.Build();
    }
}
