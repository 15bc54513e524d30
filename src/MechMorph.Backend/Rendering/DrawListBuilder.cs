using System.Numerics;
using MechMorph.Engine.Rendering;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Walks a <see cref="RenderWorld"/> once a frame and collects what to draw: picks the view, culls
/// every renderer against it and the sun's shadow volume, hands tiny pieces to the small-mesh
/// stream, and leaves opaque submeshes in gathering order and transparent ones back to front.
/// It draws nothing; the lists are reused from frame to frame so gathering allocates nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>Default view when no camera is enabled: above and behind the origin, looking at it.</summary>
    public static readonly Vector3 DefaultEye = new(0, 9, 16);

    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    private readonly BackToFront backToFront = new();
    private readonly Material fallbackMaterial = new("missing material", new Vector4(0.6f, 0.6f, 0.6f, 1f));

    public List<DrawItem> Opaque => opaque;
    /// <summary>Seen transparent submeshes, farthest first.</summary>
    public List<DrawItem> Transparent => transparent;
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Camera? Camera { get; private set; }
    public Vector3 Eye { get; private set; }
    /// <summary>Renderers skipped this frame: outside the view and casting no shadow into it (pieces the stream leaves out are not counted here).</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Gathers this frame's draws. <paramref name="shadows"/> (null when off) is aimed here, since
    /// which renderers cast into the view depends on where the map lies.
    /// </summary>
    public void Build(RenderWorld world, int width, int height, SceneLighting lighting, GpuMeshCache meshes,
        ShadowMap? shadows, SmallMeshBatch small)
    {
        PickView(world, width / (float)Math.Max(height, 1));
        var eye = Eye;
        opaque.Clear();
        transparent.Clear();
        Culled = 0;
        var view = ViewVolume.From(View * Projection);
        small.Aim(View * Projection, width, height);
        ViewVolume sunView = default;
        if (shadows != null)
        {
            shadows.Radius = float.IsFinite(lighting.ShadowRadius) ? Math.Clamp(lighting.ShadowRadius, 2f, 500f) : 28f;
            // Centre the map a little ahead of the eye, where the action is.
            Matrix4x4.Invert(View, out var cameraWorld);
            var forward = -new Vector3(cameraWorld.M31, cameraWorld.M32, cameraWorld.M33);
            shadows.Aim(eye + forward * shadows.Radius * 0.8f, lighting.SunDirection);
            sunView = ViewVolume.From(shadows.ViewProjection);
        }

        foreach (var r in world.renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || !r.IsActiveAndEnabled) continue;
            var shape = small.ShapeOf(mesh);
            if (shape.SubmeshCount == 0) continue;
            if (SmallMeshBatch.Takes(r, shape, shadows != null))
            {
                // A two-faced piece is culled by its footprint as the stream writes it, once per place and view.
                var pieceWorld = r.Transform.LocalToWorld;
                if (shape.Piece || view.Touches(Vector3.Transform(shape.BoundsCentre, pieceWorld), shape.BoundsRadius * MaxScale(pieceWorld)))
                    small.Add(mesh, shape, r.MaterialFor(0) ?? fallbackMaterial, pieceWorld);
                else Culled++;
                continue;
            }
            var gpu = meshes.Get(mesh);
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
                var item = new DrawItem(gpu, s, worldMatrix, material, first, count, casts, seen)
                {
                    Distance = Vector3.DistanceSquared(centre, eye),
                };
                if (material.Transparent)
                {
                    if (!seen) continue;
                    transparent.Add(item);
                }
                else opaque.Add(item);
            }
        }
        transparent.Sort(backToFront);
    }

    // A replay's free camera wins over the scene's camera; with neither, a fixed overview.
    private void PickView(RenderWorld world, float aspect)
    {
        Camera = world.ActiveCamera;
        if (world.ViewOverride is { } pose)
        {
            var eye = pose.Eye;
            var up = MathF.Abs(pose.Forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            View = Matrix4x4.CreateLookAt(eye, eye + pose.Forward, up);
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(pose.FieldOfView, 10f, 120f) * MathF.PI / 180f, aspect, 0.1f, 600f);
            Eye = eye;
        }
        else if (Camera != null)
        {
            View = Camera.ViewMatrix;
            Projection = Camera.ProjectionMatrix(aspect);
            Eye = Camera.Transform.Position + Camera.ShakeOffset;
        }
        else
        {
            Eye = DefaultEye;
            View = Matrix4x4.CreateLookAt(DefaultEye, Vector3.Zero, Vector3.UnitY);
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(55f * MathF.PI / 180f, aspect, 0.1f, 600f);
        }
    }

    // The longest axis of the matrix's scale, so a scaled sphere still holds the mesh.
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
    }
}
