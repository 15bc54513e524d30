using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// 500 props through scene objects and MeshRenderers (our renderer: gather, sort into lists,
/// per-draw uniforms) against a bare raylib DrawMesh loop over the same meshes, materials and
/// shader with precomputed matrices. Goal: at most 1.2x. Both sides are timed from the first
/// call to the last submit; the batch flush and glFinish that follow are not timed.
/// </summary>
internal static class SceneDrawBench
{
    private const int Count = 500;

    public static void Run()
    {
        using var window = new BenchWindow();
        var scene = window.Host.Scene;
        var runtime = new GameRuntime(1);
        var world = RenderWorld.Of(runtime);
        BenchScene.AddCamera(runtime);
        var meshes = BenchScene.Props();
        var materials = BenchScene.Materials(10);
        var objects = new (int Mesh, int Material, Matrix4x4 World)[Count];
        int triangles = 0;
        for (int i = 0; i < Count; i++)
        {
            var o = runtime.CreateObject($"prop {i}");
            o.Transform.LocalPosition = BenchScene.Spot(i, Count);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            var r = o.Add<MeshRenderer>();
            r.Mesh = meshes[i % meshes.Length];
            r.Material = materials[i % materials.Length];
            objects[i] = (i % meshes.Length, i % materials.Length, o.Transform.LocalToWorld);
            triangles += r.Mesh.TriangleCount;
        }
        runtime.Step(1 / 60f);

        var lit = scene.Lit;
        var rlMeshes = meshes.Select(BenchScene.ToRaylib).ToArray();
        var rlMaterials = materials.Select(m => BenchScene.ToRaylib(m, lit.Raw, lit.Location("model"), lit.Location("normalMatrix"), lit.Location("baseColor"))).ToArray();
        // raylib wants its column-vector matrices: precompute them.
        var rlMatrices = objects.Select(o => Matrix4x4.Transpose(o.World)).ToArray();
        int w = window.Host.Width, h = window.Host.Height;

        void Ours()
        {
            scene.Prepare(world, w, h);
            scene.Begin3D();
            scene.DrawOpaque();
            scene.End3D();
            scene.EndFrame();
        }

        void Bare()
        {
            scene.Begin3D();
            lit.Enable();
            scene.ApplyFrame(lit);
            for (int i = 0; i < Count; i++)
            {
                var (m, mat, _) = objects[i];
                Raylib_cs.Raylib.DrawMesh(rlMeshes[m], rlMaterials[mat], rlMatrices[i]);
            }
            scene.End3D();
        }

        Ours(); // first upload outside the timings
        if (scene.Culled != 0) Console.WriteLine($"note: {scene.Culled} props fall outside the view and are culled; the bare loop draws them all.");
        var (bare, ours) = BenchWindow.Alternate(Bare, Ours);
        BenchWindow.Report($"render-draw: {Count} props, {triangles} triangles, 1280x720, shadows off, no MSAA",
            "bare raylib DrawMesh loop", bare, "scene objects + MeshRenderers", ours, goal: 1.2);
        foreach (var m in rlMeshes) Raylib_cs.Raylib.UnloadMesh(m);
    }
}
