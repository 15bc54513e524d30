using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Material = MechMorph.Engine.Rendering.Material;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// The frame's passes in their fixed order (sun shadow map, opaque, sky, transparent) and the GPU
/// state they share: the lighting shaders, the shadow map, this frame's shader constants and the
/// draw counters. Everything that draws a lit surface (one by one, instanced, streamed) sets its
/// state through here, so the shadow map is bound and unbound in one place.
/// </summary>
internal sealed class FrameSequence : IDisposable
{
    private readonly Log log;
    private readonly LitShader depth;
    // The lighting shader per (lit per corner, one shadow tap, instanced, shadows, fog), compiled when first needed.
    private readonly LitShader?[] variants = new LitShader?[32];
    private LitShader lit;
    private readonly SkyBackdrop sky;
    private readonly bool shadowCompare;
    private ShadowMap? shadows;
    private int shadowSize = 1024;
    private FrameSetup frame;
    private Material? lastMaterial;

    public FrameSequence(Log log, bool shadowsOn, int shadowSize)
    {
        this.log = log;
        // Shadow maps compare in hardware wherever the GL library can be reached for that setting.
        shadowCompare = GlNative.Available;
        lit = Variant(instanced: false, shadows: true, fog: true);
        InstancedShader = Variant(instanced: true, shadows: true, fog: true);
        CornerShader = Variant(instanced: false, shadows: true, fog: true, cornerLit: true);
        depth = new LitShader(instanced: false, depthOnly: true, shadowCompare: false, log);
        sky = new SkyBackdrop(log);
        this.shadowSize = Math.Clamp(shadowSize, 256, 4096);
        ShadowsEnabled = shadowsOn;
    }

    /// <summary>This frame's lighting shader, with shadows and fog as the frame has them.</summary>
    public LitShader Lit => lit;
    public LitShader InstancedShader { get; private set; }
    /// <summary>This frame's shader for pieces small on screen: lit once per corner.</summary>
    public LitShader CornerShader { get; private set; }

    private LitShader Variant(bool instanced, bool shadows, bool fog, bool cornerLit = false)
    {
        // One tap is only soft where the map compares and filters in hardware; a plain depth test stays at four.
        bool oneTap = shadows && shadowCompare && ShadowTaps == 1;
        int i = (cornerLit ? 16 : 0) | (oneTap ? 8 : 0) | (instanced ? 4 : 0) | (shadows ? 2 : 0) | (fog ? 1 : 0);
        return variants[i] ??= new LitShader(instanced, depthOnly: false, shadowCompare, log, shadows, fog, oneTap, cornerLit);
    }

    /// <summary>Filtered shadow lookups per pixel: 1, or 4 (anything else); takes effect from the next frame.</summary>
    public int ShadowTaps { get; set; } = 4;

    /// <summary>The sun's depth map, or null when shadows are off or unavailable.</summary>
    public ShadowMap? Shadows => shadows;
    public bool InFrame { get; private set; }
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public bool ShadowsEnabled
    {
        get => shadows != null;
        set
        {
            if (value == (shadows != null)) return;
            if (!value) { shadows!.Dispose(); shadows = null; return; }
            var map = new ShadowMap(ShadowSize);
            if (map.IsValid && depth.IsValid && map.Compares == shadowCompare) shadows = map;
            else
            {
                map.Dispose();
                log.Warning("Sun shadows are not available on this GPU; drawing without them.");
            }
        }
    }

    public int ShadowSize
    {
        get => shadowSize;
        set
        {
            int size = Math.Clamp(value, 256, 4096);
            if (size == shadowSize) return;
            shadowSize = size;
            if (shadows == null) return;
            ShadowsEnabled = false;
            ShadowsEnabled = true;
        }
    }

    /// <summary>Sets this frame's shader constants (after the shadow map was aimed) and zeroes the counters.</summary>
    public void BeginFrame(SceneLighting lighting, in Matrix4x4 viewProjection, Vector3 eye, bool fog)
    {
        DrawCalls = 0;
        Triangles = 0;
        frame = new FrameSetup
        {
            Lighting = lighting,
            ViewProjection = viewProjection,
            CameraPosition = eye,
            LightViewProjection = shadows?.ViewProjection ?? Matrix4x4.Identity,
            ShadowTexture = shadows?.Texture ?? 0,
            ShadowSize = shadows?.Size ?? 1,
            ShadowWorldTexel = shadows != null ? 2f * shadows.Radius / shadows.Size : 0f,
            Fog = fog,
        };
        lit = Variant(instanced: false, shadows != null, fog);
        InstancedShader = Variant(instanced: true, shadows != null, fog);
        CornerShader = Variant(instanced: false, shadows != null, fog, cornerLit: true);
    }

    public void CountDraw(int indices, int instances = 1)
    {
        DrawCalls++;
        Triangles += (long)(indices / 3) * instances;
    }

    /// <summary>Renders the shadow casters among <paramref name="opaque"/> into the sun's depth map.</summary>
    public void DrawShadows(List<DrawItem> opaque, int width, int height)
    {
        if (shadows == null) return;
        Rlgl.DrawRenderBatchActive();
        shadows.Begin();
        // Depth writes need the depth test on, which raylib leaves off outside its 3D mode.
        Rlgl.EnableDepthTest();
        depth.Enable();
        depth.SetFrame(frame with { ViewProjection = shadows.ViewProjection, ShadowTexture = 0 });
        Rlgl.DisableColorBlend();
        foreach (var item in opaque)
        {
            if (!item.CastsShadow) continue;
            depth.SetModel(item.World);
            if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            Rlgl.EnableVertexArray(item.Gpu.VertexArray);
            item.Gpu.Draw(item.First, item.Count);
            CountDraw(item.Count);
            if (item.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        shadows.End(width, height);
    }

    public void DrawSky() => sky.Draw(frame.Lighting, frame.ViewProjection, frame.CameraPosition);

    /// <summary>Sets rlgl's matrices to this frame's camera so raylib's own 3D drawing lines up.</summary>
    public void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        InFrame = true;
    }

    public void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        InFrame = false;
    }

    /// <summary>Opaque submeshes in the batcher's runs, then the streamed small pieces; blending off.</summary>
    public void DrawOpaque(List<DrawItem> opaque, DrawBatcher batcher)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var run in batcher.Plan(opaque))
        {
            if (run.Instanced) batcher.DrawGroup(opaque, run);
            else DrawList(opaque, run.From, run.To);
        }
        if (batcher.Small.HasItems)
        {
            // Many pieces make a long stretch of CPU work after the world's draws (placing and writing
            // them, then the renderer's own per-triangle setup). A software renderer rasterises only what
            // it was handed, so handing it the world first lets its threads fill the world's pixels while
            // this thread works through the pieces; with the whole frame sent at the end, the two took turns.
            if (batcher.Small.Count >= SmallMeshBatch.FlushBeforeAt) GlNative.Flush();
            batcher.Small.Draw(this, lit, CornerShader);
            Rlgl.DisableShader();
            UnbindShadowMap();
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>Back-to-front submeshes that test depth but do not write it, so each shows what lies behind.</summary>
    public void DrawTransparent(List<DrawItem> transparent)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawList(transparent, 0, transparent.Count);
        Rlgl.EnableDepthMask();
    }

    // One call per seen item; the material is set again only when it changes.
    private void DrawList(List<DrawItem> items, int from, int to)
    {
        if (from >= to) return;
        lit.Enable();
        ApplyFrame(lit);
        lastMaterial = null;
        for (int i = from; i < to; i++)
        {
            var item = items[i];
            if (!item.Seen) continue;
            if (!ReferenceEquals(item.Material, lastMaterial))
            {
                if (lastMaterial != null) RestoreMaterialState(lastMaterial);
                lit.SetMaterial(item.Material);
                ApplyMaterialState(item.Material);
                lastMaterial = item.Material;
            }
            lit.SetModel(item.World);
            Rlgl.EnableVertexArray(item.Gpu.VertexArray);
            item.Gpu.Draw(item.First, item.Count);
            CountDraw(item.Count);
        }
        if (lastMaterial != null) RestoreMaterialState(lastMaterial);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        UnbindShadowMap();
    }

    public void ApplyFrame(LitShader shader) => shader.SetFrame(frame);

    public static void ApplyMaterialState(Material m)
    {
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    public static void RestoreMaterialState(Material m)
    {
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void UnbindShadowMap()
    {
        if (frame.ShadowTexture == 0) return;
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        shadows?.Dispose();
        sky.Dispose();
        foreach (var v in variants) v?.Dispose();
        depth.Dispose();
    }
}
