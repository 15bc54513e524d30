/*
 * Paints avatar faces as vector pictures by combining a Look's colours with its eye, top and mouth
 * styles. The first read of All runs Build over the Looks table and keeps the result. Build works
 * back to front: Badge, then Robot or Croc, which call Top before drawing the head and Eyes and
 * Mouth after it, so the order of calls is the layering. Top, Eyes and Mouth draw around a point
 * the caller passes, which lets both species share them. Coordinates grow to the right and
 * downwards.
 */
using MechMorph.Engine.Graphics2D;
using static MechMorph.Game.Content.Pictures.PicturePalette;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// The twelve player avatars, in avatar-index order: friendly robot and croc faces, each with its
/// own colours and features, 128 x 128 design units on a round badge.
/// </summary>
public static class Avatars
{
    public const float Size = 128;
    /// <summary>
    /// Outline width of the large shapes; small details pass thinner widths of their own.
    /// </summary>
    private const float Line = 4;

    public enum Species { Robot, Croc }
    public enum EyeStyle { Round, Visor, Happy, Glow }
    public enum TopStyle { Antenna, TwinAntennas, Fins, Dome, None }
    public enum MouthStyle { Grille, Smile, Teeth, Open }

    /// <summary>What makes one avatar differ from the next.</summary>
    public sealed record Look(Species Species, Rgba Badge, Rgba Body, Rgba Accent, EyeStyle Eyes, TopStyle Top, MouthStyle Mouth);

    /// <summary>
    /// A look's position is its identity: inserting or reordering entries gives players with a
    /// saved index a different face, so add new ones at the end.
    /// </summary>
    public static readonly IReadOnlyList<Look> Looks = new Look[]
    {
        new(Species.Robot, Rgba.Hex(0x3FA9F5), Rgba.Hex(0xE8EEF7), Rgba.Hex(0xFFB020), EyeStyle.Visor, TopStyle.Antenna, MouthStyle.Grille),
        new(Species.Croc, Rgba.Hex(0xFFC857), Rgba.Hex(0x4CC95E), Rgba.Hex(0xFF5A5F), EyeStyle.Round, TopStyle.Fins, MouthStyle.Teeth),
        new(Species.Robot, Rgba.Hex(0xFF6B6B), Rgba.Hex(0xFFD166), Rgba.Hex(0x3DDC84), EyeStyle.Round, TopStyle.TwinAntennas, MouthStyle.Smile),
        new(Species.Croc, Rgba.Hex(0x7B61FF), Rgba.Hex(0x2EC4B6), Rgba.Hex(0xFFE066), EyeStyle.Happy, TopStyle.None, MouthStyle.Smile),
        new(Species.Robot, Rgba.Hex(0x2ECC71), Rgba.Hex(0x5D6B86), Rgba.Hex(0x5CF2FF), EyeStyle.Glow, TopStyle.Dome, MouthStyle.Teeth),
        new(Species.Croc, Rgba.Hex(0xFF8FAB), Rgba.Hex(0x8BD346), Rgba.Hex(0x3FA9F5), EyeStyle.Glow, TopStyle.Antenna, MouthStyle.Open),
        new(Species.Robot, Rgba.Hex(0xFFB020), Rgba.Hex(0xFF5A5F), Rgba.Hex(0xFFFFFF), EyeStyle.Happy, TopStyle.Fins, MouthStyle.Open),
        new(Species.Croc, Rgba.Hex(0x4D96FF), Rgba.Hex(0x3E8E41), Rgba.Hex(0xFFB020), EyeStyle.Visor, TopStyle.Dome, MouthStyle.Teeth),
        new(Species.Robot, Rgba.Hex(0x9D6BFF), Rgba.Hex(0x7EE8FA), Rgba.Hex(0xFF4D9D), EyeStyle.Visor, TopStyle.TwinAntennas, MouthStyle.Smile),
        new(Species.Croc, Rgba.Hex(0x2A3350), Rgba.Hex(0xA3E635), Rgba.Hex(0xFF7A00), EyeStyle.Round, TopStyle.TwinAntennas, MouthStyle.Smile),
        new(Species.Robot, Rgba.Hex(0x14B8A6), Rgba.Hex(0xF5F5F5), Rgba.Hex(0xFF4D5E), EyeStyle.Round, TopStyle.None, MouthStyle.Teeth),
        new(Species.Croc, Rgba.Hex(0xF97316), Rgba.Hex(0x16A34A), Rgba.Hex(0xE0F2FE), EyeStyle.Happy, TopStyle.Fins, MouthStyle.Open),
    };

    /// <summary>
    /// The lambda runs on the first read of All, and Lazy keeps the array, so later reads draw
    /// nothing. The index also goes into the picture's name, "avatar.0" for the first.
    /// </summary>
    private static readonly Lazy<Picture[]> all = new(() => Looks.Select((l, i) => Build($"avatar.{i}", l)).ToArray());

    /// <summary>All avatars, index = saved avatar index.</summary>
    public static IReadOnlyList<Picture> All => all.Value;

    /// <summary>
    /// Draws afresh on every call; the caching is in All.
    /// </summary>
    public static Picture Build(string name, Look look)
    {
        var b = new PictureBuilder(name, Size, Size);
        Badge(b, look.Badge);
        if (look.Species == Species.Robot) Robot(b, look); else Croc(b, look);
        return b.Build();
    }

    private static void Badge(PictureBuilder b, Rgba color)
    {
        // The darker disc of radius 62 shows as a 5-unit rim around the 57-unit disc painted over
        // it.
        b.FillCircle(64, 64, 62, color.Shade(-0.35f));
        b.FillCircle(64, 64, 57, Paint.Radial(50, 40, 80, color.Shade(0.25f), color));
        // Soft light rays behind the face.
        b.PushClip(new CircleShape(new(64, 64), 57));
        // Six wedges 60 degrees apart, each 0.35 radians (about 20 degrees) wide. They reach 90
        // units out, past the disc, and the clip trims them to its edge.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            b.FillPolygon(Rgba.White.WithAlpha(28), 64, 64, 64 + 90 * MathF.Cos(a), 64 + 90 * MathF.Sin(a), 64 + 90 * MathF.Cos(a + 0.35f), 64 + 90 * MathF.Sin(a + 0.35f));
        }
        // Ends the clip; without this the face drawn next would be cut to the inner disc as well.
        b.Pop();
    }

    private static void Robot(PictureBuilder b, Look l)
    {
        Rgba light = l.Body.Shade(0.35f), shade = l.Body.Shade(-0.25f);
        // Drawn before the head, whose top edge at y 32 then hides the foot of the ornament at 34.
        Top(b, l, 64, 34);
        // Ears (bolts) behind the head.
        b.Outlined(new RectShape(17, 58, 16, 26, 5), shade, Line);
        b.Outlined(new RectShape(95, 58, 16, 26, 5), shade, Line);
        // Covers the inner 7 units of both ears, so they look attached behind the head.
        b.Outlined(new RectShape(26, 32, 76, 72, 20), Paint.Vertical(32, 104, light, l.Body), Line);
        b.FillRect(26, 88, 76, 16, shade.WithAlpha(120), 0); // jaw shade
        b.PushClip(new RectShape(26, 32, 76, 72, 20));
        // Starts 4 units below the translucent band, which leaves a softer step from y 88 to 92.
        // It runs to 106, past the head's bottom at 104, and the clip trims it to the rounded
        // corners.
        b.FillRect(26, 92, 76, 14, shade);
        b.Pop();
        // The jaw fills painted over part of the first outline, so it is stroked again.
        b.Stroke(new RectShape(26, 32, 76, 72, 20), Ink, Line);
        b.FillEllipse(44, 42, 10, 4, Rgba.White.WithAlpha(170));
        Eyes(b, l, 64, 61, robot: true);
        Mouth(b, l, 64, 88);
        b.FillCircle(37, 80, 5, l.Accent.WithAlpha(110));
        b.FillCircle(91, 80, 5, l.Accent.WithAlpha(110));
    }

    private static void Croc(PictureBuilder b, Look l)
    {
        Rgba light = l.Body.Shade(0.3f), shade = l.Body.Shade(-0.3f);
        Top(b, l, 64, 28);
        // Eye bumps sit on top of the head.
        b.Outlined(new CircleShape(new(42, 38), 17), l.Body, Line);
        b.Outlined(new CircleShape(new(86, 38), 17), l.Body, Line);
        // Kept in a variable because the same shape clips the snout shading below. It mirrors
        // around x 64 and covers the lower part of the eye bumps.
        var head = new PathShape(new PicturePath()
            .MoveTo(22, 70).CubicTo(22, 48, 40, 42, 64, 42).CubicTo(88, 42, 106, 48, 106, 70)
            .LineTo(108, 92).CubicTo(108, 108, 96, 112, 64, 112).CubicTo(32, 112, 20, 108, 20, 92).Close());
        b.Outlined(head, Paint.Vertical(42, 112, light, l.Body), Line);
        // Belly-coloured snout underside and scale dots.
        b.PushClip(head);
        // Centred on the chin line at y 112, so the clip keeps just its upper half.
        b.FillEllipse(64, 112, 40, 12, shade);
        b.Pop();
        b.FillCircle(54, 56, 3, shade);
        b.FillCircle(64, 52, 3, shade);
        b.FillCircle(74, 56, 3, shade);
        b.FillEllipse(50, 76, 4, 3, Ink);
        b.FillEllipse(78, 76, 4, 3, Ink);
        // Eyes spaces a croc's eyes 22 from the centre, at x 42 and 86, the centres of the two
        // bumps; move one and the other must follow.
        Eyes(b, l, 64, 36, robot: false);
        Mouth(b, l, 64, 92);
        // The Teeth mouth has a row of its own. The fang tips at x 49 and 79 sit near the ends of
        // the Smile arc, about 14.5 either side of 64.
        if (l.Mouth != MouthStyle.Teeth)
        {
            // Two little fangs at the corners of the mouth say "croc" even when it smiles.
            b.Outlined(PictureKit.Polygon(46, 87, 52, 87, 49, 94), Rgba.White, 1.5f);
            b.Outlined(PictureKit.Polygon(76, 87, 82, 87, 79, 94), Rgba.White, 1.5f);
        }
        b.FillCircle(30, 88, 5, l.Accent.WithAlpha(110));
        b.FillCircle(98, 88, 5, l.Accent.WithAlpha(110));
    }

    /// <summary>
    /// The ornament grows upwards from (cx, top), so heights are subtracted from top.
    /// </summary>
    private static void Top(PictureBuilder b, Look l, float cx, float top)
    {
        // TopStyle.None has no case and draws nothing.
        switch (l.Top)
        {
            case TopStyle.Antenna:
                b.Line(cx, top, cx, top - 20, Ink, 8);
                // The 3.5 wide steel line over the 8 wide ink line leaves a dark border of 2.25 on
                // both sides.
                b.Line(cx, top, cx, top - 20, Steel, 3.5f);
                b.Outlined(new CircleShape(new(cx, top - 23), 7), l.Accent, Line);
                b.FillCircle(cx - 2, top - 25, 2.2f, Rgba.White.WithAlpha(200));
                break;
            case TopStyle.TwinAntennas:
                // The sign s mirrors one antenna to both sides: on a robot the feet are at x 50
                // and 78 and the tips at 38 and 90, leaning outwards.
                foreach (float s in new[] { -1f, 1f })
                {
                    float x1 = cx + s * 26, y1 = top - 18;
                    b.Line(cx + s * 14, top + 2, x1, y1, Ink, 8);
                    b.Line(cx + s * 14, top + 2, x1, y1, Steel, 3.5f);
                    b.Outlined(new CircleShape(new(x1, y1), 6), l.Accent, Line);
                }
                break;
            case TopStyle.Fins:
                b.Outlined(PictureKit.Polygon(cx - 20, top + 6, cx - 12, top - 14, cx - 4, top + 6), l.Accent, Line);
                // Neighbouring fins overlap by 4 units at the base, and the later one lies on top.
                b.Outlined(PictureKit.Polygon(cx - 8, top + 6, cx, top - 20, cx + 8, top + 6), l.Accent, Line);
                b.Outlined(PictureKit.Polygon(cx + 4, top + 6, cx + 12, top - 14, cx + 20, top + 6), l.Accent, Line);
                break;
            case TopStyle.Dome:
                // A full ellipse from top - 10 to top + 14; on the robot the head hides its lower
                // part, leaving a dome.
                b.Outlined(new EllipseShape(new(cx, top + 2), new(18, 12)), Paint.Vertical(top - 10, top + 8, l.Accent.Shade(0.3f), l.Accent), Line);
                b.FillEllipse(cx - 6, top - 3, 5, 2.5f, Rgba.White.WithAlpha(190));
                break;
        }
    }

    private static void Eyes(PictureBuilder b, Look l, float cx, float cy, bool robot)
    {
        float dx = robot ? 18 : 22;
        switch (l.Eyes)
        {
            case EyeStyle.Visor:
                b.Outlined(new RectShape(cx - 32, cy - 13, 64, 26, 13), Rgba.Hex(0x151A28), 2.5f);
                foreach (float s in new[] { -1f, 1f })
                {
                    // The 0.8 pulls the eyes inwards to fit the visor: a croc's sit 17.6 from the
                    // centre, and with the 8-unit halo reach 25.6 of the visor's 32.
                    b.FillEllipse(cx + s * dx * 0.8f, cy, 8, 7, l.Accent.WithAlpha(90));
                    b.FillEllipse(cx + s * dx * 0.8f, cy, 5, 5, l.Accent);
                }
                b.Line(cx - 26, cy - 7, cx - 12, cy - 7, Rgba.White.WithAlpha(110), 2.5f);
                break;
            case EyeStyle.Round:
                foreach (float s in new[] { -1f, 1f })
                {
                    b.Outlined(new CircleShape(new(cx + s * dx, cy), 11), Rgba.White, 3);
                    // Both pupils shift the same way, not mirrored, so the eyes look in one
                    // direction; the highlight sits up and to the left of the pupil's centre.
                    b.FillCircle(cx + s * dx + 1.5f, cy + 1.5f, 6, Ink);
                    b.FillCircle(cx + s * dx - 0.5f, cy - 1.5f, 2.4f, Rgba.White);
                }
                break;
            case EyeStyle.Happy:
                foreach (float s in new[] { -1f, 1f })
                {
                    // With y downwards, the sweep from 200 to 340 degrees is the upper half of the
                    // ellipse, which gives a closed, arched eye.
                    var arc = new PicturePath().Arc(cx + s * dx, cy + 4, 9, 8, 200, 140);
                    b.StrokePath(arc, Ink, new StrokeStyle(6, LineCap.Round));
                }
                break;
            case EyeStyle.Glow:
                foreach (float s in new[] { -1f, 1f })
                {
                    // The translucent halo goes under the eye, so it shows as a ring outside it.
                    b.FillCircle(cx + s * dx, cy, 13, l.Accent.WithAlpha(70));
                    b.Outlined(new CircleShape(new(cx + s * dx, cy), 8.5f), l.Accent, 3);
                    b.FillCircle(cx + s * dx - 2, cy - 2, 3, Rgba.White);
                }
                break;
        }
    }

    private static void Mouth(PictureBuilder b, Look l, float cx, float cy)
    {
        switch (l.Mouth)
        {
            case MouthStyle.Grille:
                b.Outlined(new RectShape(cx - 18, cy - 6, 36, 12, 5), Rgba.Hex(0x151A28), 2);
                for (int i = -1; i <= 1; i++) b.Line(cx + i * 9, cy - 3, cx + i * 9, cy + 3, l.Accent, 2.5f);
                break;
            case MouthStyle.Smile:
            {
                // From 25 to 155 degrees is the lower half, so the curve sags into a smile;
                // compare the arched Happy eyes.
                var smile = new PicturePath().Arc(cx, cy - 8, 16, 12, 25, 130);
                b.StrokePath(smile, Ink, new StrokeStyle(5, LineCap.Round));
                break;
            }
            case MouthStyle.Teeth:
            {
                // Two curves join the same corners. At the centre the upper lip passes through cy
                // and the lower through cy + 6, so the mouth opens widest there.
                var mouth = new PathShape(new PicturePath().MoveTo(cx - 22, cy - 4).QuadTo(cx, cy + 4, cx + 22, cy - 4)
                    .QuadTo(cx, cy + 16, cx - 22, cy - 4).Close());
                b.Outlined(mouth, Rgba.Hex(0x7A1F2B), 2.5f);
                for (int i = 0; i < 5; i++)
                {
                    float x = cx - 16 + i * 8;
                    // The roots rise 0.9 per step from the middle tooth, from cy - 1.2 at the
                    // centre to cy - 3 at the ends, following the upper lip as it climbs to the
                    // corners.
                    b.FillPolygon(Rgba.White, x - 3, cy - 1.2f + MathF.Abs(i - 2) * -0.9f, x + 3, cy - 1.2f + MathF.Abs(i - 2) * -0.9f, x, cy + 4);
                }
                break;
            }
            case MouthStyle.Open:
            {
                var mouth = new PathShape(new PicturePath().MoveTo(cx - 14, cy - 5).LineTo(cx + 14, cy - 5)
                    .CubicTo(cx + 14, cy + 12, cx - 14, cy + 12, cx - 14, cy - 5).Close());
                b.Outlined(mouth, Rgba.Hex(0x5A1620), 2.5f);
                b.PushClip(mouth);
                // The tongue reaches down to cy + 14, but the mouth ends near cy + 7.75, so the
                // clip leaves just its rounded top.
                b.FillEllipse(cx, cy + 9, 9, 5, Rgba.Hex(0xFF7B8A));
                b.Pop();
                break;
            }
        }
    }
}
