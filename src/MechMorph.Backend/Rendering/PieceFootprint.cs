using System.Numerics;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Where a one-triangle piece lands in the view, which decides how the piece stream draws it. A broken
/// prop's pieces are mostly a few pixels across, and a software renderer pays for each one much as for a
/// large triangle: so a piece that covers no pixel centre (which a single-sampled view would not show)
/// is left out, and one a few pixels across is lit once per corner, where per-pixel lighting would give
/// the same colours. Larger pieces, and any reaching behind the eye, are lit per pixel as before. A piece
/// wholly outside the view is left out too, which spares the stream any other culling of pieces.
/// </summary>
internal static class PieceFootprint
{
    public enum Kind { Hidden, PerCorner, PerPixel }

    /// <summary>Area in pixels up to which a piece is lit per corner (a triangle about 8 pixels a side).</summary>
    public const float CornerLitArea = 32f;

    // Coverage is worked out only for pieces at most this many pixels across; larger ones are kept.
    private const float CheckedSpan = 8f;

    // A pixel centre this close to an edge (in pixels) counts as inside: the renderer snaps corners to a
    // sub-pixel grid, so a centre on the line may go either way, and keeping the piece is the safe side.
    private const float EdgeSlack = 0.01f;

    /// <summary>
    /// Classifies the triangle <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> (world space)
    /// seen through <paramref name="viewProjection"/> in a view of <paramref name="width"/> by
    /// <paramref name="height"/> pixels. <paramref name="seenFromBehind"/>: its corners run clockwise on
    /// screen, so the side shown is the back. Without <paramref name="singleSampled"/> nothing is hidden
    /// (samples off the pixel centres may still fall inside).
    /// </summary>
    public static Kind Of(in Matrix4x4 viewProjection, float width, float height, Vector3 a, Vector3 b, Vector3 c,
        bool singleSampled, out bool seenFromBehind)
    {
        seenFromBehind = false;
        var ca = Vector4.Transform(new Vector4(a, 1f), viewProjection);
        var cb = Vector4.Transform(new Vector4(b, 1f), viewProjection);
        var cc = Vector4.Transform(new Vector4(c, 1f), viewProjection);
        // Wholly beyond one side of the view (behind the eye included): nothing of it shows.
        if ((Outside(ca) & Outside(cb) & Outside(cc)) != 0) return Kind.Hidden;
        if (!ToScreen(ca, width, height, out var p0) || !ToScreen(cb, width, height, out var p1) || !ToScreen(cc, width, height, out var p2))
            return Kind.PerPixel;
        float twiceArea = Cross(p1 - p0, p2 - p0);
        seenFromBehind = twiceArea < 0;
        if (!(MathF.Abs(twiceArea) <= 2 * CornerLitArea)) return Kind.PerPixel; // also NaN
        if (singleSampled && !CoversAPixelCentre(p0, p1, p2)) return Kind.Hidden;
        return Kind.PerCorner;
    }

    // Which sides of the view volume a clip-space point lies beyond, one bit a side (depth runs 0 to w).
    private static int Outside(Vector4 p) =>
        (p.X < -p.W ? 1 : 0) | (p.X > p.W ? 2 : 0) | (p.Y < -p.W ? 4 : 0) | (p.Y > p.W ? 8 : 0) | (p.Z < 0 ? 16 : 0) | (p.Z > p.W ? 32 : 0);

    // Window coordinates as the renderer has them: pixel (0, 0) spans [0, 1] from the bottom left.
    private static bool ToScreen(Vector4 clip, float width, float height, out Vector2 screen)
    {
        screen = default;
        if (!(clip.W > 1e-4f)) return false;
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    /// <summary>True when some pixel centre lies inside the triangle or within the slack of it (a flat one included).</summary>
    public static bool CoversAPixelCentre(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        float minX = MathF.Min(p0.X, MathF.Min(p1.X, p2.X)), maxX = MathF.Max(p0.X, MathF.Max(p1.X, p2.X));
        float minY = MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)), maxY = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y));
        if (!(maxX - minX <= CheckedSpan && maxY - minY <= CheckedSpan)) return true;
        // Each edge as a line function that is positive inside: for a flat triangle the three disagree
        // everywhere but within the slack of its line, which is then what counts as covered.
        float winding = Cross(p1 - p0, p2 - p0) < 0 ? -1f : 1f;
        var e0 = Edge.Of(p0, p1, winding);
        var e1 = Edge.Of(p1, p2, winding);
        var e2 = Edge.Of(p2, p0, winding);
        // Most pieces hold the centre nearest their middle: one test settles those.
        var middle = (p0 + p1 + p2) / 3f;
        float mx = MathF.Floor(middle.X) + 0.5f, my = MathF.Floor(middle.Y) + 0.5f;
        if (e0.At(mx, my) >= e0.Slack && e1.At(mx, my) >= e1.Slack && e2.At(mx, my) >= e2.Slack) return true;
        float firstX = MathF.Ceiling(minX - 0.5f - EdgeSlack) + 0.5f, firstY = MathF.Ceiling(minY - 0.5f - EdgeSlack) + 0.5f;
        for (float y = firstY; y <= maxY + EdgeSlack; y++)
        {
            float v0 = e0.At(firstX, y), v1 = e1.At(firstX, y), v2 = e2.At(firstX, y);
            for (float x = firstX; x <= maxX + EdgeSlack; x++)
            {
                if (v0 >= e0.Slack && v1 >= e1.Slack && v2 >= e2.Slack) return true;
                v0 += e0.A; v1 += e1.A; v2 += e2.A;
            }
        }
        return false;
    }

    /// <summary>A·x + B·y + C: the edge from one corner to the next times the winding, and the (negative) slack it allows.</summary>
    private readonly record struct Edge(float A, float B, float C, float Slack)
    {
        public static Edge Of(Vector2 from, Vector2 to, float winding)
        {
            var d = to - from;
            float a = -d.Y * winding, b = d.X * winding;
            return new Edge(a, b, -(a * from.X + b * from.Y), -EdgeSlack * d.Length());
        }

        public float At(float x, float y) => A * x + B * y + C;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
