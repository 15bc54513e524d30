using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>A closed or open outline in design units, filled or stroked by a command.</summary>
public abstract record PictureShape;

/// <summary>Axis-aligned rectangle; <see cref="CornerRadius"/> rounds all four corners (clamped to half the shorter side).</summary>
public sealed record RectShape(float X, float Y, float Width, float Height, float CornerRadius = 0) : PictureShape;

public sealed record CircleShape(Vector2 Center, float Radius) : PictureShape;

public sealed record EllipseShape(Vector2 Center, Vector2 Radii) : PictureShape;

/// <summary>Straight-edged closed outline through the points in order.</summary>
public sealed record PolygonShape(IReadOnlyList<Vector2> Points) : PictureShape;

public sealed record PathShape(PicturePath Path) : PictureShape;
