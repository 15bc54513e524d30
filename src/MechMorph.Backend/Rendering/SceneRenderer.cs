using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/>: sun shadow map, sky, opaque submeshes, then
/// transparent ones back to front, all through the one lighting shader. The host calls the steps
/// in order each frame and fits its draw passes between them.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly Log log;
    private readonly LitShader lit, depth;
    private readonly SkyBackdrop sky;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly BackToFront backToFront = new();
    private readonly SmallMeshBatch small = new();
    private ulong[] batchKeys = new ulong[256];
    private int[] batchOrder = new int[256];
    private DrawItem[] batchScratch = new DrawItem[256];
    private Matrix4x4[] groupWorlds = new Matrix4x4[256];
    private readonly Material fallbackMaterial = new("missing material", new Vector4(0.6f, 0.6f, 0.6f, 1f));
    private ShadowMap? shadows;
    private readonly bool shadowCompare;
    private FrameSetup frame;
    private Material? lastMaterial;

    public SceneRenderer(Log log, bool shadowsOn, int shadowSize)
    {
        this.log = log;
        // Shadow maps compare in hardware wherever the GL library can be reached for that setting.
        shadowCompare = GlNative.Available;
        if (Host.RaylibHost.IsSoftware(GlNative.RendererName()) && NativeHeapTuning.KeepFreedHeapForReuse())
            log.Info("Software renderer: freed native heap kept for reuse between frames.");
        lit = new LitShader(instanced: false, depthOnly: false, shadowCompare, log);
        InstancedShader = new LitShader(instanced: true, depthOnly: false, shadowCompare, log);
        depth = new LitShader(instanced: false, depthOnly: true, shadowCompare: false, log);
        sky = new SkyBackdrop(log);
        Meshes = new GpuMeshCache();
        Instances = new InstancedBatch(this);
        this.shadowSize = Math.Clamp(shadowSize, 256, 4096);
        ShadowsEnabled = shadowsOn;
    }

    public GpuMeshCache Meshes { get; }
    public InstancedBatch Instances { get; }
    internal LitShader InstancedShader { get; }
    internal LitShader Lit => lit;

    /// <summary>Sun shadows from a depth map; off falls back to unshadowed sunlight.</summary>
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

    /// <summary>Side of the sun's shadow map in texels; a change while shadows are on makes a new map.</summary>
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
    private int shadowSize = 1024;

    /// <summary>Distance fog on (default) or off.</summary>
    public bool FogEnabled { get; set; } = true;
    public bool InFrame { get; private set; }
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Camera? Camera { get; private set; }
    public int OpaqueCount => opaque.Count;
    /// <summary>Renderers skipped this frame: outside the view and casting no shadow into it.</summary>
    public int Culled { get; private set; }
    public int TransparentCount => transparent.Count;
    /// <summary>Draw calls this frame so far (shadow map, scene meshes, instanced copies; not the 2D batch).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles those draw calls submitted.</summary>
    public long Triangles { get; private set; }

    internal void CountDraw(int indices, int instances = 1)
    {
        DrawCalls++;
        Triangles += (long)(indices / 3) * instances;
    }

    /// <summary>Default view when no camera is enabled: above and behind the origin, looking at it.</summary>
    public static readonly Vector3 DefaultEye = new(0, 9, 16);

    /// <summary>Picks the camera and gathers this frame's draws.</summary>
    public void Prepare(RenderWorld world, int width, int height)
    {
        float aspect = width / (float)Math.Max(height, 1);
        Camera = world.ActiveCamera;
        Vector3 eye;
        if (world.ViewOverride is { } pose)
        {
            eye = pose.Eye;
            var up = MathF.Abs(pose.Forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            View = Matrix4x4.CreateLookAt(eye, eye + pose.Forward, up);
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(pose.FieldOfView, 10f, 120f) * MathF.PI / 180f, aspect, 0.1f, 600f);
        }
        else if (Camera != null)
        {
            View = Camera.ViewMatrix;
            Projection = Camera.ProjectionMatrix(aspect);
            eye = Camera.Transform.Position + Camera.ShakeOffset;
        }
        else
        {
            eye = DefaultEye;
            View = Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, aspect, 0.1f, 600f);
        }

        opaque.Clear();
        transparent.Clear();
        Culled = 0;
        DrawCalls = 0;
        Triangles = 0;
        var lighting = world.Lighting ?? new SceneLighting();
        var viewProjection = View * Projection;
        var view = ViewVolume.From(viewProjection);
        Matrix4x4 lightViewProjection = Matrix4x4.Identity;
        ViewVolume sunView = default;
        if (shadows != null)
        {
            shadows.Radius = float.IsFinite(lighting.ShadowRadius) ? Math.Clamp(lighting.ShadowRadius, 2f, 500f) : 28f;
            // Centre the map a little ahead of the eye, where the action is.
            Matrix4x4.Invert(View, out var cameraWorld);
            var forward = -new Vector3(cameraWorld.M31, cameraWorld.M32, cameraWorld.M33);
            shadows.Aim(eye + forward * shadows.Radius * 0.8f, lighting.SunDirection);
            lightViewProjection = shadows.ViewProjection;
            sunView = ViewVolume.From(lightViewProjection);
        }

        small.BeginFrame();
        foreach (var r in world.renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.SubmeshCount == 0 || !r.IsActiveAndEnabled) continue;
            if (SmallMeshBatch.Takes(r, mesh, shadows != null))
            {
                var pieceWorld = r.Transform.LocalToWorld;
                var (min, max) = mesh.Bounds;
                if (view.Touches(Vector3.Transform((min + max) * 0.5f, pieceWorld), (max - min).Length() * 0.5f * MaxScale(pieceWorld)))
                    small.Add(mesh, r.MaterialFor(0) ?? fallbackMaterial, pieceWorld);
                else Culled++;
                continue;
            }
            var gpu = Meshes.Get(mesh);
            var worldMatrix = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(gpu.BoundsCentre, worldMatrix);
            float radius = gpu.BoundsRadius * MaxScale(worldMatrix);
            bool seen = view.Touches(centre, radius);
            bool casts = r.CastShadows && shadows != null && sunView.Touches(centre, radius);
            if (!seen && !casts) { Culled++; continue; }
            for (int s = 0; s < gpu.Ranges.Length; s++)
            {
                var (first, count) = gpu.Ranges[s];
                if (count == 0) continue;
                var material = r.MaterialFor(s) ?? fallbackMaterial;
                var item = new DrawItem(gpu, s, worldMatrix, material, first, count, casts, seen);
                if (material.Transparent)
                {
                    if (!seen) continue;
                    item.Distance = Vector3.DistanceSquared(centre, eye);
                    transparent.Add(item);
                }
                else opaque.Add(item);
            }
        }
        transparent.Sort(backToFront);

        frame = new FrameSetup
        {
            Lighting = lighting,
            ViewProjection = viewProjection,
            CameraPosition = eye,
            LightViewProjection = lightViewProjection,
            ShadowTexture = shadows?.Texture ?? 0,
            ShadowSize = shadows?.Size ?? 1,
            ShadowWorldTexel = shadows != null ? 2f * shadows.Radius / shadows.Size : 0f,
            Fog = FogEnabled,
        };
        Instances.BeginFrame();
    }

    /// <summary>Renders shadow casters into the sun's depth map. Outside the 3D view, before the sky.</summary>
    public void DrawShadows(int width, int height)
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
    public void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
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

    /// <summary>
    /// Renderers sharing a mesh and material draw as one instanced call when at least this many
    /// are in view (default 24; 0 turns grouping off).
    /// </summary>
    public int AutoInstanceThreshold { get; set; } = 24;
    public int AutoInstancedGroups { get; private set; }

    public void DrawOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        AutoInstancedGroups = 0;
        if (AutoInstanceThreshold <= 0 || opaque.Count < AutoInstanceThreshold)
        {
            DrawList(opaque, 0, opaque.Count);
        }
        else
        {
            // Runs of one mesh range and material: long runs go instanced, the rest one by one.
            SortIntoBatches();
            int start = 0, i = 0;
            while (i < opaque.Count)
            {
                int j = i + 1;
                while (j < opaque.Count && SameBatch(opaque[i], opaque[j])) j++;
                if (j - i >= AutoInstanceThreshold && opaque[i].Seen)
                {
                    DrawList(opaque, start, i);
                    DrawGroup(i, j);
                    start = j;
                }
                i = j;
            }
            DrawList(opaque, start, opaque.Count);
        }
        if (small.HasItems)
        {
            lit.Enable();
            ApplyFrame(lit);
            small.Draw(this, lit);
            Rlgl.DisableShader();
            UnbindShadowMap();
        }
        Rlgl.EnableColorBlend();
    }

    // The longest axis of the matrix's scale, so a scaled sphere still holds the mesh.
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    public void DrawTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawList(transparent, 0, transparent.Count);
        Rlgl.EnableDepthMask();
    }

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

    internal void ApplyFrame(LitShader shader) => shader.SetFrame(frame);

    internal void ApplyMaterialState(Material m)
    {
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    internal void RestoreMaterialState(Material m)
    {
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    internal void UnbindShadowMap()
    {
        if (frame.ShadowTexture == 0) return;
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void EndFrame() => Meshes.EndFrame();

    public void Dispose()
    {
        small.Dispose();
        Instances.Dispose();
        Meshes.Dispose();
        shadows?.Dispose();
        sky.Dispose();
        lit.Dispose();
        InstancedShader.Dispose();
        depth.Dispose();
    }

    private struct DrawItem(GpuMesh gpu, int submesh, Matrix4x4 world, Material material, int first, int count, bool castsShadow, bool seen)
    {
        public readonly GpuMesh Gpu = gpu;
        public readonly int Submesh = submesh;
        public readonly Matrix4x4 World = world;
        public readonly Material Material = material;
        public readonly int First = first, Count = count;
        public readonly bool CastsShadow = castsShadow;
        /// <summary>In the camera's view (it may be gathered only to cast a shadow into it).</summary>
        public readonly bool Seen = seen;
        public float Distance;
    }

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
    }
}
