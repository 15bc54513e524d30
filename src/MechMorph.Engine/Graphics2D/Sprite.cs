using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// A picture the interface shows: a plain colour, or a vector <see cref="Graphics2D.Picture"/> that the
/// backend rasterizes at the pixel size it is drawn at. Immutable; the backend caches textures per
/// (sprite's picture instance, pixel size), so build a sprite once and keep it.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Rgba color, Picture? picture)
    {
        Name = name;
        Color = color;
        Picture = picture;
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

    public static Sprite Solid(Rgba color, string? name = null) =>
        new(name ?? $"solid{color}", color, null);

    public static Sprite Of(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new(picture.Name, Rgba.White, picture);
    }

    public override string ToString() => IsSolid ? $"sprite '{Name}' ({Color})" : $"sprite '{Name}' ({Size.X}x{Size.Y})";
}
