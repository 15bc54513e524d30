using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// 1,000 copies of one small mesh (a 12-triangle cube): one by one as MeshRenderers through our
/// renderer, against one instanced draw through the persistent instance buffer (copying the
/// matrices in each frame). Goal: instanced at most 0.25x. Submit time only, as in render-draw.
/// </summary>
internal static class InstancedDrawBench
{
    private const int Count = 1000;
    private const int RasterizerDiscard = 0x8C89;

    public static void Run()
    {
        using var window = new BenchWindow();
        var scene = window.Host.Scene;
        var runtime = new GameRuntime(1);
        var world = RenderWorld.Of(runtime);
        BenchScene.AddCamera(runtime);
        var mesh = new MeshBuilder().Box(new Vector3(0.6f)).Build("piece");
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
        var (single, batched) = BenchWindow.Alternate(OneByOne, Instanced);
        BenchWindow.Report($"render-instanced: {Count} copies of a {mesh.TriangleCount}-triangle mesh, 1280x720, no MSAA",
            "one by one (MeshRenderers)", single, "instanced (persistent buffer)", batched, goal: 0.25);

        // The software renderer shades, clips and bins every vertex on the submitting thread, which
        // instancing cannot save. Rasteriser discard drops setup and binning, leaving vertex shading
        // and the per-draw cost, to show how much of the submit time is the renderer's geometry work.
        BenchWindow.Enable(RasterizerDiscard);
        var (singleVs, batchedVs) = BenchWindow.Alternate(OneByOne, Instanced, frames: 150);
        BenchWindow.Disable(RasterizerDiscard);
        BenchWindow.Report("  the same with rasteriser discard (vertex shading + draw calls only)",
            "one by one", singleVs, "instanced", batchedVs, goal: 0.25);
        var (single2, grouped) = BenchWindow.Alternate(OneByOne, Grouped, frames: 150);
        BenchWindow.Report("  MeshRenderers grouped automatically (same mesh and material, 24 or more)",
            "one by one", single2, "auto-grouped", grouped, goal: 0.25);
        double perDraw = (BenchWindow.Percentile(single, 0.5) - BenchWindow.Percentile(batched, 0.5)) / Count * 1000.0;
        Console.WriteLine($"  per-copy cost instancing removes: {perDraw:F2} us");
    }
}
