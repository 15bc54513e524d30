using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// A picture the interface shows: a plain colour, or a vector <see cref="Graphics2D.Picture"/> that the
/// backend rasterizes at the pixel size it is drawn at. Immutable; the backend caches textures per
/// (sprite's picture instance, pixel size), so build a sprite once and keep it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Rgba color, Picture? picture, Vector4 border)
    {
        Name = name;
        Color = color;
        Picture = picture;
        Border = border;
    }

    /// <summary>Stable name for logs and look-ups ("icon.coin", "avatar.3").</summary>
    public string Name { get; }
    /// <summary>The fill of a plain-colour sprite; white for a picture sprite (tint it in the image instead).</summary>
    public Rgba Color { get; }
    /// <summary>The recipe, or null for a plain-colour sprite.</summary>
    public Picture? Picture { get; }
    public bool IsSolid => Picture == null;

    /// <summary>Design size: the picture's, or 1 x 1 for a plain colour.</summary>
    public Vector2 Size => Picture?.Size ?? Vector2.One;

    /// <summary>
    /// Nine-slice insets (left, top, right, bottom) in design units: those margins keep their size
    /// when the sprite is stretched (rounded panels). Zero = stretch the whole picture.
    /// </summary>
    public Vector4 Border { get; }

    public static Sprite Solid(Rgba color, string? name = null) =>
        new(name ?? $"solid{color}", color, null, Vector4.Zero);

    public static Sprite Of(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new(picture.Name, Rgba.White, picture, Vector4.Zero);
    }

    /// <summary>A stretchable picture whose margins stay put; insets in design units.</summary>
    public static Sprite Sliced(Picture picture, float left, float top, float right, float bottom)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new(picture.Name, Rgba.White, picture, new Vector4(left, top, right, bottom));
    }

    public override string ToString() => IsSolid ? $"sprite '{Name}' ({Color})" : $"sprite '{Name}' ({Size.X}x{Size.Y})";
}
