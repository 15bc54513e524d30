using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

public enum PathSegmentKind { MoveTo, LineTo, QuadTo, CubicTo, Arc, Close }

/// <summary>Which parts of a self-overlapping path count as inside.</summary>
public enum FillRule
{
    /// <summary>Inside wherever the winding is not zero (overlaps stay filled).</summary>
    NonZero,
    /// <summary>Inside where an odd number of edges is crossed (a ring from two circles).</summary>
    EvenOdd,
}

/// <summary>
/// One path step. <see cref="MoveTo"/>/<see cref="LineTo"/> use <c>P1</c>; <see cref="QuadTo"/> uses
/// control <c>P1</c> and end <c>P2</c>; <see cref="CubicTo"/> controls <c>P1</c>, <c>P2</c>, end <c>P3</c>.
/// <see cref="Arc"/>: centre <c>P1</c>, radii <c>P2</c>, <c>P3.X</c> start and <c>P3.Y</c> sweep in degrees
/// (0 = +x, clockwise on screen), joined to the current point by a line.
/// </summary>
public readonly record struct PathSegment(PathSegmentKind Kind, Vector2 P1 = default, Vector2 P2 = default, Vector2 P3 = default);

/// <summary>An outline made of segments, built with the fluent methods. Immutable once handed to a shape.</summary>
public sealed class PicturePath
{
    private readonly List<PathSegment> segments = new();
    private bool frozen;

    public FillRule FillRule { get; private set; } = FillRule.NonZero;
    public IReadOnlyList<PathSegment> Segments => segments;

    public PicturePath MoveTo(float x, float y) => Add(new(PathSegmentKind.MoveTo, new(x, y)));
    public PicturePath LineTo(float x, float y) => Add(new(PathSegmentKind.LineTo, new(x, y)));
    public PicturePath QuadTo(float cx, float cy, float x, float y) => Add(new(PathSegmentKind.QuadTo, new(cx, cy), new(x, y)));
    public PicturePath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        Add(new(PathSegmentKind.CubicTo, new(c1x, c1y), new(c2x, c2y), new(x, y)));
    /// <summary>Elliptic arc around (cx, cy); angles in degrees, 0 = +x, positive sweep clockwise on screen.</summary>
    public PicturePath Arc(float cx, float cy, float rx, float ry, float startDegrees, float sweepDegrees) =>
        Add(new(PathSegmentKind.Arc, new(cx, cy), new(rx, ry), new(startDegrees, sweepDegrees)));
    public PicturePath Close() => Add(new(PathSegmentKind.Close));

    public PicturePath WithFillRule(FillRule rule)
    {
        ThrowIfFrozen();
        FillRule = rule;
        return this;
    }

    /// <summary>Called when a builder takes the path; later edits would silently change cached pictures.</summary>
    internal PicturePath Freeze()
    {
        frozen = true;
        return this;
    }

    private PicturePath Add(PathSegment segment)
    {
        ThrowIfFrozen();
        segments.Add(segment);
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException("This path belongs to a built picture and can no longer change; start a new PicturePath.");
    }
}
