/*
 * Builds the Skia objects that PictureRasterizer.Draw needs for each command. Path picks by shape
 * type and passes segment lists on to AddSegments; Paint picks by paint type and feeds gradients
 * from Colors and Offsets. A stroke's paint then goes through ApplyStroke before it is drawn. No
 * state is kept between calls: each path and paint is new, and the caller disposes it.
 */
using System.Numerics;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Pictures;

/// <summary>Turns picture shapes, paints and transforms into their Skia counterparts.</summary>
internal static class SkiaPictureConvert
{
    public static SKColor Color(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static SKPoint Point(Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Matrix3x2 multiplies row vectors while SKMatrix takes its values row by row for column
    /// vectors, so the off-diagonal terms trade places: M21 lands in skew X and M12 in skew Y. A
    /// move by (5, 7) has M31 = 5 and M32 = 7, which become the X and Y translation.
    /// </summary>
    public static SKMatrix Matrix(Matrix3x2 m) =>
        new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>
    /// A shape type without a case gives an empty path, which fills nothing.
    /// </summary>
    public static SKPath Path(PictureShape shape)
    {
        var path = new SKPath();
        switch (shape)
        {
            case RectShape r:
                // Half the shorter side is the limit, so a 10 x 4 rectangle with corner radius 5
                // gets 2. Abs keeps the upper bound from going below zero, where Clamp would
                // throw.
                float radius = Math.Clamp(r.CornerRadius, 0, MathF.Min(MathF.Abs(r.Width), MathF.Abs(r.Height)) / 2);
                // Standardized swaps the edges of a rectangle with negative width or height, so
                // left stays below right.
                var rect = SKRect.Create(r.X, r.Y, r.Width, r.Height).Standardized;
                if (radius > 0) path.AddRoundRect(rect, radius, radius);
                else path.AddRect(rect);
                break;
            case CircleShape c:
                path.AddCircle(c.Center.X, c.Center.Y, MathF.Abs(c.Radius));
                break;
            case EllipseShape e:
                path.AddOval(new SKRect(e.Center.X - e.Radii.X, e.Center.Y - e.Radii.Y, e.Center.X + e.Radii.X, e.Center.Y + e.Radii.Y));
                break;
            case PolygonShape p:
                // Without this check an empty polygon would throw at Points[0].
                if (p.Points.Count > 0)
                {
                    path.MoveTo(Point(p.Points[0]));
                    for (int i = 1; i < p.Points.Count; i++) path.LineTo(Point(p.Points[i]));
                    path.Close();
                }
                break;
            case PathShape ps:
                AddSegments(path, ps.Path);
                break;
        }
        return path;
    }

    private static void AddSegments(SKPath path, PicturePath source)
    {
        path.FillType = source.FillRule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
        foreach (var s in source.Segments)
        {
            switch (s.Kind)
            {
                case PathSegmentKind.MoveTo: path.MoveTo(Point(s.P1)); break;
                case PathSegmentKind.LineTo: path.LineTo(Point(s.P1)); break;
                case PathSegmentKind.QuadTo: path.QuadTo(Point(s.P1), Point(s.P2)); break;
                case PathSegmentKind.CubicTo: path.CubicTo(Point(s.P1), Point(s.P2), Point(s.P3)); break;
                case PathSegmentKind.Close: path.Close(); break;
                case PathSegmentKind.Arc:
                    // For an arc, P1 is the centre, P2 the radii, and P3 holds the start angle and
                    // the signed sweep in degrees.
                    var oval = new SKRect(s.P1.X - s.P2.X, s.P1.Y - s.P2.Y, s.P1.X + s.P2.X, s.P1.Y + s.P2.Y);
                    // A full turn would collapse to nothing in arcTo; split it in two.
                    if (MathF.Abs(s.P3.Y) >= 360f)
                    {
                        // Only an empty path starts a new contour here; otherwise a line joins the
                        // current point to the arc. Start 90 with sweep -360 runs 90 to -90, then
                        // -90 to -270. Larger sweeps also draw just one turn.
                        path.ArcTo(oval, s.P3.X, 180f * MathF.Sign(s.P3.Y), path.PointCount == 0);
                        path.ArcTo(oval, s.P3.X + 180f * MathF.Sign(s.P3.Y), 180f * MathF.Sign(s.P3.Y), false);
                    }
                    else path.ArcTo(oval, s.P3.X, s.P3.Y, path.PointCount == 0);
                    break;
            }
        }
    }

    /// <summary>A paint for the fill or stroke; gradients become shaders.</summary>
    public static SKPaint Paint(PicturePaint paint)
    {
        var p = new SKPaint { IsAntialias = true };
        switch (paint)
        {
            case SolidPaint s:
                p.Color = Color(s.Color);
                break;
            // A gradient without stops fails this guard and falls to the transparent default.
            case LinearGradientPaint l when l.Stops.Count > 0:
                p.Shader = SKShader.CreateLinearGradient(Point(l.Start), Point(l.End), Colors(l.Stops), Offsets(l.Stops), SKShaderTileMode.Clamp);
                break;
            case RadialGradientPaint r when r.Stops.Count > 0:
                // The floor keeps the radius above zero for a gradient of zero or negative size.
                p.Shader = SKShader.CreateRadialGradient(Point(r.Center), MathF.Max(r.Radius, 0.001f), Colors(r.Stops), Offsets(r.Stops), SKShaderTileMode.Clamp);
                break;
            default:
                p.Color = SKColors.Transparent;
                break;
        }
        return p;
    }

    /// <summary>
    /// Changes the given paint in place. Width zero or less becomes 0, which Skia draws as a
    /// hairline one pixel wide at any scale.
    /// </summary>
    public static void ApplyStroke(SKPaint paint, StrokeStyle stroke)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = MathF.Max(0, stroke.Width);
        paint.StrokeCap = stroke.Cap switch { LineCap.Round => SKStrokeCap.Round, LineCap.Square => SKStrokeCap.Square, _ => SKStrokeCap.Butt };
        paint.StrokeJoin = stroke.Join switch { LineJoin.Round => SKStrokeJoin.Round, LineJoin.Bevel => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter };
    }

    private static SKColor[] Colors(IReadOnlyList<GradientStop> stops)
    {
        var c = new SKColor[stops.Count];
        for (int i = 0; i < c.Length; i++) c[i] = Color(stops[i].Color);
        return c;
    }

    /// <summary>
    /// Entries pair by index with those of Colors. Offsets are clamped, not sorted: 1.2 becomes 1.
    /// </summary>
    private static float[] Offsets(IReadOnlyList<GradientStop> stops)
    {
        var o = new float[stops.Count];
        for (int i = 0; i < o.Length; i++) o[i] = Math.Clamp(stops[i].Offset, 0f, 1f);
        return o;
    }
}
