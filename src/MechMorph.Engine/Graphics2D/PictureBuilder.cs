using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// Builds a <see cref="Picture"/> command by command, in design units (x right, y down).
/// Every push (transform, clip, opacity) needs a <see cref="Pop"/> before <see cref="Build"/>;
/// <see cref="Group"/> does both around a drawing action.
/// </summary>
/// <example><code>
/// var coin = new PictureBuilder("icon.coin", 64, 64)
///     .FillCircle(32, 32, 30, Rgba.Hex(0xC98A12))
///     .FillCircle(32, 30, 26, Paint.Vertical(4, 56, Rgba.Hex(0xFFE066), Rgba.Hex(0xF2A900)))
///     .Build();
/// </code></example>
public sealed class PictureBuilder
{
    private readonly string name;
    private readonly Vector2 size;
    private readonly List<PictureCommand> commands = new();
    private int depth;

    /// <param name="name">Stable name ("icon.coin").</param>
    /// <param name="width">Design width in units, positive.</param>
    /// <param name="height">Design height in units, positive.</param>
    public PictureBuilder(string name, float width, float height)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height)))
            throw new ArgumentOutOfRangeException(nameof(width), $"Picture '{name}' needs a positive finite design size, got {width} x {height}.");
        this.name = name;
        size = new Vector2(width, height);
    }

    public Vector2 Size => size;

    public PictureBuilder Add(PictureCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        switch (command)
        {
            case PopCommand:
                if (depth == 0) throw new InvalidOperationException($"Picture '{name}': Pop without a matching push.");
                depth--;
                break;
            case PushTransformCommand or PushClipCommand or PushOpacityCommand:
                depth++;
                break;
        }
        commands.Add(command);
        return this;
    }

    // Fills and strokes of any shape.
    public PictureBuilder Fill(PictureShape shape, PicturePaint paint) => Add(new FillCommand(Own(shape), paint));
    public PictureBuilder Stroke(PictureShape shape, PicturePaint paint, StrokeStyle stroke) => Add(new StrokeCommand(Own(shape), paint, stroke));
    public PictureBuilder Stroke(PictureShape shape, PicturePaint paint, float width) => Stroke(shape, paint, new StrokeStyle(width));

    public PictureBuilder FillRect(float x, float y, float width, float height, PicturePaint paint, float cornerRadius = 0) =>
        Fill(new RectShape(x, y, width, height, cornerRadius), paint);
    public PictureBuilder StrokeRect(float x, float y, float width, float height, PicturePaint paint, float lineWidth, float cornerRadius = 0) =>
        Stroke(new RectShape(x, y, width, height, cornerRadius), paint, lineWidth);

    public PictureBuilder FillCircle(float cx, float cy, float radius, PicturePaint paint) => Fill(new CircleShape(new(cx, cy), radius), paint);
    public PictureBuilder StrokeCircle(float cx, float cy, float radius, PicturePaint paint, float lineWidth) =>
        Stroke(new CircleShape(new(cx, cy), radius), paint, lineWidth);

    public PictureBuilder FillEllipse(float cx, float cy, float rx, float ry, PicturePaint paint) => Fill(new EllipseShape(new(cx, cy), new(rx, ry)), paint);
    public PictureBuilder StrokeEllipse(float cx, float cy, float rx, float ry, PicturePaint paint, float lineWidth) =>
        Stroke(new EllipseShape(new(cx, cy), new(rx, ry)), paint, lineWidth);

    /// <summary>Closed polygon from x, y pairs: <c>FillPolygon(paint, 0,0, 10,0, 5,8)</c>.</summary>
    public PictureBuilder FillPolygon(PicturePaint paint, params float[] xy) => Fill(Polygon(xy), paint);

    public PictureBuilder FillPath(PicturePath path, PicturePaint paint) => Fill(new PathShape(path), paint);
    public PictureBuilder StrokePath(PicturePath path, PicturePaint paint, float lineWidth) => Stroke(new PathShape(path), paint, lineWidth);
    public PictureBuilder StrokePath(PicturePath path, PicturePaint paint, StrokeStyle stroke) => Stroke(new PathShape(path), paint, stroke);

    /// <summary>A straight line segment (round caps).</summary>
    public PictureBuilder Line(float x0, float y0, float x1, float y1, PicturePaint paint, float lineWidth) =>
        StrokePath(new PicturePath().MoveTo(x0, y0).LineTo(x1, y1), paint, lineWidth);

    /// <summary>Text with the point (<paramref name="anchorX"/>, <paramref name="anchorY"/>) of its box at (x, y); centred by default.</summary>
    public PictureBuilder Text(string text, float x, float y, TextStyle style, float anchorX = 0.5f, float anchorY = 0.5f) =>
        Add(new TextCommand(text ?? string.Empty, new(x, y), style ?? TextStyle.Default, new(anchorX, anchorY)));

    // State: transforms, clips and opacity layers.
    public PictureBuilder PushTransform(Matrix3x2 transform) => Add(new PushTransformCommand(transform));
    public PictureBuilder PushTranslate(float dx, float dy) => PushTransform(Matrix3x2.CreateTranslation(dx, dy));
    /// <summary>Rotation in degrees, clockwise on screen, about (cx, cy).</summary>
    public PictureBuilder PushRotate(float degrees, float cx, float cy) =>
        PushTransform(Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)));
    public PictureBuilder PushClip(PictureShape shape) => Add(new PushClipCommand(Own(shape)));
    public PictureBuilder PushOpacity(float opacity) => Add(new PushOpacityCommand(Math.Clamp(opacity, 0f, 1f)));
    public PictureBuilder Pop() => Add(PopCommand.Instance);

    /// <summary>Draws <paramref name="draw"/> under <paramref name="transform"/>, then pops it.</summary>
    public PictureBuilder Group(Matrix3x2 transform, Action<PictureBuilder> draw)
    {
        PushTransform(transform);
        draw(this);
        return Pop();
    }

    public Picture Build()
    {
        if (depth != 0) throw new InvalidOperationException($"Picture '{name}': {depth} push(es) without a Pop.");
        return new Picture(name, size, commands.ToArray());
    }

    private static PictureShape Own(PictureShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape is PathShape p) p.Path.Freeze();
        return shape;
    }

    private PolygonShape Polygon(float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0)
            throw new ArgumentException($"Picture '{name}': a polygon needs at least three x, y pairs, got {xy.Length} numbers.", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(points);
    }
}
