using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// A vector drawing recipe: commands in a design coordinate space of <see cref="Size"/> units
/// (x right, y down, origin top-left). The backend scales it to the pixel size it is drawn at.
/// Immutable once built (see <see cref="PictureBuilder"/>); the backend caches by instance.
/// </summary>
public sealed class Picture
{
    internal Picture(string name, Vector2 size, PictureCommand[] commands)
    {
        Name = name;
        Size = size;
        this.commands = commands;
    }

    private readonly PictureCommand[] commands;

    /// <summary>Stable name for logs and galleries ("icon.coin").</summary>
    public string Name { get; }
    /// <summary>Design size in units; the drawing's bounds.</summary>
    public Vector2 Size { get; }
    public IReadOnlyList<PictureCommand> Commands => commands;

    /// <summary>Width over height.</summary>
    public float Aspect => Size.Y > 0 ? Size.X / Size.Y : 1f;

    public override string ToString() => $"picture '{Name}' ({Size.X}x{Size.Y}, {commands.Length} commands)";
}
