using System.Numerics;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Core;
using MechMorph.Engine.Minimap;
using Raylib_cs;

namespace MechMorph.Backend.Minimap;

/// <summary>
/// Draws each enabled minimap in its HUD corner: a rounded dark translucent panel with faint range
/// rings, a north tick, the active markers within range (or on the rim when they stick to it), and the
/// followed player's arrow at the centre. Screen phase, above the 3D view. No allocation per frame.
/// </summary>
public sealed class MinimapDrawPass : IDrawPass
{
    public DrawPhase Phase => DrawPhase.Screen;
    /// <summary>Below the UI canvases, so menus and panels cover the map.</summary>
    public int Order => -10;

    public void Draw(DrawContext context)
    {
        var world = MinimapWorld.Of(context.Runtime);
        var maps = world.Maps;
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].IsActiveAndEnabled) DrawMap(maps[i], world, context.Width, context.Height);
    }

    private static void DrawMap(MinimapController map, MinimapWorld world, int width, int height)
    {
        var (x, y, size) = map.PanelRect(width, height);
        float scale = height / 1080f;
        var panel = new Rectangle(x, y, size, size);
        Raylib.DrawRectangleRounded(panel, 0.16f, 10, Shapes2D.ToColor(map.Background));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.16f, 10, MathF.Max(1f, 2f * scale), Shapes2D.ToColor(map.Border));

        Vector2 centre = new(x + size * 0.5f, y + size * 0.5f);
        float radius = size * 0.5f - 10f * scale;
        var ring = Shapes2D.ToColor(map.Border, 0.7f);
        Raylib.DrawCircleLinesV(centre, radius * 0.5f, ring);
        Raylib.DrawCircleLinesV(centre, radius, ring);
        Raylib.DrawLineV(centre - new Vector2(radius, 0), centre + new Vector2(radius, 0), Shapes2D.ToColor(map.Border, 0.4f));
        Raylib.DrawLineV(centre - new Vector2(0, radius), centre + new Vector2(0, radius), Shapes2D.ToColor(map.Border, 0.4f));

        // North tick on the rim: straight up on a north-up map, turning on a player-up one.
        map.Project(map.Centre - Vector3.UnitZ * map.WorldRadius * 0.5f, out var n);
        n = n.LengthSquared() > 1e-8f ? Vector2.Normalize(n) : new Vector2(0, -1);
        float north = MathF.Atan2(n.X, -n.Y);
        Shapes2D.Arrow(centre + n * (radius + 1f * scale), north, 14f * scale, new Color(235, 235, 235, 230), new Color(0, 0, 0, 150));

        var outline = new Color(8, 10, 14, 200);
        for (int pass = 0; pass < 2; pass++)
        {
            var markers = world.Markers;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (!m.IsActive || !m.IsActiveAndEnabled || (m.Layer > 0) != (pass == 1)) continue;
                if (map.Player.Exists() && m.Transform == map.Player) continue;
                bool inside = map.Project(m.Transform.Position, out var p);
                if (!inside && !m.StickToEdge) continue;
                Vector2 at = centre + p * radius;
                float s = m.Size * scale * 0.5f;
                var fill = Shapes2D.ToColor(m.Color, inside ? 1f : 0.75f);
                float angle = m.RotateWithObject ? map.IconAngle(m.Transform.Rotation) : 0f;
                switch (m.Icon)
                {
                    case MinimapIcon.Square: Shapes2D.Polygon(at, 4, s * 1.2f, 45f + angle * 180f / MathF.PI, fill, outline); break;
                    case MinimapIcon.Diamond: Shapes2D.Polygon(at, 4, s * 1.3f, angle * 180f / MathF.PI, fill, outline); break;
                    case MinimapIcon.Arrow: Shapes2D.Arrow(at, angle, s * 2.4f, fill, outline); break;
                    case MinimapIcon.Star: Shapes2D.Star(at, s * 1.5f, angle, fill, outline); break;
                    default: Shapes2D.Dot(at, s, fill, outline); break;
                }
            }
        }

        if (map.Player.Exists())
        {
            float heading = map.Orientation == MinimapOrientation.PlayerUp ? 0f : map.IconAngle(map.Player!.Rotation);
            Shapes2D.Arrow(centre, heading, 22f * scale, Shapes2D.ToColor(map.PlayerColor), outline);
        }
    }
}
