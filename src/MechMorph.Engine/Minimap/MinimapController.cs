using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.Minimap;

public enum MinimapCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Which way is up on the map.</summary>
public enum MinimapOrientation
{
    /// <summary>World -Z (our north) is always up.</summary>
    NorthUp,
    /// <summary>The followed object's heading is always up; the world turns around it.</summary>
    PlayerUp,
}

/// <summary>
/// The HUD minimap: a rounded, dark translucent square in a screen corner showing the markers within
/// <see cref="WorldRadius"/> metres of the followed transform. The HUD hands it the active form with
/// <see cref="SetPlayer(Transform?)"/>. Map coordinates run -1..1, x to the right and y downwards,
/// (0, 0) at the centre; the backend scales them into the panel.
/// </summary>
public sealed class MinimapController : Component
{
    /// <summary>The transform the map centres on; null shows the map centred on the world origin.</summary>
    public Transform? Player { get; private set; }

    /// <summary>Metres from the centre to the panel's edge. Default 60.</summary>
    public float WorldRadius { get; set; } = 60f;
    public MinimapCorner Corner { get; set; } = MinimapCorner.TopRight;
    public MinimapOrientation Orientation { get; set; } = MinimapOrientation.PlayerUp;
    /// <summary>Panel side in pixels at 1080 lines; scaled with the window. Default 280.</summary>
    public float SizePixels { get; set; } = 280f;
    /// <summary>Gap to the screen edges in pixels at 1080 lines. Default 28.</summary>
    public float MarginPixels { get; set; } = 28f;
    public Rgba Background { get; set; } = new(14, 18, 26, 200);
    public Rgba Border { get; set; } = new(255, 255, 255, 46);
    /// <summary>Colour of the followed object's own arrow at the centre.</summary>
    public Rgba PlayerColor { get; set; } = new(255, 184, 28);

    public void SetPlayer(Transform? player) => Player = player;
    public void SetPlayer(SceneObject? player) => Player = player.Exists() ? player!.Transform : null;

    /// <summary>The followed position (or the origin when there is none or it was destroyed).</summary>
    public Vector3 Centre => Player.Exists() ? Player!.Position : Vector3.Zero;

    /// <summary>
    /// Where <paramref name="world"/> falls on the map (-1..1, y down). False when it is outside the
    /// map's circle of <see cref="WorldRadius"/>; then <paramref name="map"/> is the rim point towards it.
    /// </summary>
    public bool Project(Vector3 world, out Vector2 map)
    {
        Vector3 rel = world - Centre;
        Vector2 m = new(rel.X, rel.Z);
        if (Orientation == MinimapOrientation.PlayerUp && Player.Exists())
        {
            Vector2 f = Heading(Player!.Rotation);
            Vector2 r = new(-f.Y, f.X);
            m = new Vector2(Vector2.Dot(m, r), -Vector2.Dot(m, f));
        }
        float radius = WorldRadius > 0 && float.IsFinite(WorldRadius) ? WorldRadius : 1f;
        m /= radius;
        float length = m.Length();
        if (length <= 1f)
        {
            map = m;
            return true;
        }
        map = m / length;
        return false;
    }

    /// <summary>The screen angle (radians, clockwise from up) at which an object's forward points on the map.</summary>
    public float IconAngle(Quaternion rotation)
    {
        Vector2 f = Heading(rotation);
        float angle = MathF.Atan2(f.X, -f.Y);
        if (Orientation == MinimapOrientation.PlayerUp && Player.Exists())
        {
            Vector2 p = Heading(Player!.Rotation);
            angle -= MathF.Atan2(p.X, -p.Y);
        }
        return angle;
    }

    /// <summary>
    /// The panel in screen pixels for a window of <paramref name="width"/> by <paramref name="height"/>.
    /// With a UI rect on its object (laid out in a canvas), the panel is the largest square centred in
    /// that rect, so it scales and moves with the rest of the HUD; otherwise it hugs <see cref="Corner"/>.
    /// </summary>
    public (float X, float Y, float Size) PanelRect(int width, int height)
    {
        var rect = Object?.GetComponent<UI.UiRect>();
        if (rect is { Canvas: not null })
        {
            var r = rect.Rect;
            float side = MathF.Min(r.Width, r.Height);
            return (r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side);
        }
        float scale = height / 1080f;
        float size = SizePixels * scale, margin = MarginPixels * scale;
        float x = Corner is MinimapCorner.TopLeft or MinimapCorner.BottomLeft ? margin : width - margin - size;
        float y = Corner is MinimapCorner.TopLeft or MinimapCorner.TopRight ? margin : height - margin - size;
        return (x, y, size);
    }

    protected internal override void OnEnabled() => MinimapWorld.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => MinimapWorld.Of(Runtime).Remove(this);

    // Forward on the ground as map coordinates (x = world X, y = world Z).
    private static Vector2 Heading(Quaternion rotation)
    {
        Vector3 f = Vector3.Transform(-Vector3.UnitZ, rotation);
        Vector2 h = new(f.X, f.Z);
        return h.LengthSquared() < 1e-8f ? new Vector2(0, -1) : Vector2.Normalize(h);
    }
}
