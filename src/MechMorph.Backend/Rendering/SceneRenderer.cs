using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Camera = MechMorph.Engine.Rendering.Camera;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/>: sun shadow map, sky, opaque submeshes, then
/// transparent ones back to front, all through the one lighting shader. The host calls the steps
/// in order each frame and fits its draw passes between them. A facade: the
/// <see cref="DrawListBuilder"/> gathers and culls, the <see cref="DrawBatcher"/> groups, the
/// <see cref="FrameSequence"/> draws the passes.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly DrawListBuilder lists = new();
    private readonly FrameSequence sequence;
    private readonly DrawBatcher batcher;

    public SceneRenderer(Log log, bool shadowsOn, int shadowSize)
    {
        if (Host.RaylibHost.IsSoftware(GlNative.RendererName()) && NativeHeapTuning.KeepFreedHeapForReuse())
            log.Info("Software renderer: freed native heap kept for reuse between frames.");
        sequence = new FrameSequence(log, shadowsOn, shadowSize);
        Meshes = new GpuMeshCache();
        Instances = new InstancedBatch(sequence, Meshes);
        batcher = new DrawBatcher(Instances);
    }

    public GpuMeshCache Meshes { get; }
    public InstancedBatch Instances { get; }
    internal LitShader InstancedShader => sequence.InstancedShader;
    internal LitShader Lit => sequence.Lit;

    /// <summary>Sun shadows from a depth map; off falls back to unshadowed sunlight.</summary>
    public bool ShadowsEnabled { get => sequence.ShadowsEnabled; set => sequence.ShadowsEnabled = value; }

    /// <summary>Side of the sun's shadow map in texels; a change while shadows are on makes a new map.</summary>
    public int ShadowSize { get => sequence.ShadowSize; set => sequence.ShadowSize = value; }

    /// <summary>Filtered shadow lookups per pixel: 1, or 4 for softer edges (anything else counts as 4).</summary>
    public int ShadowTaps { get => sequence.ShadowTaps; set => sequence.ShadowTaps = value; }

    /// <summary>The view has one sample per pixel (no multisampling), so pieces between pixel centres can be left out.</summary>
    public bool SingleSampled { get => batcher.Small.SingleSampled; set => batcher.Small.SingleSampled = value; }

    /// <summary>Pieces left out in the last frame as covering no pixel centre, and those lit per corner.</summary>
    public int HiddenPieces => batcher.Small.Hidden;
    public int CornerLitPieces => batcher.Small.CornerLit;

    /// <summary>Distance fog on (default) or off.</summary>
    public bool FogEnabled { get; set; } = true;
    public bool InFrame => sequence.InFrame;
    public Matrix4x4 View => lists.View;
    public Matrix4x4 Projection => lists.Projection;
    public Camera? Camera => lists.Camera;
    public int OpaqueCount => lists.Opaque.Count;
    /// <summary>Renderers skipped this frame: outside the view and casting no shadow into it.</summary>
    public int Culled => lists.Culled;
    public int TransparentCount => lists.Transparent.Count;
    /// <summary>Draw calls this frame so far (shadow map, scene meshes, instanced copies; not the 2D batch).</summary>
    public int DrawCalls => sequence.DrawCalls;
    /// <summary>Triangles those draw calls submitted.</summary>
    public long Triangles => sequence.Triangles;

    /// <summary>Default view when no camera is enabled: above and behind the origin, looking at it.</summary>
    public static Vector3 DefaultEye => DrawListBuilder.DefaultEye;

    /// <summary>
    /// Renderers sharing a mesh and material draw as one instanced call when at least this many
    /// are in view (default 24; 0 turns grouping off).
    /// </summary>
    public int AutoInstanceThreshold { get => batcher.AutoInstanceThreshold; set => batcher.AutoInstanceThreshold = value; }
    public int AutoInstancedGroups => batcher.AutoInstancedGroups;
    /// <summary>Times the small pieces' stream was sent to the GPU (not in frames where it matched the last).</summary>
    public int PieceStreamUploads => batcher.Small.Uploads;

    /// <summary>Picks the camera and gathers this frame's draws.</summary>
    public void Prepare(RenderWorld world, int width, int height)
    {
        var lighting = world.Lighting ?? new SceneLighting();
        batcher.BeginFrame();
        lists.Build(world, width, height, lighting, Meshes, sequence.Shadows, batcher.Small);
        sequence.BeginFrame(lighting, lists.View * lists.Projection, lists.Eye, FogEnabled);
    }

    /// <summary>Renders shadow casters into the sun's depth map. Outside the 3D view, before the sky.</summary>
    public void DrawShadows(int width, int height) => sequence.DrawShadows(lists.Opaque, width, height);

    public void DrawSky() => sequence.DrawSky();

    /// <summary>Sets rlgl's matrices to this frame's camera so raylib's own 3D drawing lines up.</summary>
    public void Begin3D() => sequence.Begin3D(lists.View, lists.Projection);

    public void End3D() => sequence.End3D();

    public void DrawOpaque() => sequence.DrawOpaque(lists.Opaque, batcher);

    public void DrawTransparent() => sequence.DrawTransparent(lists.Transparent);

    internal void ApplyFrame(LitShader shader) => sequence.ApplyFrame(shader);

    public void EndFrame() => Meshes.EndFrame();

    public void Dispose()
    {
        batcher.Dispose();
        Instances.Dispose();
        Meshes.Dispose();
        sequence.Dispose();
    }
}
