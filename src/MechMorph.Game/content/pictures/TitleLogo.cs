using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>The game's name as a logo, 512 x 180 design units: "Mech" in white, "Morph" in amber, on a slanted plate.</summary>
public static class TitleLogo
{
    public const float Width = 512;
    public const float Height = 180;

    private static readonly Lazy<Picture> logo = new(Build);

    public static Picture Picture => logo.Value;

    private static Picture Build()
    {
        var b = new PictureBuilder("logo.title", Width, Height);
        // Slanted plate with a lighter top edge and bolts.
        var plate = PictureKit.Polygon(40, 34, 490, 22, 472, 150, 22, 158);
        b.Stroke(plate, Ink, new StrokeStyle(14, LineCap.Round, LineJoin.Round));
        b.Fill(plate, Paint.Vertical(22, 158, Rgba.Hex(0x3A4460), Rgba.Hex(0x1F2538)));
        b.PushClip(plate);
        b.FillPolygon(Rgba.White.WithAlpha(26), 0, 0, 512, 0, 512, 52, 0, 66);
        for (int i = 0; i < 8; i++) b.FillPolygon(Amber.WithAlpha(40), 60 + i * 60, 158, 90 + i * 60, 158, 110 + i * 60, 120, 80 + i * 60, 120);
        b.Pop();
        b.Stroke(plate, Amber, new StrokeStyle(4, LineCap.Round, LineJoin.Round));
        foreach (var (x, y) in new[] { (54f, 46f), (474f, 36f), (460f, 138f), (40f, 146f) })
        {
            b.FillCircle(x, y, 6, SteelDark);
            b.FillCircle(x - 1, y - 1, 3.5f, Steel);
        }
        // The two halves meet at the middle, so each can be anchored without measuring the other.
        var word = new TextStyle
        {
            Size = 74, Bold = true, Italic = true, OutlineWidth = 5, OutlineColor = Ink,
            ShadowOffset = new(0, 6), ShadowColor = Rgba.Black.WithAlpha(150),
        };
        b.Text("Mech", 252, 92, word with { Color = Rgba.White }, anchorX: 1f);
        b.Text("Morph", 256, 92, word with { Color = Amber }, anchorX: 0f);
        return b.Build();
    }
}
