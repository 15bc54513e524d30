using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>What fills or strokes a shape: a colour or a gradient (positions in design units).</summary>
public abstract record PicturePaint
{
    public static implicit operator PicturePaint(Rgba color) => new SolidPaint(color);
}

public sealed record SolidPaint(Rgba Color) : PicturePaint;

/// <summary>A colour position along a gradient: <see cref="Offset"/> 0 at the start, 1 at the end.</summary>
public readonly record struct GradientStop(float Offset, Rgba Color);

/// <summary>Colours blend along the line from <see cref="Start"/> to <see cref="End"/>; beyond it the end colours continue.</summary>
public sealed record LinearGradientPaint(Vector2 Start, Vector2 End, IReadOnlyList<GradientStop> Stops) : PicturePaint
{
    public LinearGradientPaint(Vector2 start, Vector2 end, Rgba from, Rgba to)
        : this(start, end, new[] { new GradientStop(0, from), new GradientStop(1, to) }) { }
}

/// <summary>Colours blend outwards from <see cref="Center"/> to <see cref="Radius"/>.</summary>
public sealed record RadialGradientPaint(Vector2 Center, float Radius, IReadOnlyList<GradientStop> Stops) : PicturePaint
{
    public RadialGradientPaint(Vector2 center, float radius, Rgba inner, Rgba outer)
        : this(center, radius, new[] { new GradientStop(0, inner), new GradientStop(1, outer) }) { }
}

/// <summary>Short forms for the paints content code uses most.</summary>
public static class Paint
{
    public static PicturePaint Linear(float x0, float y0, float x1, float y1, Rgba from, Rgba to) =>
        new LinearGradientPaint(new(x0, y0), new(x1, y1), from, to);

    /// <summary>Top-to-bottom gradient across a band from <paramref name="top"/> to <paramref name="bottom"/> (y in design units).</summary>
    public static PicturePaint Vertical(float top, float bottom, Rgba from, Rgba to) =>
        new LinearGradientPaint(new(0, top), new(0, bottom), from, to);

    public static PicturePaint Radial(float cx, float cy, float radius, Rgba inner, Rgba outer) =>
        new RadialGradientPaint(new(cx, cy), radius, inner, outer);
}
