using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.Minimap;

/// <summary>The shape a marker is drawn with on the minimap.</summary>
public enum MinimapIcon { Dot, Square, Diamond, Arrow, Star }

/// <summary>
/// Shows its object on the minimap. Switching <see cref="IsActive"/> off hides the marker while the
/// object lives on (a dead character's marker goes out this way).
/// </summary>
public sealed class MinimapMarker : Component
{
    public Rgba Color { get; set; } = new(235, 64, 52);
    public MinimapIcon Icon { get; set; } = MinimapIcon.Dot;
    /// <summary>Icon size in pixels at 1080 lines; scaled with the window. Default 12.</summary>
    public float Size { get; set; } = 12f;
    /// <summary>Shown at all; the object's own activity also counts. Default true.</summary>
    public bool IsActive { get; set; } = true;
    /// <summary>Turn the icon with the object's heading (arrows). Default false.</summary>
    public bool RotateWithObject { get; set; }
    /// <summary>Keep it on the map's rim while out of range, instead of hiding it. Default false.</summary>
    public bool StickToEdge { get; set; }
    /// <summary>Drawn above markers of lower layers (the player's own arrow is highest). Default 0.</summary>
    public int Layer { get; set; }

    protected internal override void OnEnabled() => MinimapWorld.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => MinimapWorld.Of(Runtime).Remove(this);
}
