using System.Numerics;
using MechMorph.Engine.Graphics2D;
using Raylib_cs;

namespace MechMorph.Backend.Minimap;

/// <summary>Small flat shapes for the HUD map and arrows, in screen pixels.</summary>
internal static class Shapes2D
{
    public static Color ToColor(Rgba c, float alphaScale = 1f) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alphaScale, 0f, 255f));

    /// <summary>A filled triangle in any winding (the library culls one of them).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>An arrow head of <paramref name="length"/> pixels pointing at <paramref name="angle"/> (radians, clockwise from up), tip at the centre plus half the length.</summary>
    public static void Arrow(Vector2 centre, float angle, float length, Color fill, Color outline)
    {
        Vector2 f = new(MathF.Sin(angle), -MathF.Cos(angle));
        Vector2 r = new(-f.Y, f.X);
        float h = length * 0.5f, w = length * 0.42f;
        Vector2 tip = centre + f * h, left = centre - f * h - r * w, right = centre - f * h + r * w, notch = centre - f * (h * 0.45f);
        float o = MathF.Max(1.5f, length * 0.09f);
        Triangle(tip + f * o, left - r * o * 0.6f - f * o * 0.6f, notch - f * o, outline);
        Triangle(tip + f * o, notch - f * o, right + r * o * 0.6f - f * o * 0.6f, outline);
        Triangle(tip, left, notch, fill);
        Triangle(tip, notch, right, fill);
    }

    public static void Dot(Vector2 centre, float radius, Color fill, Color outline)
    {
        Raylib.DrawCircleV(centre, radius + MathF.Max(1f, radius * 0.25f), outline);
        Raylib.DrawCircleV(centre, radius, fill);
    }

    public static void Polygon(Vector2 centre, int sides, float radius, float rotationDegrees, Color fill, Color outline)
    {
        Raylib.DrawPoly(centre, sides, radius + MathF.Max(1f, radius * 0.25f), rotationDegrees, outline);
        Raylib.DrawPoly(centre, sides, radius, rotationDegrees, fill);
    }

    public static void Star(Vector2 centre, float radius, float rotation, Color fill, Color outline)
    {
        // Five spikes round a pentagon core.
        Polygon(centre, 5, radius * 0.5f, rotation * 180f / MathF.PI - 90f, fill, outline);
        for (int i = 0; i < 5; i++)
        {
            float a = rotation + i * MathF.Tau / 5f;
            Vector2 d = new(MathF.Sin(a), -MathF.Cos(a));
            Vector2 side = new(-d.Y, d.X);
            Triangle(centre + d * radius, centre + d * radius * 0.3f - side * radius * 0.3f, centre + d * radius * 0.3f + side * radius * 0.3f, fill);
        }
    }
}
