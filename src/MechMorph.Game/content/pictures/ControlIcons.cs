/*
 * Draws the white-on-dark button glyphs as vector pictures and keeps one built copy of each.
 * Reading a property such as Gear forces its Lazy field, which runs the matching Build method and
 * stores the result for later reads. The Build methods paint in call order, so later shapes cover
 * earlier ones. Most shapes go through Outlined with the shared Face gradient and Line width,
 * while open curves are stroked twice, dark and wide first, then light and narrow. Size and Line
 * come from Icons, so a change there also reaches these glyphs.
 */
using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// Button glyphs (gear, home, pause, play, restart, next, sound on/off), 64 x 64 design units:
/// white shapes with a dark outline, meant to sit on an amber or dark button.
/// </summary>
public static class ControlIcons
{
    private const float Size = Icons.Size;
    private const float Line = Icons.Line;

    private static readonly Lazy<Picture> gear = new(BuildGear);
    private static readonly Lazy<Picture> home = new(BuildHome);
    private static readonly Lazy<Picture> pause = new(BuildPause);
    private static readonly Lazy<Picture> play = new(BuildPlay);
    private static readonly Lazy<Picture> restart = new(BuildRestart);
    private static readonly Lazy<Picture> next = new(BuildNext);
    private static readonly Lazy<Picture> soundOn = new(() => BuildSound(on: true));
    private static readonly Lazy<Picture> soundOff = new(() => BuildSound(on: false));

    public static Picture Gear => gear.Value;
    public static Picture Home => home.Value;
    public static Picture Pause => pause.Value;
    public static Picture Play => play.Value;
    public static Picture Restart => restart.Value;
    public static Picture Next => next.Value;
    public static Picture SoundOn => soundOn.Value;
    public static Picture SoundOff => soundOff.Value;

    /// <summary>
    /// Reading this builds whichever of the eight glyphs are not built yet, and makes a new array
    /// per read.
    /// </summary>
    public static IEnumerable<Picture> All => new[] { Gear, Home, Pause, Play, Restart, Next, SoundOn, SoundOff };

    /// <summary>
    /// Initialised after the Lazy fields above, which is fine because they only store their
    /// delegates; no Build method runs until a Value is read.
    /// </summary>
    private static readonly PicturePaint Face = Paint.Vertical(4, 60, Rgba.White, Rgba.Hex(0xDCE3F0));

    private static Picture BuildGear()
    {
        var b = new PictureBuilder("icon.gear", Size, Size);
        var gearShape = new PathShape(PictureKit.Gear(32, 32, 28, 21, 8.5f, 8));
        b.Outlined(gearShape, Face, Line);
        b.StrokeCircle(32, 32, 14, SteelDark, 2.5f);
        return b.Build();
    }

    private static Picture BuildHome()
    {
        var b = new PictureBuilder("icon.home", Size, Size);
        // The chimney goes first so that the house hides its foot: it ends at y 26, while the roof
        // edge lies at about y 16 to 22 there.
        b.Outlined(new RectShape(42, 10, 7, 16), Face, Line);
        var house = PictureKit.Polygon(32, 7, 59, 31, 52, 31, 52, 57, 12, 57, 12, 31, 5, 31);
        b.Outlined(house, Face, Line);
        b.FillRect(26, 38, 12, 19, Amber, 3);
        b.StrokeRect(26, 38, 12, 19, Ink, 2.5f, 3);
        return b.Build();
    }

    private static Picture BuildPause()
    {
        var b = new PictureBuilder("icon.pause", Size, Size);
        // The bars span x 13 to 27 and 37 to 51, leaving 13 units free on both sides of the
        // 64-unit square.
        b.Outlined(new RectShape(13, 9, 14, 46, 4), Face, Line);
        b.Outlined(new RectShape(37, 9, 14, 46, 4), Face, Line);
        return b.Build();
    }

    private static Picture BuildPlay()
    {
        var b = new PictureBuilder("icon.play", Size, Size);
        var tri = new PathShape(new PicturePath()
            .MoveTo(18, 12).QuadTo(18, 6, 24, 9).LineTo(53, 28).QuadTo(57, 32, 53, 36)
            .LineTo(24, 55).QuadTo(18, 58, 18, 52).Close());
        b.Outlined(tri, Face, Line);
        return b.Build();
    }

    private static Picture BuildRestart()
    {
        var b = new PictureBuilder("icon.restart", Size, Size);
        // Starts at -60 degrees and sweeps 290, which leaves a gap of 70 degrees. The start point
        // is near (41.5, 17.5), where the arrow head is centred.
        var arc = new PicturePath().Arc(32, 34, 19, 19, -60, 290);
        // The dark pass is 15 wide and the white one 9, so 3 units of border show on each side,
        // the same as Line.
        b.StrokePath(arc, Ink, new StrokeStyle(15, LineCap.Round));
        b.StrokePath(arc, Rgba.White, new StrokeStyle(9, LineCap.Round));
        // Arrow head at the start of the arc, pointing along it (clockwise).
        var head = PictureKit.Polygon(38, 4, 54, 21, 32, 26);
        b.Outlined(head, Rgba.White, Line);
        return b.Build();
    }

    private static Picture BuildNext()
    {
        var b = new PictureBuilder("icon.next", Size, Size);
        var first = new PathShape(new PicturePath().MoveTo(8, 14).LineTo(30, 32).LineTo(8, 50).Close());
        var second = new PathShape(new PicturePath().MoveTo(28, 14).LineTo(50, 32).LineTo(28, 50).Close());
        b.Outlined(first, Face, Line);
        // Drawn after the first triangle so that its left edge at x 28 covers that triangle's tip
        // at x 30.
        b.Outlined(second, Face, Line);
        b.Outlined(new RectShape(50, 14, 7, 36, 2), Face, Line);
        return b.Build();
    }

    private static Picture BuildSound(bool on)
    {
        var b = new PictureBuilder(on ? "icon.sound-on" : "icon.sound-off", Size, Size);
        var speaker = PictureKit.Polygon(6, 24, 16, 24, 30, 11, 30, 53, 16, 40, 6, 40);
        b.Outlined(speaker, Face, Line);
        if (on)
        {
            // With radii 10 and 19 the dark strokes reach from 5 to 15 and from 14 to 24, so the
            // outer wave's ink stops short of the inner wave's white, which ends at 12.25.
            foreach (float r in new[] { 10f, 19f })
            {
                var wave = new PicturePath().Arc(30, 32, r, r, -45, 90);
                b.StrokePath(wave, Ink, new StrokeStyle(10, LineCap.Round));
                b.StrokePath(wave, Rgba.White, new StrokeStyle(4.5f, LineCap.Round));
            }
        }
        else
        {
            foreach (var (x0, y0, x1, y1) in new[] { (39f, 23f, 57f, 41f), (57f, 23f, 39f, 41f) })
            {
                // Ink and colour are drawn per bar, so the second bar's border crosses over the
                // first bar's red.
                b.Line(x0, y0, x1, y1, Ink, 11);
                b.Line(x0, y0, x1, y1, Red, 5.5f);
            }
        }
        return b.Build();
    }
}
