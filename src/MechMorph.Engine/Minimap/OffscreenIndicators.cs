using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Engine.Minimap;

/// <summary>One arrow to draw: where on the screen edge (pixels), which way it points, and for whom.</summary>
public readonly record struct OffscreenIndicator(OffscreenIndicatorTarget Target, Vector2 Position, float Angle);

/// <summary>Finds where the off-screen arrows go.</summary>
public static class OffscreenIndicators
{
    /// <summary>
    /// For a world point seen by <paramref name="camera"/> on a <paramref name="width"/>×<paramref name="height"/>
    /// screen: false while it is on-screen (inside the margin); otherwise true, with the arrow's position on
    /// the rectangle inset by <paramref name="margin"/> pixels and its angle (radians, clockwise from
    /// screen-up) pointing towards the point. Points behind the camera point the way one would turn.
    /// </summary>
    public static bool TryPlace(Camera camera, Vector3 world, float width, float height, float margin, out Vector2 position, out float angle)
    {
        position = default;
        angle = 0;
        if (width <= 2 * margin || height <= 2 * margin) return false;
        Vector3 s = camera.WorldToScreen(world, width, height);
        Vector2 centre = new(width * 0.5f, height * 0.5f);
        bool inFront = s.Z > 0;
        if (inFront && s.X >= margin && s.X <= width - margin && s.Y >= margin && s.Y <= height - margin) return false;

        Vector2 dir;
        if (inFront) dir = new Vector2(s.X, s.Y) - centre;
        else
        {
            // Behind: project onto the camera's own axes so the arrow shows the shorter turn.
            Vector3 local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
            dir = new Vector2(local.X, -local.Y);
            if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, 1);
        }
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, 1);
        dir = Vector2.Normalize(dir);

        float halfW = centre.X - margin, halfH = centre.Y - margin;
        float tx = MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.PositiveInfinity;
        position = centre + dir * MathF.Min(tx, ty);
        angle = MathF.Atan2(dir.X, -dir.Y);
        return true;
    }

    /// <summary>Adds an arrow for every registered target that is off-screen. No allocation beyond the list's growth.</summary>
    public static void Collect(MinimapWorld world, Camera camera, float width, float height, float margin, List<OffscreenIndicator> into)
    {
        var targets = world.Indicators;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.IsDestroyed || !t.IsActiveAndEnabled) continue;
            if (TryPlace(camera, t.Transform.Position + t.Offset, width, height, margin, out var p, out float a))
                into.Add(new OffscreenIndicator(t, p, a));
        }
    }
}
