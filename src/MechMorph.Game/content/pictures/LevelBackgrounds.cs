/*
 * Paints ten level landscapes with the helpers of Landscape and keeps them as one array, built
 * when All is first read. Build gives each scene method a fresh builder, lets it paint, adds a
 * common vignette on top and returns the picture. The scenes work from back to front: sky, sun,
 * distant hills, buildings, then a ground rectangle that hides the feet of what stands behind it,
 * and last the foreground. The numbers depend on this, since many objects reach a few units below
 * the ground line on purpose, so moving a call changes what is hidden.
 */
using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.Landscape;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// One flat-shaded landscape per level theme, 320 x 180 design units (16:9), in the order of the
/// level themes: desert town at noon, harbour at dusk, snowy base, night city, jungle ruins,
/// industrial yard, red canyon, rooftop, military base, frozen lake. The level select deals them to its buttons.
/// </summary>
public static class LevelBackgrounds
{
    /// <summary>
    /// Position in the array is the level theme's index, and GameSprites keeps the same order, so
    /// inserting or swapping entries changes which theme gets which picture. The first read builds
    /// all ten.
    /// </summary>
    private static readonly Lazy<Picture[]> all = new(() => new[]
    {
        Build("background.desert-town", DesertTown),
        Build("background.harbour-dusk", HarbourDusk),
        Build("background.snowy-base", SnowyBase),
        Build("background.night-city", NightCity),
        Build("background.jungle-ruins", JungleRuins),
        Build("background.industrial-yard", IndustrialYard),
        Build("background.red-canyon", RedCanyon),
        Build("background.rooftop", Rooftop),
        Build("background.military-base", MilitaryBase),
        Build("background.frozen-lake", FrozenLake),
    });

    public static IReadOnlyList<Picture> All => all.Value;

    private static Picture Build(string name, Action<PictureBuilder> draw)
    {
        var b = new PictureBuilder(name, W, H);
        // The scene has to be painted before the vignette, which darkens whatever is already
        // there: clear in the middle, rising towards alpha 70 at a radius of 240.
        draw(b);
        // A soft vignette pulls the eye to the middle, where the level's name goes.
        b.FillRect(0, 0, W, H, Paint.Radial(W / 2, H / 2, W * 0.75f, Rgba.Black.WithAlpha(0), Rgba.Black.WithAlpha(70)));
        return b.Build();
    }

    /// <summary>
    /// Houses, dome and palms stand behind the sand, which is painted over their feet from y 138;
    /// the two cacti follow and stand on it.
    /// </summary>
    private static void DesertTown(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x3C9CF0), Rgba.Hex(0xCDEBFF), 120);
        Sun(b, 250, 34, 14, Rgba.Hex(0xFFF6D0), 3.5f);
        Cloud(b, 70, 40, 1.1f, Rgba.White.WithAlpha(220));
        Ridge(b, 112, 8, 1.0f, Rgba.Hex(0xF2CF98));
        Ridge(b, 126, 6, 2.7f, Rgba.Hex(0xE9B070));
        // Adobe houses: flat roofs, a dome, dark doorways.
        Rgba wall = Rgba.Hex(0xE0925A), wallShade = Rgba.Hex(0xC0733F), door = Rgba.Hex(0x7A3E1E);
        // Left edge, width and height, with the foot fixed at y 140. The first house spans x 40 to
        // 74 and y 110 to 140; its roof slab runs from x 38 to 76 and y 107 to 111, overlapping
        // the wall by one unit.
        foreach (var (x, w, h) in new[] { (40f, 34f, 30f), (78f, 26f, 42f), (108f, 40f, 26f), (196f, 30f, 36f), (230f, 44f, 28f) })
        {
            b.FillRect(x, 140 - h, w, h, wall);
            b.FillRect(x + w - 6, 140 - h, 6, h, wallShade);
            b.FillRect(x - 2, 140 - h - 3, w + 4, 4, wallShade);
            b.FillRect(x + w * 0.35f, 140 - 12, 8, 12, door, 3);
            b.FillRect(x + 5, 140 - h + 8, 6, 6, door, 1.5f);
        }
        // A full circle whose lower half is covered by the wall drawn next from y 112, leaving a
        // dome that rises to y 98.
        b.FillCircle(158, 112, 14, Rgba.Hex(0x4FB3A9));
        b.FillRect(142, 112, 32, 28, wall);
        // Ends at y 100, two units inside the dome, so the two join.
        b.FillRect(156, 92, 4, 8, Rgba.Hex(0xFFD166));
        Palm(b, 186, 142, 46, Rgba.Hex(0x8A5A32), Rgba.Hex(0x3FA34D));
        Palm(b, 22, 144, 40, Rgba.Hex(0x8A5A32), Rgba.Hex(0x2F8F43));
        b.FillRect(0, 138, W, 42, Paint.Vertical(138, 180, Rgba.Hex(0xF7C57F), Rgba.Hex(0xE89F55)));
        Cactus(b, 290, 160, 24);
        Cactus(b, 120, 168, 16);
    }

    /// <summary>
    /// All measures are fractions of h, so the plant scales as a whole from its foot at (x,
    /// ground). Corner radii are half the thickness of each piece, which rounds the ends fully.
    /// Each arm is an upright piece plus a short bar that reaches into the trunk, so arm and bar
    /// have to move together.
    /// </summary>
    private static void Cactus(PictureBuilder b, float x, float ground, float h)
    {
        Rgba c = Rgba.Hex(0x3E9B4F);
        b.FillRect(x - h * 0.12f, ground - h, h * 0.24f, h, c, h * 0.12f);
        b.FillRect(x - h * 0.45f, ground - h * 0.7f, h * 0.18f, h * 0.4f, c, h * 0.09f);
        b.FillRect(x - h * 0.45f, ground - h * 0.42f, h * 0.4f, h * 0.14f, c, h * 0.07f);
        b.FillRect(x + h * 0.27f, ground - h * 0.8f, h * 0.18f, h * 0.45f, c, h * 0.09f);
        b.FillRect(x + h * 0.05f, ground - h * 0.48f, h * 0.38f, h * 0.14f, c, h * 0.07f);
    }

    private static void HarbourDusk(PictureBuilder b)
    {
        // The horizon at y 118 is shared by the sky, the sea's upper edge, the crane feet and the
        // ship's deck; change these together.
        Sky(b, Rgba.Hex(0x2E2466), Rgba.Hex(0xD9587A), Rgba.Hex(0xFFB36B), 118);
        // The disc reaches down to y 132, and the sea painted later from y 118 hides its lower
        // part, so it appears to be setting.
        Sun(b, 96, 112, 20, Rgba.Hex(0xFFD37A), 2.6f);
        Cloud(b, 220, 44, 1.3f, Rgba.Hex(0xF08A8A).WithAlpha(160));
        Cloud(b, 50, 60, 0.9f, Rgba.Hex(0xF8A07A).WithAlpha(150));
        // Sea with the sun's path on it.
        b.FillRect(0, 118, W, 62, Paint.Vertical(118, 180, Rgba.Hex(0x4B3F86), Rgba.Hex(0x1E2352)));
        // Seven bars that stay centred on the sun's x of 96 while they narrow from 52 to 16,
        // because x moves by 3 as the width drops by 6. Alpha falls from 200 to 56, so the cast to
        // byte stays in range.
        for (int i = 0; i < 7; i++)
            b.FillRect(96 - 26 + i * 3, 122 + i * 7, 52 - i * 6, 2, Rgba.Hex(0xFFC47A).WithAlpha((byte)(200 - i * 24)), 1);
        // Cranes and a container ship in silhouette.
        Rgba dark = Rgba.Hex(0x231B45);
        // Here x is the mast's left edge. The jib reaches from x - 30 to x + 34, and the two stays
        // run down to it from the top of the mast.
        foreach (float x in new[] { 190f, 250f })
        {
            b.FillRect(x, 56, 5, 62, dark);
            b.FillRect(x - 30, 56, 64, 5, dark);
            b.FillRect(x + 22, 60, 3, 24, dark);
            b.Line(x + 2, 48, x - 28, 58, dark, 1.5f);
            b.Line(x + 2, 48, x + 32, 58, dark, 1.5f);
            b.FillRect(x - 1, 46, 7, 10, dark);
        }
        b.FillPolygon(dark, 150, 118, 300, 118, 292, 134, 158, 134);
        Rgba[] boxes = { Rgba.Hex(0xE05A47), Rgba.Hex(0x3C7DD9), Rgba.Hex(0xF2B33D), Rgba.Hex(0x3FAE7A) };
        // Stacks of three heights on one deck: the top rises by 8 per step and the height grows by
        // the same 8, so the bottom stays at y 118. The row covers x 166 to 285, within the hull.
        for (int i = 0; i < 10; i++)
            b.FillRect(166 + i * 12, 108 - (i % 3) * 8, 11, 8 + (i % 3) * 8 + 2, boxes[i % 4].Shade(-0.35f));
        // The quay is painted last, in front of the sea; the posts start four units above its
        // edge.
        b.FillRect(0, 150, 120, 30, Rgba.Hex(0x2A2050));
        for (int i = 0; i < 6; i++) b.FillRect(8 + i * 20, 146, 4, 10, Rgba.Hex(0x2A2050));
        b.FillCircle(40, 148, 2.5f, Rgba.Hex(0xFFD37A));
    }

    /// <summary>
    /// Peaks, ridge and base lie behind the snowfield, which starts at y 132 and covers the lowest
    /// two units of hangar and poles. The pines come after it and stand on the snow at y 140.
    /// </summary>
    private static void SnowyBase(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x7FBFF5), Rgba.Hex(0xE6F4FF), 110);
        Sun(b, 60, 30, 10, Rgba.Hex(0xFFFBEA), 3);
        // Kept in a variable because the same outline is filled twice and also serves as a clip.
        var far = PictureKit.Peaks(W, H, 104, 30, 52, 96, 34, 170, 58, 240, 30, 300, 54);
        b.Fill(far, Rgba.Hex(0x9DB6D6));
        b.PushClip(far);
        b.Fill(PictureKit.Ridge(W, H, 62, 10, 3.3f), Rgba.Hex(0x9DB6D6)); // keeps the snowline ragged below
        b.Pop();
        // Snow caps: the same peaks, clipped to the top band.
        b.PushClip(new RectShape(0, 0, W, 58));
        // Repaints the whole range in white, but the clip lets only the part above y 58 through.
        // Raise or lower that number to move the snowline.
        b.Fill(far, Rgba.White);
        b.Pop();
        Ridge(b, 124, 6, 5.2f, Rgba.Hex(0xD9E8F5));
        // Base: a hangar with a rounded roof, a radar dish and a flag.
        b.FillRect(170, 108, 70, 26, Rgba.Hex(0x6E7F96));
        // Centred on the wall's top edge with half the wall's width as its radius, so the roof
        // meets both corners. Its lower half reaches down to y 122 over the wall, which is why the
        // door, starting at y 116, is drawn later.
        b.FillEllipse(205, 108, 35, 14, Rgba.Hex(0x8495AD));
        b.FillRect(170, 108, 70, 3, Rgba.White);
        b.FillRect(193, 116, 24, 18, Rgba.Hex(0x3C4657));
        b.FillRect(250, 98, 3, 36, Rgba.Hex(0x4A5568));
        b.FillPolygon(Rgba.Hex(0xFF4D5E), 253, 98, 270, 102, 253, 107);
        b.FillEllipse(150, 104, 9, 5, Rgba.Hex(0xB8C4D4));
        b.FillRect(149, 104, 2.5f, 30, Rgba.Hex(0x4A5568));
        b.FillRect(0, 132, W, 48, Paint.Vertical(132, 180, Rgba.White, Rgba.Hex(0xCFE3F5)));
        foreach (var (x, h) in new[] { (20f, 44f), (44f, 36f), (104f, 40f), (286f, 46f), (306f, 34f) })
            Pine(b, x, 140, h, Rgba.Hex(0x2F6B57), Rgba.White);
        b.FillEllipse(90, 166, 40, 4, Rgba.Hex(0xB9D3EC));
    }

    private static void NightCity(PictureBuilder b)
    {
        // Used as the middle stop of the sky, about y 82 with the horizon at 150.
        Rgba sky = Rgba.Hex(0x151A45);
        Sky(b, Rgba.Hex(0x080B24), sky, Rgba.Hex(0x3B2F7A), 150);
        Stars(b, 60, 90, 1.7f);
        // The last colour covers part of the disc to form the crescent, so it is matched to the
        // gradient at about y 31, roughly a third of the way from the top colour to the middle
        // one. Changing the sky or moving the moon means adjusting it.
        Moon(b, 262, 34, 12, Rgba.Hex(0xFFF3C4), Rgba.Hex(0x0D1233));
        // The far row is lighter, taller and has dim windows; the near row after it is darker, has
        // warm windows and hides the far row's lower part.
        Skyline(b, 150, 40, 96, 14, 26, 2.1f, Rgba.Hex(0x262B5E), Rgba.Hex(0x7E86D6).WithAlpha(150), 0.35f);
        Skyline(b, 158, 24, 70, 18, 34, 5.9f, Rgba.Hex(0x12163A), Rgba.Hex(0xFFD36B), 0.42f);
        // The street starts at y 156, above the near row's ground line at 158, so the buildings
        // seem to stand behind it.
        b.FillRect(0, 156, W, 24, Rgba.Hex(0x0B0E26));
        for (int i = 0; i < 10; i++) b.FillRect(6 + i * 34, 166, 16, 2.5f, Rgba.Hex(0xFFD36B).WithAlpha(170));
        // Street lamps with light cones.
        foreach (float x in new[] { 60f, 180f, 290f })
        {
            // The faint cone goes first so that pole and bulb, painted over it, keep their full
            // colour.
            b.FillPolygon(Rgba.Hex(0xFFE08A).WithAlpha(40), x, 140, x - 14, 158, x + 14, 158);
            b.FillRect(x - 1, 138, 2, 20, Rgba.Hex(0x3A3F6E));
            b.FillCircle(x, 139, 2.5f, Rgba.Hex(0xFFE08A));
        }
    }

    /// <summary>
    /// The temple stands on y 140 and the grass covers it from y 138. Palms and the large leaves
    /// come afterwards, in front of the grass.
    /// </summary>
    private static void JungleRuins(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x5FC4B0), Rgba.Hex(0xE8F6C8), 110);
        Sun(b, 230, 46, 16, Rgba.Hex(0xFFFBD6).WithAlpha(230), 3);
        Ridge(b, 96, 12, 0.7f, Rgba.Hex(0x6DBF8A));
        Ridge(b, 114, 10, 2.2f, Rgba.Hex(0x3F9B6A));
        // A stepped temple with a dark doorway and vines.
        Rgba stone = Rgba.Hex(0x9FA58C), stoneShade = Rgba.Hex(0x7C8470);
        // Each step is 20 narrower and 12 higher than the one below: from 110 wide at y 128 to 30
        // wide at y 80, centred on x 160. The blocks are 12.5 high, and the extra half unit closes
        // the seams between them.
        for (int step = 0; step < 5; step++)
        {
            float w = 110 - step * 20, y = 140 - (step + 1) * 12;
            b.FillRect(160 - w / 2, y, w, 12.5f, stone);
            b.FillRect(160 + w / 2 - 8, y, 8, 12.5f, stoneShade);
            b.FillRect(160 - w / 2, y, w, 2, Rgba.Hex(0xC2C8AE));
        }
        // Sits on the top step, whose upper edge is at y 80.
        b.FillRect(150, 68, 20, 12, Rgba.Hex(0x3A3F33), 2);
        b.FillRect(153, 124, 14, 16, Rgba.Hex(0x3A3F33), 2);
        b.StrokePath(new PicturePath().MoveTo(120, 104).QuadTo(126, 118, 122, 132), Rgba.Hex(0x2F7D4A), 2.5f);
        b.StrokePath(new PicturePath().MoveTo(196, 92).QuadTo(190, 108, 196, 120), Rgba.Hex(0x2F7D4A), 2.5f);
        b.FillRect(0, 138, W, 42, Paint.Vertical(138, 180, Rgba.Hex(0x3D8B4E), Rgba.Hex(0x24613A)));
        Palm(b, 40, 150, 70, Rgba.Hex(0x6B4A2B), Rgba.Hex(0x237A3F));
        Palm(b, 282, 148, 60, Rgba.Hex(0x6B4A2B), Rgba.Hex(0x2A8A47));
        // Big foreground leaves framing the view.
        foreach (var (x, y, dx, dy) in new[] { (0f, 180f, 60f, -40f), (320f, 180f, -70f, -34f), (0f, 120f, 40f, 10f) })
        {
            // Starts at a point on the picture's edge, curves to the tip at (x + dx, y + dy) and
            // returns by a lower curve. The first leaf goes from (0, 180) to (60, 140), with
            // control points (18, 132) and (42, 176).
            var leaf = new PicturePath().MoveTo(x, y).QuadTo(x + dx * 0.3f, y + dy * 1.2f, x + dx, y + dy).QuadTo(x + dx * 0.7f, y + dy * 0.1f, x, y).Close();
            b.FillPath(leaf, Rgba.Hex(0x1C5E33));
        }
    }

    private static void IndustrialYard(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x8FA7BF), Rgba.Hex(0xF2D2A0), 120);
        Sun(b, 80, 70, 16, Rgba.Hex(0xFFE3A8), 2.6f);
        // Factory hall with a saw-tooth roof, chimneys and smoke.
        Rgba wall = Rgba.Hex(0x7D6F6A), dark = Rgba.Hex(0x5B514E);
        // Left edge and height of a chimney measured up from y 132; the hall painted later from y
        // 96 hides the lower part, so only what is above the roof shows.
        foreach (var (x, h) in new[] { (196f, 80f), (222f, 64f) })
        {
            b.FillRect(x, 132 - h, 10, h, Rgba.Hex(0x9A5A48));
            b.FillRect(x, 132 - h + 8, 10, 3, Rgba.White.WithAlpha(200));
            // Offsets from the chimney's centre and top. The puffs grow as they rise and move
            // right, for example (205, 44), (213, 34) and (225, 26) for the first chimney.
            foreach (var (dx, dy, r) in new[] { (4f, -8f, 7f), (12f, -18f, 9f), (24f, -26f, 11f) })
                b.FillCircle(x + 5 + dx, 132 - h + dy, r, Rgba.Hex(0xD9D4CF).WithAlpha(170));
        }
        b.FillRect(130, 96, 150, 40, wall);
        // Five teeth of 30 units fill the hall's width of 150 exactly, each with its upright side
        // on the right.
        for (int i = 0; i < 5; i++) b.FillPolygon(dark, 130 + i * 30, 96, 160 + i * 30, 96, 160 + i * 30, 84);
        for (int i = 0; i < 7; i++) b.FillRect(138 + i * 20, 106, 10, 8, Rgba.Hex(0xFFD36B).WithAlpha(200));
        // Storage tanks.
        b.FillRect(40, 96, 44, 40, Rgba.Hex(0xB9C2CC));
        b.FillEllipse(62, 96, 22, 6, Rgba.Hex(0xD7DEE5));
        b.FillRect(76, 96, 8, 40, Rgba.Hex(0x98A2AD));
        b.FillRect(88, 110, 30, 26, Rgba.Hex(0xB9C2CC));
        b.FillEllipse(103, 110, 15, 4, Rgba.Hex(0xD7DEE5));
        // Starts at y 134, two units above the feet of hall and tanks, to hide their lower edges.
        b.FillRect(0, 134, W, 46, Paint.Vertical(134, 180, Rgba.Hex(0x8C8378), Rgba.Hex(0x5E574F)));
        Rgba[] colors = { Rgba.Hex(0xE05A47), Rgba.Hex(0x3C7DD9), Rgba.Hex(0xF2B33D), Rgba.Hex(0x3FAE7A) };
        for (int i = 0; i < 6; i++)
        {
            // Three containers on the left at x 10, 36 and 62, then a jump of 150 puts the others
            // at 238, 264 and 290, keeping the middle open. Odd ones are raised by 14, the height
            // of one container.
            float x = 10 + i * 26 + (i > 2 ? 150 : 0), y = 150 - (i % 2) * 14;
            b.FillRect(x, y, 24, 14, colors[i % 4]);
            // Five ribs in a shade of the container's own colour; the last ends at x + 21.5,
            // inside the width of 24.
            for (int r = 0; r < 5; r++) b.FillRect(x + 2 + r * 4.5f, y + 2, 1.5f, 10, colors[i % 4].Shade(-0.25f));
        }
        for (int i = 0; i < 17; i++) b.FillRect(i * 20, 164, 2, 16, Rgba.Hex(0x4A443E));
        b.FillRect(0, 166, W, 2, Rgba.Hex(0x4A443E));
    }

    private static void RedCanyon(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x58A6E8), Rgba.Hex(0xFFE2B5), 110);
        Sun(b, 270, 40, 12, Rgba.Hex(0xFFF4D6), 3);
        // Mesas with striped strata.
        void Mesa(float x0, float x1, float top, Rgba body, Rgba stripe)
        {
            // The foot is 10 units wider than the top on either side and ends at y 150, below the
            // canyon floor's edge at y 142, so the floor covers it.
            var shape = PictureKit.Polygon(x0 - 10, 150, x0, top + 8, x0 + 8, top, x1 - 8, top, x1, top + 8, x1 + 10, 150);
            b.Fill(shape, body);
            b.PushClip(shape);
            // The stripes run across the whole canvas and are cut to the mesa by the clip. For a
            // top of 70 they lie at y 80, 92, 104, 116, 128 and 140.
            for (float y = top + 10; y < 150; y += 12) b.FillRect(0, y, W, 4, stripe);
            // Darkens the right quarter, from x 70 for a mesa between 10 and 90. It is far too
            // large by itself and also needs the clip.
            b.FillRect(x1 - (x1 - x0) * 0.25f, top, W, 150, Rgba.Black.WithAlpha(40));
            // Without this the next mesa and the floor would be cut to this one's outline.
            b.Pop();
        }
        Mesa(10, 90, 70, Rgba.Hex(0xE88A5A), Rgba.Hex(0xF0A577));
        Mesa(210, 300, 60, Rgba.Hex(0xE88A5A), Rgba.Hex(0xF0A577));
        // Placed so that its foot, x 100 to 200, just meets the feet of the two lighter mesas
        // beside it.
        Mesa(110, 190, 90, Rgba.Hex(0xC9512F), Rgba.Hex(0xD9683F));
        b.FillRect(0, 142, W, 38, Paint.Vertical(142, 180, Rgba.Hex(0xD46A3A), Rgba.Hex(0xA8452A)));
        // A winding river through the canyon floor.
        var river = new PicturePath().MoveTo(150, 142).QuadTo(130, 156, 170, 164).QuadTo(210, 172, 180, 180).LineTo(210, 180)
            .QuadTo(240, 170, 196, 160).QuadTo(160, 152, 162, 142).Close();
        // The path goes down one bank and back up the other. It is 12 units wide at y 142 and 30
        // at the lower edge, which makes the water seem to come closer.
        b.FillPath(river, Paint.Vertical(142, 180, Rgba.Hex(0x7FD3F0), Rgba.Hex(0x3FA2D9)));
        foreach (var (x, y, r) in new[] { (40f, 168f, 10f), (70f, 174f, 6f), (280f, 170f, 12f) })
            b.FillEllipse(x, y, r * 1.4f, r, Rgba.Hex(0x8E3A22));
    }

    private static void Rooftop(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x4E63C9), Rgba.Hex(0xF28FB0), Rgba.Hex(0xFFC58A), 130);
        Sun(b, 200, 118, 16, Rgba.Hex(0xFFE4A0), 2.8f);
        // No window colour is passed, so this far row is plain; its slight transparency lets the
        // sunset tint it.
        Skyline(b, 140, 20, 70, 12, 22, 8.4f, Rgba.Hex(0x7A5FA8).WithAlpha(220));
        // Nearer row, with about a quarter of its window positions lit. The roof painted next from
        // y 140 hides the feet of both rows.
        Skyline(b, 146, 14, 44, 16, 28, 3.3f, Rgba.Hex(0x5A437F), Rgba.Hex(0xFFD98A).WithAlpha(200), 0.25f);
        // The roof we stand on: parapet, vents, a water tower and a helipad.
        b.FillRect(0, 140, W, 40, Paint.Vertical(140, 180, Rgba.Hex(0x6C6F86), Rgba.Hex(0x4A4C60)));
        // The parapet's light edge overlaps the roof from y 138 to 143, so it must come after the
        // roof fill.
        b.FillRect(0, 138, W, 5, Rgba.Hex(0x8B8EA6));
        // The pad and its ring are flat ellipses around the same centre as the letter, so a circle
        // appears to lie on the roof. Move all three together.
        b.FillEllipse(170, 166, 46, 9, Rgba.Hex(0x5A5C72));
        b.StrokeEllipse(170, 166, 40, 7, Rgba.Hex(0xFFD36B), 1.5f);
        b.Text("H", 170, 166, new TextStyle { Size = 10, Bold = true, Color = Rgba.Hex(0xFFD36B) });
        Rgba tower = Rgba.Hex(0x8C5A3C);
        b.FillRect(36, 118, 2, 24, tower);
        b.FillRect(62, 118, 2, 24, tower);
        // Covers the upper two units of the legs, and the pointed roof then overlaps the tank by
        // one, so the tower shows no gaps.
        b.FillRect(32, 94, 36, 26, tower, 3);
        b.FillPolygon(Rgba.Hex(0x6E4430), 30, 95, 50, 82, 70, 95);
        for (int i = 0; i < 4; i++) b.FillRect(33, 99 + i * 6, 34, 1.2f, Rgba.Hex(0x6E4430));
        b.FillRect(250, 150, 30, 16, Rgba.Hex(0xA7AABD), 2);
        b.FillCircle(265, 158, 6, Rgba.Hex(0x6C6F86));
        b.FillRect(290, 96, 2, 44, Rgba.Hex(0x3C3E50));
        b.FillCircle(291, 95, 2, Rgba.Hex(0xFF4D5E));
    }

    private static void MilitaryBase(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x6FB8E6), Rgba.Hex(0xE4F1DC), 110);
        Sun(b, 60, 36, 12, Rgba.Hex(0xFFFBE0), 3);
        Cloud(b, 230, 34, 1.0f, Rgba.White.WithAlpha(210));
        Ridge(b, 108, 10, 4.4f, Rgba.Hex(0x93A870));
        Ridge(b, 122, 6, 1.9f, Rgba.Hex(0x73894F));
        // Quonset hangars, a watchtower and sandbags.
        Rgba hangar = Rgba.Hex(0x5E6B45), hangarLight = Rgba.Hex(0x74835A);
        // Left edge of each hangar, which is 60 wide; the other numbers in the loop are relative
        // to it or are fixed heights.
        foreach (float x in new[] { 140f, 210f })
        {
            // The wall ends at (x, 118), where the half ellipse around (x + 30, 118) begins. Its
            // radii of 30 and 22 carry it over y 96 to (x + 60, 118), above the other wall.
            var hut = new PicturePath().MoveTo(x, 136).LineTo(x, 118).Arc(x + 30, 118, 30, 22, 180, 180).LineTo(x + 60, 136).Close();
            b.FillPath(hut, hangar);
            b.PushClip(new PathShape(hut));
            // The ribs run from y 90 to 140, beyond the roof and the foot, and the clip trims them
            // to the curved outline. The door is painted after them so that they do not cross it.
            for (int i = 0; i < 6; i++) b.FillRect(x + i * 10, 90, 1.2f, 50, hangarLight);
            b.Pop();
            b.FillRect(x + 18, 118, 24, 18, Rgba.Hex(0x2F3525));
            b.Fill(PictureKit.Polygon(PictureKit.StarPoints(x + 30, 106, 5, 2.2f)), Rgba.White.WithAlpha(220));
        }
        b.FillRect(64, 84, 3, 52, Rgba.Hex(0x5A4632));
        b.FillRect(90, 84, 3, 52, Rgba.Hex(0x5A4632));
        // The braces cross between the two legs and go in before the cabin.
        b.Line(66, 134, 91, 100, Rgba.Hex(0x5A4632), 1.5f);
        b.Line(91, 134, 66, 100, Rgba.Hex(0x5A4632), 1.5f);
        b.FillRect(58, 74, 42, 12, Rgba.Hex(0x6E5A40));
        b.FillPolygon(Rgba.Hex(0x4E3F2C), 54, 75, 79, 62, 104, 75);
        // Covers the feet of hangars and tower from y 134; sandbags and fence follow because they
        // stand in front.
        b.FillRect(0, 134, W, 46, Paint.Vertical(134, 180, Rgba.Hex(0xB9A77A), Rgba.Hex(0x8E7C52)));
        // Odd bags sit 6 higher, 2 further right and slightly darker, giving two staggered rows:
        // the first bags are at (16, 156) and (31, 150).
        for (int i = 0; i < 9; i++)
            b.FillEllipse(16 + i * 13 + (i % 2) * 2, 156 - (i % 2) * 6, 8, 4.5f, Rgba.Hex(0xC8B37F).Shade(i % 2 == 0 ? 0 : -0.1f));
        // Barbed-wire fence along the back.
        for (int i = 0; i < 9; i++) b.FillRect(180 + i * 17, 140, 2, 18, Rgba.Hex(0x4A4436));
        // Both wires lie within the posts' height, y 140 to 158.
        b.Line(180, 144, 320, 144, Rgba.Hex(0x4A4436), 1);
        b.Line(180, 151, 320, 151, Rgba.Hex(0x4A4436), 1);
    }

    private static void FrozenLake(PictureBuilder b)
    {
        Sky(b, Rgba.Hex(0x8E9FF0), Rgba.Hex(0xE9EEFF), 100);
        Sun(b, 240, 44, 12, Rgba.Hex(0xFFF6F0), 3.2f);
        // Filled twice, first in the mountain colour and then in white through a clip that lets
        // only the part above y 64 pass, which gives the snow caps.
        var far = PictureKit.Peaks(W, H, 100, 40, 58, 110, 40, 190, 62, 270, 46);
        b.Fill(far, Rgba.Hex(0xA9B8E8));
        b.PushClip(new RectShape(0, 0, W, 64));
        b.Fill(far, Rgba.White);
        b.Pop();
        Ridge(b, 104, 4, 6.1f, Rgba.Hex(0xC9D3F2));
        // The trees stand on y 112, and the ice painted afterwards from y 110 covers their feet.
        // The wide gap between x 46 and 240 keeps the middle of the shore open.
        foreach (var (x, h) in new[] { (12f, 30f), (30f, 24f), (46f, 28f), (240f, 26f), (258f, 32f), (276f, 24f), (300f, 30f) })
            Pine(b, x, 112, h, Rgba.Hex(0x355E7A), Rgba.White);
        // Ice: pale, with a shine band and a few cracks.
        b.FillRect(0, 110, W, 70, Paint.Vertical(110, 180, Rgba.Hex(0xCDEBFF), Rgba.Hex(0x8FC6F0)));
        // Two slanting reflections, the second narrower and fainter. This one runs past the left
        // edge to x -10, so the canvas cuts it off.
        b.FillPolygon(Rgba.White.WithAlpha(120), 60, 110, 110, 110, 40, 180, -10, 180);
        b.FillPolygon(Rgba.White.WithAlpha(80), 130, 110, 150, 110, 110, 180, 80, 180);
        Rgba crack = Rgba.Hex(0x6FA8D9);
        b.StrokePath(new PicturePath().MoveTo(170, 130).LineTo(190, 142).LineTo(186, 156).LineTo(210, 172), crack, 1.2f);
        // Branches off at (190, 142), which is a corner of the first crack; keep the two points
        // equal.
        b.StrokePath(new PicturePath().MoveTo(190, 142).LineTo(214, 140).LineTo(228, 150), crack, 1.2f);
        // Snowbanks are painted last to cover the lower ends of the reflections and frame the ice
        // at both corners.
        b.FillEllipse(60, 178, 90, 12, Rgba.White);
        b.FillEllipse(290, 176, 60, 10, Rgba.White);
    }
}
