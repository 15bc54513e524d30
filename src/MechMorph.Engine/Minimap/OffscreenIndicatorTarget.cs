using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.Minimap;

/// <summary>
/// Puts an arrow on the screen edge pointing towards its object while the object is off-screen.
/// Removing or destroying the component (or deactivating the object) takes the arrow away.
/// </summary>
public sealed class OffscreenIndicatorTarget : Component
{
    public Rgba Color { get; set; } = new(235, 64, 52);
    /// <summary>Arrow length in pixels at 1080 lines. Default 44.</summary>
    public float Size { get; set; } = 44f;
    /// <summary>Added to the object's position, metres (aim at a chest, not the feet). Default 1.5 m up.</summary>
    public System.Numerics.Vector3 Offset { get; set; } = new(0, 1.5f, 0);

    protected internal override void OnEnabled() => MinimapWorld.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => MinimapWorld.Of(Runtime).Remove(this);
}
