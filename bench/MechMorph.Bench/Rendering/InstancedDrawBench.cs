using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// 1,000 copies of one small mesh (a 12-triangle, 0.6 m cube, a shatter piece or coin at play
/// distance): one by one as MeshRenderers through our renderer, against one instanced draw through
/// the persistent instance buffer (copying the matrices in each frame). Both sides use the same
/// lighting shader features. Goal: instanced at most 0.25x, on CPU submit time as in render-draw.
///
/// Also printed, clearly apart: the whole frame (submit plus the rasteriser's work up to glFinish),
/// and, on a software renderer, how the instanced submit splits between the vertex stage and
/// triangle setup. A software renderer shades, clips, sets up and bins every triangle on the
/// submitting thread, per copy, whichever way the copies are drawn; instancing removes only the
/// per-draw cost.
/// </summary>
internal static class InstancedDrawBench
{
    private const int Count = 1000;
    private const float CubeSize = 0.6f; // metres
    private const int RasterizerDiscard = 0x8C89;

    public static void Run()
    {
        using var window = new BenchWindow();
        var scene = window.Host.Scene;
        var runtime = new GameRuntime(1);
        var world = RenderWorld.Of(runtime);
        BenchScene.AddCamera(runtime);
        var mesh = new MeshBuilder().Box(new Vector3(CubeSize)).Build("piece");
        var material = new Material("piece", Material.Rgb(0xD08030));
        var worlds = new Matrix4x4[Count];
        var renderers = new MeshRenderer[Count];
        // The instanced side draws into a scene of its own that holds only the camera.
        var bare = new GameRuntime(2);
        var bareWorld = RenderWorld.Of(bare);
        BenchScene.AddCamera(bare);
        for (int i = 0; i < Count; i++)
        {
            var o = runtime.CreateObject($"piece {i}");
            o.Transform.LocalPosition = BenchScene.Spot(i, Count);
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.7f, 0);
            renderers[i] = o.Add<MeshRenderer>();
            renderers[i].Mesh = mesh;
            renderers[i].Material = material;
            worlds[i] = o.Transform.LocalToWorld;
        }
        runtime.Step(1 / 60f);
        int w = window.Host.Width, h = window.Host.Height;
        var frameWorlds = new Matrix4x4[Count];

        void OneByOne()
        {
            scene.AutoInstanceThreshold = 0;
            scene.Prepare(world, w, h);
            scene.Begin3D();
            scene.DrawOpaque();
            scene.End3D();
            scene.EndFrame();
        }

        void Grouped()
        {
            scene.AutoInstanceThreshold = 24;
            scene.Prepare(world, w, h);
            scene.Begin3D();
            scene.DrawOpaque();
            scene.End3D();
            scene.EndFrame();
        }

        void Instanced()
        {
            scene.Prepare(bareWorld, w, h);
            scene.Begin3D();
            worlds.CopyTo(frameWorlds, 0);
            scene.Instances.Draw(mesh, material, frameWorlds);
            scene.End3D();
            scene.EndFrame();
        }

        OneByOne();
        Instanced();
        var (nearPx, farPx) = ScreenSize(scene.View * scene.Projection, worlds, CubeSize, h);
        Console.WriteLine($"render-instanced: {Count} copies of a {mesh.TriangleCount}-triangle mesh, {nearPx:F0} to {farPx:F0} px across on screen, 1280x720, no MSAA");
        Console.WriteLine($"  renderer: {window.RendererLabel}");
        var (single, batched) = BenchWindow.AlternateWhole(OneByOne, Instanced);
        BenchWindow.Report("  CPU submit time (the goal's figure)",
            "one by one (MeshRenderers)", single.Submit, "instanced (persistent buffer)", batched.Submit, goal: 0.25);
        Console.WriteLine("  whole frame: submit + rasterise to glFinish (not the goal: the fill is the same both ways)");
        double whole = BenchWindow.Compare("one by one", single.Whole, "instanced", batched.Whole);
        Console.WriteLine($"  ratio (median) {whole:F3}");

        // Rasteriser discard drops a software renderer's triangle setup and binning, leaving the
        // vertex stage (fetch, shade, clip) and the per-draw cost.
        BenchWindow.Enable(RasterizerDiscard);
        var (singleVs, batchedVs) = BenchWindow.Alternate(OneByOne, Instanced, frames: 150);
        BenchWindow.Disable(RasterizerDiscard);
        BenchWindow.Report("  the same with rasteriser discard (vertex stage + draw calls, no triangle setup)",
            "one by one", singleVs, "instanced", batchedVs, goal: 0.25);
        var (single2, grouped) = BenchWindow.Alternate(OneByOne, Grouped, frames: 150);
        BenchWindow.Report("  MeshRenderers grouped automatically (same mesh and material, 24 or more)",
            "one by one", single2, "auto-grouped", grouped, goal: 0.25);

        double Median(List<double> v) => BenchWindow.Percentile(v, 0.5);
        double perDraw = (Median(single.Submit) - Median(batched.Submit)) / Count * 1000.0;
        double perCopyVertex = Median(batchedVs) / Count * 1000.0;
        double perCopySetup = (Median(batched.Submit) - Median(batchedVs)) / Count * 1000.0;
        Console.WriteLine($"  per copy: {perDraw:F2} us of draw-call cost that instancing removes; {perCopyVertex:F2} us vertex stage + {perCopySetup:F2} us triangle setup it keeps");
        if (window.Host.SoftwareRenderer)
            Console.WriteLine($"  0.25x needs the kept geometry cost under a third of the per-draw cost; here it is {(perCopyVertex + perCopySetup) / Math.Max(perDraw, 1e-6):F1}x it.");
    }

    /// <summary>Largest and smallest on-screen size (pixels, vertically) of a copy, from its bounding diameter.</summary>
    private static (float Near, float Far) ScreenSize(Matrix4x4 viewProjection, Matrix4x4[] worlds, float size, int height)
    {
        float near = 0, far = float.MaxValue;
        float diameter = size * MathF.Sqrt(3);
        foreach (var m in worlds)
        {
            var clip = Vector4.Transform(new Vector4(m.Translation, 1), viewProjection);
            // Clip-space w is the view depth; the projection's M22 is 1 / tan(half the vertical view).
            float px = diameter * viewProjection.M22 / clip.W * height * 0.5f;
            near = MathF.Max(near, px);
            far = MathF.Min(far, px);
        }
        return (near, far);
    }
}
