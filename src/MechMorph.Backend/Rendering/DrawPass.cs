using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Backend.Rendering;

/// <summary>When a pass draws within a frame.</summary>
public enum DrawPhase
{
    /// <summary>Inside the 3D view, after opaque scene meshes (particles, debris, trails).</summary>
    World,
    /// <summary>Inside the 3D view, after everything opaque, alpha-blended (effects, health bars in the world).</summary>
    WorldTransparent,
    /// <summary>On top of the 3D view in screen pixels (HUD, minimap, UI canvases, ad overlays).</summary>
    Screen,
}

/// <summary>Something the window backend draws every frame besides the scene's mesh renderers.</summary>
public interface IDrawPass
{
    DrawPhase Phase { get; }
    /// <summary>Lower draws first within a phase.</summary>
    int Order { get; }
    void Draw(DrawContext context);
}

/// <summary>What a pass knows about the frame being drawn.</summary>
public sealed class DrawContext
{
    public required GameRuntime Runtime { get; init; }
    /// <summary>Render size in pixels (the window's, or the framebuffer's on high-DPI screens).</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public Camera? Camera { get; set; }
    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;
    /// <summary>Lit instanced drawing for World and WorldTransparent passes; null in headless runs.</summary>
    public InstancedBatch? Instances { get; set; }
}
