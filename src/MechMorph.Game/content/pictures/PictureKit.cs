using MechMorph.Engine.Graphics2D;

namespace MechMorph.Game.Content.Pictures;

/// <summary>Shapes the picture set draws again and again: stars, regular polygons, gears, outlined fills.</summary>
public static class PictureKit
{
    /// <summary>Points of a star as x, y pairs, first point straight up. Angles in radians.</summary>
    public static float[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return xy;
    }

    /// <summary>Regular polygon as x, y pairs, first corner straight up.</summary>
    public static float[] RegularPolygon(float cx, float cy, float radius, int sides, float rotation = 0)
    {
        var xy = new float[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            float a = rotation - MathF.PI / 2 + i * 2 * MathF.PI / sides;
            xy[2 * i] = cx + radius * MathF.Cos(a);
            xy[2 * i + 1] = cy + radius * MathF.Sin(a);
        }
        return xy;
    }

    /// <summary>A gear outline with square-ish teeth and a round hole (even-odd ring).</summary>
    public static PicturePath Gear(float cx, float cy, float outer, float root, float hole, int teeth)
    {
        var p = new PicturePath().WithFillRule(FillRule.EvenOdd);
        float pitch = 2 * MathF.PI / teeth;
        for (int k = 0; k < teeth; k++)
        {
            float t = -MathF.PI / 2 + k * pitch;
            void At(float angle, float r, bool first)
            {
                float x = cx + r * MathF.Cos(angle), y = cy + r * MathF.Sin(angle);
                if (first) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            At(t - pitch * 0.27f, root, k == 0);
            At(t - pitch * 0.17f, outer, false);
            At(t + pitch * 0.17f, outer, false);
            At(t + pitch * 0.27f, root, false);
        }
        p.Close();
        p.Arc(cx, cy, hole, hole, 0, 360).Close();
        return p;
    }

    /// <summary>Fill with a dark outline behind it: the outline is the same shape stroked, drawn first so it stays outside.</summary>
    public static PictureBuilder Outlined(this PictureBuilder b, PictureShape shape, PicturePaint fill, float outline, Rgba? ink = null)
    {
        b.Stroke(shape, ink ?? PicturePalette.Ink, new StrokeStyle(outline * 2, LineCap.Round, LineJoin.Round));
        return b.Fill(shape, fill);
    }

    public static PolygonShape Polygon(params float[] xy)
    {
        var points = new System.Numerics.Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(points);
    }

    /// <summary>Gentle deterministic wobble for ridgelines: sum of three sines, -1..1.</summary>
    public static float Wave(float x, float seed) =>
        (MathF.Sin(x * 0.050f + seed) * 0.5f + MathF.Sin(x * 0.131f + seed * 2.3f) * 0.3f + MathF.Sin(x * 0.290f + seed * 4.1f) * 0.2f);

    /// <summary>A ridge filled down to <paramref name="bottom"/>: points every <paramref name="step"/> units along x.</summary>
    public static PictureShape Ridge(float width, float bottom, float baseY, float amplitude, float seed, float step = 8)
    {
        var path = new PicturePath().MoveTo(0, bottom);
        for (float x = 0; x <= width + step; x += step) path.LineTo(x, baseY + Wave(x, seed) * amplitude);
        path.LineTo(width + step, bottom).Close();
        return new PathShape(path);
    }

    /// <summary>Jagged mountains: peaks at the given x positions and heights, valleys between.</summary>
    public static PictureShape Peaks(float width, float bottom, float valleyY, params float[] peakXY)
    {
        var path = new PicturePath().MoveTo(0, bottom).LineTo(0, valleyY);
        for (int i = 0; i + 1 < peakXY.Length; i += 2)
        {
            path.LineTo(peakXY[i], peakXY[i + 1]);
            float nextX = i + 2 < peakXY.Length ? peakXY[i + 2] : width;
            path.LineTo((peakXY[i] + nextX) / 2, valleyY);
        }
        path.LineTo(width, valleyY).LineTo(width, bottom).Close();
        return new PathShape(path);
    }
}
