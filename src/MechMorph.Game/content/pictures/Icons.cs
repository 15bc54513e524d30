/*
 * Builds the reward and status icons from flat vector shapes and supplies the Size and Line
 * constants that ControlIcons also uses. A property read forces its Lazy field, whose Build method
 * creates a PictureBuilder, paints from back to front and returns the finished picture, which is
 * then kept. Call order is the layering: parts whose ends should be hidden, such as handles,
 * shackle and bow loops, are painted before the body that covers them. Both stars come from
 * BuildStar with different colours, and DrawCoin is kept apart from BuildCoin so that other
 * pictures can place a coin at their own position and radius.
 */
using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// The interface's reward and status icons, 64 x 64 design units each: flat fills, one highlight,
/// a dark outline so they read at 24 px on any panel. Built once on first use.
/// </summary>
public static class Icons
{
    /// <summary>Design size of every icon (square).</summary>
    public const float Size = 64;
    /// <summary>Outline thickness in design units.</summary>
    public const float Line = 3;

    /// <summary>
    /// The Lazy fields hold only delegates, so loading the class draws nothing. A built picture is
    /// kept for the rest of the run.
    /// </summary>
    private static readonly Lazy<Picture> coin = new(BuildCoin);
    private static readonly Lazy<Picture> starFilled = new(() => BuildStar("icon.star", Gold, GoldDark, GoldLight));
    private static readonly Lazy<Picture> starEmpty = new(() => BuildStar("icon.star-empty", Rgba.Hex(0x4A5570), Rgba.Hex(0x343C52), Rgba.Hex(0x5E6A88)));
    private static readonly Lazy<Picture> heart = new(BuildHeart);
    private static readonly Lazy<Picture> lockIcon = new(BuildLock);
    private static readonly Lazy<Picture> adBadge = new(BuildAdBadge);
    private static readonly Lazy<Picture> trophy = new(BuildTrophy);
    private static readonly Lazy<Picture> skull = new(BuildSkull);
    private static readonly Lazy<Picture> shopBag = new(BuildShopBag);
    private static readonly Lazy<Picture> calendar = new(BuildCalendar);
    private static readonly Lazy<Picture> gift = new(BuildGift);

    public static Picture Coin => coin.Value;
    public static Picture StarFilled => starFilled.Value;
    public static Picture StarEmpty => starEmpty.Value;
    public static Picture Heart => heart.Value;
    public static Picture Lock => lockIcon.Value;
    /// <summary>"AD" with a play triangle: marks a button that plays an advertisement.</summary>
    public static Picture AdBadge => adBadge.Value;
    public static Picture Trophy => trophy.Value;
    public static Picture Skull => skull.Value;
    public static Picture ShopBag => shopBag.Value;
    public static Picture Calendar => calendar.Value;
    public static Picture Gift => gift.Value;

    /// <summary>
    /// Makes a new array per read and forces the icons that are not built yet; read single
    /// properties where only one icon is needed.
    /// </summary>
    public static IEnumerable<Picture> All =>
        new[] { Coin, StarFilled, StarEmpty, Heart, Lock, AdBadge, Trophy, Skull, ShopBag, Calendar, Gift };

    /// <summary>A gold coin face-on at (cx, cy) with radius r; shared with the reward stacks.</summary>
    internal static void DrawCoin(PictureBuilder b, float cx, float cy, float r, float line)
    {
        // Everything but the outline scales with r, so a small coin gets a relatively heavier
        // border unless the caller passes a thinner line.
        b.Outlined(new CircleShape(new(cx, cy), r), GoldDark, line);
        // Shifted up by 0.06 r inside the dark disc, which leaves a rim of 0.04 r at the top and
        // 0.16 r at the bottom: about 1 and 4.3 units for r 27. The uneven rim gives the coin its
        // thickness.
        b.FillCircle(cx, cy - r * 0.06f, r * 0.9f, Paint.Vertical(cy - r, cy + r, GoldLight, Gold));
        b.FillCircle(cx, cy + r * 0.02f, r * 0.66f, GoldDark);
        // The dark disc below it sits slightly lower and is larger, so the two meet at the top and
        // leave a dark crescent of 0.08 r at the bottom, about 2.2 units for r 27.
        b.FillCircle(cx, cy - r * 0.02f, r * 0.62f, Paint.Vertical(cy - r * 0.6f, cy + r * 0.6f, Gold, Rgba.Hex(0xFFB300)));
        b.Fill(PictureKit.Polygon(PictureKit.StarPoints(cx, cy, r * 0.42f, r * 0.19f)), GoldDark);
        // A glint on the upper left: angles run clockwise from the right, so 200 to 260 degrees
        // lies between left and top.
        b.Stroke(new PathShape(new PicturePath().Arc(cx, cy, r * 0.78f, r * 0.78f, 200, 60)), GoldLight.WithAlpha(230), new StrokeStyle(r * 0.12f));
    }

    private static Picture BuildCoin()
    {
        var b = new PictureBuilder("icon.coin", Size, Size);
        DrawCoin(b, 32, 32, 27, Line);
        return b.Build();
    }

    private static Picture BuildStar(string name, Rgba fill, Rgba shade, Rgba light)
    {
        var b = new PictureBuilder(name, Size, Size);
        var star = PictureKit.Polygon(PictureKit.StarPoints(32, 34, 29, 13.5f));
        // The stroke is centred on the edge, and the fill after it hides the inner half. A width
        // of Line * 2 therefore leaves Line, 3 units, visible outside.
        b.Stroke(star, Ink, new StrokeStyle(Line * 2, LineCap.Round, LineJoin.Round));
        b.Fill(star, shade);
        // The upper-left facets catch the light.
        b.PushClip(star);
        // These wedges start at the star's centre and run far past its points, for example to (-8,
        // -6), so they depend on the clip to stay inside. Where neither wedge reaches, the shade
        // colour from the first fill remains.
        b.FillPolygon(fill, 32, 34, 32 - 40, 34 - 40, 32 + 40, 34 - 40, 32 + 40, 34 + 8);
        b.FillPolygon(light, 32, 34, 32 - 40, 34 - 36, 32, 34 - 40);
        // Ends the clip pushed above; each PushClip needs its Pop before the picture is built.
        b.Pop();
        return b.Build();
    }

    private static Picture BuildHeart()
    {
        var b = new PictureBuilder("icon.heart", Size, Size);
        // Runs from the lower tip up the left side and down the right, mirrored about x 32: a
        // point at x 5 has its partner at 59. Move such points in pairs to keep the heart even.
        var heartPath = new PicturePath()
            .MoveTo(32, 56)
            .CubicTo(16, 44, 5, 34, 5, 22)
            .CubicTo(5, 13, 12, 7, 20, 7)
            .CubicTo(26, 7, 30, 10, 32, 15)
            .CubicTo(34, 10, 38, 7, 44, 7)
            .CubicTo(52, 7, 59, 13, 59, 22)
            .CubicTo(59, 34, 48, 44, 32, 56)
            .Close();
        var shape = new PathShape(heartPath);
        b.Outlined(shape, Paint.Vertical(7, 56, Red, RedDark), Line);
        b.FillEllipse(19, 19, 6, 4.5f, Rgba.White.WithAlpha(200));
        return b.Build();
    }

    private static Picture BuildLock()
    {
        var b = new PictureBuilder("icon.lock", Size, Size);
        // The left leg ends at (20, 20), exactly where the half circle of radius 12 around (32,
        // 20) begins, and the arc ends at (44, 20) above the right leg. Changing the centre or
        // radius means moving both legs.
        var shackle = new PicturePath().MoveTo(20, 30).LineTo(20, 20).Arc(32, 20, 12, 12, 180, 180).LineTo(44, 30);
        b.StrokePath(shackle, Ink, new StrokeStyle(12, LineCap.Round));
        b.StrokePath(shackle, Steel, new StrokeStyle(6, LineCap.Round));
        // Painted after the shackle to hide its leg ends: their round caps reach down to y 36, and
        // the body starts at y 28.
        b.Outlined(new RectShape(11, 28, 42, 30, 7), Paint.Vertical(28, 58, Amber, AmberDark), Line);
        b.FillRect(15, 31, 34, 5, AmberLight, 2.5f);
        b.FillCircle(32, 41, 4.5f, Ink);
        b.FillPolygon(Ink, 29.5f, 43, 34.5f, 43, 35.5f, 51, 28.5f, 51);
        return b.Build();
    }

    private static Picture BuildAdBadge()
    {
        var b = new PictureBuilder("icon.ad", Size, Size);
        b.Outlined(new RectShape(4, 14, 56, 36, 10), Paint.Vertical(14, 50, AmberLight, Amber), Line);
        b.FillCircle(20, 32, 11, Ink);
        // The triangle's centre of mass is at about x 20.3, close to the disc's centre at 20, so
        // it looks centred although its tip reaches further than its back.
        b.FillPolygon(Rgba.White, 17, 25.5f, 27, 32, 17, 38.5f);
        b.Text("AD", 43.5f, 32.5f, new TextStyle { Size = 19, Bold = true, Color = Ink });
        return b.Build();
    }

    private static Picture BuildTrophy()
    {
        var b = new PictureBuilder("icon.trophy", Size, Size);
        // Handles behind the cup.
        b.StrokeCircle(15, 22, 8, Ink, 9);
        b.StrokeCircle(49, 22, 8, Ink, 9);
        // Both dark rings are down before the gold ones. Widths 9 and 4 leave a border of 2.5 on
        // either side of the gold.
        b.StrokeCircle(15, 22, 8, GoldDark, 4);
        b.StrokeCircle(49, 22, 8, GoldDark, 4);
        var cup = new PathShape(new PicturePath().MoveTo(14, 8).LineTo(50, 8).CubicTo(50, 30, 44, 38, 32, 40).CubicTo(20, 38, 14, 30, 14, 8).Close());
        // The stem runs from y 36 to 48 and is overlapped by the base from y 47 and by the cup
        // down to y 40, both drawn later, so no gap shows at the joints.
        b.Outlined(new RectShape(27, 36, 10, 12), GoldDark, Line);
        b.Outlined(new RectShape(17, 47, 30, 10, 3), Paint.Vertical(47, 57, Wood, WoodDark), Line);
        b.Outlined(cup, Paint.Linear(14, 0, 50, 0, GoldLight, Gold), Line);
        // Shades the cup's right side without a clip, so its points have to follow the cup by
        // hand: at y 22 the curve lies at about x 48.9 and the point at 49. Reshaping the cup
        // means moving these too.
        b.FillPolygon(GoldDark, 36, 8, 50, 8, 49, 22, 44, 32, 36, 38);
        b.Fill(PictureKit.Polygon(PictureKit.StarPoints(30, 21, 7, 3.2f)), Rgba.White.WithAlpha(220));
        b.FillRect(22, 50, 20, 3, Gold, 1.5f);
        return b.Build();
    }

    private static Picture BuildSkull()
    {
        var b = new PictureBuilder("icon.skull", Size, Size);
        // One closed outline for cranium and jaw, mirrored about x 32: the cheeks are at x 12 and
        // 52, the jaw sides at 18 and 46.
        var head = new PathShape(new PicturePath()
            .MoveTo(12, 32).CubicTo(10, 14, 20, 6, 32, 6).CubicTo(44, 6, 54, 14, 52, 32)
            .CubicTo(51, 38, 47, 40, 46, 42).LineTo(46, 54).CubicTo(46, 57, 44, 58, 41, 58)
            .LineTo(23, 58).CubicTo(20, 58, 18, 57, 18, 54).LineTo(18, 42).CubicTo(17, 40, 13, 38, 12, 32).Close());
        b.Outlined(head, Paint.Vertical(6, 58, Rgba.White, Steel), Line);
        b.FillEllipse(23, 31, 7, 7.5f, Ink);
        b.FillEllipse(41, 31, 7, 7.5f, Ink);
        b.FillPolygon(Ink, 32, 38, 35.5f, 45, 28.5f, 45);
        b.Line(26, 50, 26, 57, Ink, 2.5f);
        b.Line(32, 50, 32, 57, Ink, 2.5f);
        b.Line(38, 50, 38, 57, Ink, 2.5f);
        b.FillEllipse(22, 16, 5, 3, Rgba.White);
        return b.Build();
    }

    private static Picture BuildShopBag()
    {
        var b = new PictureBuilder("icon.shop", Size, Size);
        var handle = new PicturePath().MoveTo(22, 26).LineTo(22, 18).Arc(32, 18, 10, 10, 180, 180).LineTo(42, 26);
        // The handle's legs end at y 26, and the bag, painted next from y 22, hides their round
        // ends.
        b.StrokePath(handle, Ink, new StrokeStyle(9, LineCap.Round));
        b.StrokePath(handle, WoodDark, new StrokeStyle(4, LineCap.Round));
        var bag = PictureKit.Polygon(10, 22, 54, 22, 57, 58, 7, 58);
        b.Outlined(bag, Paint.Vertical(22, 58, Green, GreenDark), Line);
        // The lighter band follows the bag's slanting sides, which widen by 3 units over 36: at y
        // 27 the right edge is at about 54.4, hence 54.5.
        b.FillPolygon(Rgba.Hex(0x7CF0AE), 10, 22, 54, 22, 54.5f, 27, 9.5f, 27);
        b.FillCircle(22, 30, 2.6f, Ink);
        b.FillCircle(42, 30, 2.6f, Ink);
        b.Fill(PictureKit.Polygon(PictureKit.StarPoints(32, 43, 9, 4)), Rgba.White);
        return b.Build();
    }

    private static Picture BuildCalendar()
    {
        var b = new PictureBuilder("icon.calendar", Size, Size);
        b.Outlined(new RectShape(7, 11, 50, 46, 8), Rgba.White, Line);
        // Clips the square-cornered red header to the page's rounded top corners. The rectangle
        // must match the page drawn above.
        b.PushClip(new RectShape(7, 11, 50, 46, 8));
        b.FillRect(7, 11, 50, 14, Paint.Vertical(11, 25, Red, RedDark));
        b.Pop();
        b.Line(7, 25, 57, 25, Ink, 2.5f);
        // Three rows of four days. The last cell starts at (44.5, 47) and ends at (51.5, 53),
        // inside the page, which ends at (57, 57).
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                bool today = row == 1 && col == 2;
                b.FillRect(13 + col * 10.5f, 30 + row * 8.5f, 7, 6, today ? Green : Steel, 1.5f);
            }
        // A rectangle only 0.1 wide, stroked at 5, comes out as a solid upright bar about 5 wide:
        // the binding rings.
        b.StrokeRect(18, 6, 0.1f, 10, Ink, 5);
        b.StrokeRect(46, 6, 0.1f, 10, Ink, 5);
        return b.Build();
    }

    private static Picture BuildGift()
    {
        var b = new PictureBuilder("icon.gift", Size, Size);
        // Bow loops first so the lid covers their ends.
        var left = new PathShape(new PicturePath().MoveTo(32, 20).CubicTo(20, 4, 8, 12, 18, 20).Close());
        var right = new PathShape(new PicturePath().MoveTo(32, 20).CubicTo(44, 4, 56, 12, 46, 20).Close());
        b.Outlined(left, Red, Line);
        b.Outlined(right, Red, Line);
        // The box starts at y 30 and the lid, drawn after it, ends at y 32, so the overlap hides
        // the box's upper edge.
        b.Outlined(new RectShape(10, 30, 44, 28, 4), Paint.Vertical(30, 58, Purple, Rgba.Hex(0x6B3FD6)), Line);
        b.Outlined(new RectShape(6, 19, 52, 13, 4), Paint.Vertical(19, 32, Rgba.Hex(0xB792FF), Purple), Line);
        // The ribbon goes over lid and box in one piece, from the lid's top at y 19 to the box's
        // bottom at y 58.
        b.FillRect(27, 19, 10, 39, Paint.Vertical(19, 58, Red, RedDark));
        b.StrokeRect(27, 19, 10, 39, Ink, 1.5f);
        b.FillCircle(32, 20, 4, RedDark);
        return b.Build();
    }
}
