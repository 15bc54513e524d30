using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>One step of a <see cref="Picture"/>. Coordinates are design units.</summary>
public abstract record PictureCommand;

/// <summary>Paints the inside of a shape.</summary>
public sealed record FillCommand(PictureShape Shape, PicturePaint Paint) : PictureCommand;

/// <summary>Paints a line along a shape's outline, centred on it.</summary>
public sealed record StrokeCommand(PictureShape Shape, PicturePaint Paint, StrokeStyle Stroke) : PictureCommand;

/// <summary>
/// Draws text (shaped, with font fallback) so that the point <see cref="Anchor"/> of its layout box
/// (0,0 top-left .. 1,1 bottom-right; 0.5,0.5 centre) lands on <see cref="Position"/>.
/// The style's lengths are design units.
/// </summary>
public sealed record TextCommand(string Text, Vector2 Position, TextStyle Style, Vector2 Anchor) : PictureCommand;

/// <summary>Multiplies a transform onto the current one until the matching <see cref="PopCommand"/>.</summary>
public sealed record PushTransformCommand(Matrix3x2 Transform) : PictureCommand;

/// <summary>Restricts drawing to a shape (anti-aliased) until the matching <see cref="PopCommand"/>.</summary>
public sealed record PushClipCommand(PictureShape Shape) : PictureCommand;

/// <summary>Draws everything up to the matching <see cref="PopCommand"/> as one layer at this opacity (0..1).</summary>
public sealed record PushOpacityCommand(float Opacity) : PictureCommand;

/// <summary>Undoes the latest push.</summary>
public sealed record PopCommand : PictureCommand
{
    public static PopCommand Instance { get; } = new();
}
