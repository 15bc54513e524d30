using MechMorph.Backend.Minimap;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Minimap;
using Raylib_cs;

namespace MechMorph.Backend.Minimap;

/// <summary>Draws an arrow on the screen edge for every off-screen indicator target, seen from the drawing camera.</summary>
public sealed class OffscreenIndicatorDrawPass : IDrawPass
{
    private readonly List<OffscreenIndicator> found = new(32);

    public DrawPhase Phase => DrawPhase.Screen;
    public int Order => -9;

    /// <summary>Gap between the arrows and the screen edge, pixels at 1080 lines. Default 48.</summary>
    public float MarginPixels { get; set; } = 48f;

    public void Draw(DrawContext context)
    {
        if (context.Camera == null) return;
        float scale = context.Height / 1080f;
        found.Clear();
        OffscreenIndicators.Collect(MinimapWorld.Of(context.Runtime), context.Camera, context.Width, context.Height, MarginPixels * scale, found);
        var outline = new Color(8, 10, 14, 190);
        foreach (var a in found)
        {
            float size = a.Target.Size * scale;
            var fill = Shapes2D.ToColor(a.Target.Color);
            Shapes2D.Dot(a.Position, size * 0.22f, fill, outline);
            var d = new System.Numerics.Vector2(MathF.Sin(a.Angle), -MathF.Cos(a.Angle));
            Shapes2D.Arrow(a.Position + d * size * 0.55f, a.Angle, size * 0.8f, fill, outline);
        }
    }
}
