/*
 * Paints reusable scenery into a PictureBuilder passed in by the caller, who decides the layering
 * by the order of the calls. Nothing is kept between calls: positions, sizes and colours come from
 * the arguments, and the irregular parts of Stars and Skyline come from sines of an index or
 * position plus a seed, reduced by Frac. The same arguments therefore give the same picture, and a
 * different seed gives a different arrangement. Sky fills the whole canvas, so it has to come
 * before everything else.
 */
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// Pieces the level backgrounds are made of, drawn into a builder in the backgrounds' design space
/// (<see cref="W"/> x <see cref="H"/>, y down): skies, suns, ridges, skylines, trees, clouds.
/// </summary>
internal static class Landscape
{
    public const float W = 320;
    public const float H = 180;

    /// <summary>
    /// horizonY sets only where the gradient ends; the rectangle still covers the full height.
    /// </summary>
    public static void Sky(PictureBuilder b, Rgba top, Rgba horizon, float horizonY = H)
    {
        b.FillRect(0, 0, W, H, Paint.Vertical(0, horizonY, top, horizon));
    }

    public static void Sky(PictureBuilder b, Rgba top, Rgba middle, Rgba horizon, float horizonY)
    {
        // The middle colour sits at 55 percent of horizonY, so a horizon at 118 puts it at about y
        // 65.
        b.FillRect(0, 0, W, H, new LinearGradientPaint(new(0, 0), new(0, horizonY),
            new[] { new GradientStop(0, top), new GradientStop(0.55f, middle), new GradientStop(1, horizon) }));
    }

    /// <summary>A disc with a soft glow of <paramref name="glow"/> times its radius.</summary>
    public static void Sun(PictureBuilder b, float cx, float cy, float r, Rgba color, float glow = 3f)
    {
        // The glow fades to the same colour at alpha 0, so it ends without an edge. Radius 14 with
        // glow 3.5 reaches 49 units out.
        b.FillCircle(cx, cy, r * glow, Paint.Radial(cx, cy, r * glow, color.WithAlpha(110), color.WithAlpha(0)));
        b.FillCircle(cx, cy, r, color);
    }

    public static void Moon(PictureBuilder b, float cx, float cy, float r, Rgba color, Rgba sky)
    {
        b.FillCircle(cx, cy, r * 2.6f, Paint.Radial(cx, cy, r * 2.6f, color.WithAlpha(60), color.WithAlpha(0)));
        b.FillCircle(cx, cy, r, color);
        // The crescent is made by covering the disc with a second one in the sky's colour. The sky
        // argument must match the background at that height, or the covering disc becomes visible.
        b.FillCircle(cx + r * 0.45f, cy - r * 0.25f, r * 0.85f, sky);
    }

    public static void Stars(PictureBuilder b, int count, float maxY, float seed)
    {
        for (int i = 0; i < count; i++)
        {
            // A large multiplier makes neighbouring indices land far apart, so the stars look
            // scattered without a random generator.
            float x = Frac(MathF.Sin(i * 12.9898f + seed) * 43758.5453f) * W;
            float y = Frac(MathF.Sin(i * 78.233f + seed) * 12345.678f) * maxY;
            float r = 0.5f + Frac(i * 0.618f + seed) * 0.9f;
            // The remainder is at most 114, so alpha stays within 140 to 254 and the cast to byte
            // cannot overflow.
            b.FillCircle(x, y, r, Rgba.White.WithAlpha((byte)(140 + (i * 37) % 115)));
        }
    }

    public static void Cloud(PictureBuilder b, float x, float y, float scale, Rgba color)
    {
        // The parts are filled one by one, so a translucent colour gets denser where they overlap.
        b.FillEllipse(x, y, 22 * scale, 7 * scale, color);
        b.FillCircle(x - 8 * scale, y - 4 * scale, 8 * scale, color);
        b.FillCircle(x + 5 * scale, y - 7 * scale, 10 * scale, color);
        b.FillCircle(x + 16 * scale, y - 2 * scale, 6 * scale, color);
    }

    public static void Ridge(PictureBuilder b, float baseY, float amplitude, float seed, PicturePaint paint, float step = 6) =>
        b.Fill(PictureKit.Ridge(W, H, baseY, amplitude, seed, step), paint);

    /// <summary>A row of box buildings with optional lit windows; heights from a deterministic pattern.</summary>
    public static void Skyline(PictureBuilder b, float groundY, float minH, float maxH, float minW, float maxW, float seed,
        Rgba body, Rgba? window = null, float windowChance = 0.5f)
    {
        // Starts left of the canvas so that the first building is cut by the edge instead of
        // lining up with it.
        float x = -4;
        int i = 0;
        while (x < W)
        {
            // Frac keeps this between minW and maxW. Widths must be positive, since x moves on by
            // w + 1 and the loop ends only when it reaches W.
            float w = minW + Frac(MathF.Sin(i * 3.7f + seed) * 91.3f) * (maxW - minW);
            float h = minH + Frac(MathF.Sin(i * 7.1f + seed * 1.7f) * 47.9f) * (maxH - minH);
            // One unit taller than h, so the foot sinks below groundY and leaves no seam.
            b.FillRect(x, groundY - h, w, h + 1, body);
            if (i % 3 == 1) b.FillRect(x + w * 0.4f, groundY - h - 6, 1.5f, 6, body); // antenna
            if (window is { } lit)
            {
                // The limits keep the 2.5 by 3 panes inside the wall. Lighting depends on the
                // pane's position, so moving a building also changes which of its windows are lit.
                for (float wy = groundY - h + 4; wy < groundY - 4; wy += 6)
                    for (float wx = x + 3; wx < x + w - 3; wx += 5)
                        if (Frac(MathF.Sin(wx * 1.3f + wy * 7.7f + seed) * 999f) < windowChance)
                            b.FillRect(wx, wy, 2.5f, 3, lit);
            }
            x += w + 1;
            i++;
        }
    }

    public static void Pine(PictureBuilder b, float x, float groundY, float h, Rgba color, Rgba? snow = null)
    {
        b.FillRect(x - h * 0.05f, groundY - h * 0.2f, h * 0.1f, h * 0.2f, Rgba.Hex(0x5A3A22));
        for (int tier = 0; tier < 3; tier++)
        {
            // Tiers get lower and wider and overlap: for h 40 on ground 140 they span y 100 to
            // 121.2, 108.8 to 127.6 and 117.6 to 134, with half widths 7.2, 10.8 and 14.4.
            float top = groundY - h + tier * h * 0.22f, bottom = groundY - h * 0.15f - (2 - tier) * h * 0.16f;
            float half = h * (0.18f + tier * 0.09f);
            b.FillPolygon(color, x, top, x + half, bottom, x - half, bottom);
            // The cap covers the top 40 percent of the tier but is 45 percent of its half width,
            // so it sticks out a little over the slopes.
            if (snow is { } s) b.FillPolygon(s, x, top, x + half * 0.45f, top + (bottom - top) * 0.4f, x - half * 0.45f, top + (bottom - top) * 0.4f);
        }
    }

    public static void Palm(PictureBuilder b, float x, float groundY, float h, Rgba trunk, Rgba leaves)
    {
        var stem = new PicturePath().MoveTo(x, groundY).QuadTo(x + h * 0.05f, groundY - h * 0.6f, x + h * 0.18f, groundY - h);
        b.StrokePath(stem, trunk, new StrokeStyle(h * 0.07f, LineCap.Butt));
        // The crown must equal the stem's end point, or the leaves come loose from the trunk.
        float tx = x + h * 0.18f, ty = groundY - h;
        // Leaf tips as fractions of h from the crown. Each leaf runs out along one curve and back
        // along a lower one, which gives it its width.
        foreach (var (dx, dy) in new[] { (-0.5f, 0.12f), (0.5f, 0.1f), (-0.3f, 0.3f), (0.35f, 0.32f), (0f, -0.12f) })
        {
            var leaf = new PicturePath().MoveTo(tx, ty)
                .QuadTo(tx + dx * h * 0.5f, ty - h * 0.18f + dy * h * 0.2f, tx + dx * h, ty + dy * h)
                .QuadTo(tx + dx * h * 0.45f, ty - h * 0.05f + dy * h * 0.3f, tx, ty).Close();
            b.FillPath(leaf, leaves);
        }
    }

    /// <summary>
    /// Also gives a result from 0 up to 1 for negative input: -0.25 becomes 0.75, where the %
    /// operator would keep the minus sign. The sine patterns above need this.
    /// </summary>
    public static float Frac(float v) => v - MathF.Floor(v);
}
