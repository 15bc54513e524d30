/*
 * Measures allocation by difference: one gameplay scene serves every template in turn, and each
 * goes through warm-up, drain, an idle count and a spawning count of the same number of steps. The
 * scene's own allocations appear in both counts, so subtracting them leaves what the spawned
 * objects added. Only bytes allocated on the calling thread are seen.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Player;

namespace MechMorph.Bench.Combat;

/// <summary>
/// Where a shot's bytes go: spawn-to-removal cost of an object with each part alone (the empty
/// object is the baseline), then of the real bullet. Points at the parts worth slimming.
/// </summary>
internal static class ShotParts
{
    public static void Run()
    {
        var runtime = CombatScenes.Gameplay(openWorld: false);
        // Shared by all the renderers and made before any counting, so its own bytes are not
        // charged to a shot.
        var mesh = new Mesh("m");
        var steps = new (string, Action<SceneObject>)[]
        {
            ("empty", _ => { }),
            ("renderer", r => r.Add(new MeshRenderer { Mesh = mesh })),
            ("sphere", r => r.Add(new SphereCollider { Radius = 0.1f })),
            ("body", r => { r.Add(new SphereCollider { Radius = 0.1f }); r.Add(new Rigidbody { UseGravity = false, ContinuousCollision = true }); }),
            ("body-noccd", r => { r.Add(new SphereCollider { Radius = 0.1f }); r.Add(new Rigidbody { UseGravity = false }); }),
            ("mover", r => r.Add(new PlayerBulletMover())),
            ("trail12", r => r.Add(new TrailRenderer { MaxPoints = 12 })),
            ("trail", r => r.Add(new TrailRenderer())),
        };
        var all = steps.Select(x => (x.Item1, new ObjectTemplate(x.Item1, r => x.Item2(r)))).ToList();
        all.Add(("bullet", MechMorph.Game.Content.Effects.ProjectileTemplates.PlayerBullet()));
        foreach (var (name, t) in all)
        {
            // First-use allocations happen here, outside both counts.
            for (int w = 0; w < 200; w++) { var o = runtime.Instantiate(t, new Vector3(0, 60, 0), Quaternion.Identity); runtime.Destroy(o, 0.5f); runtime.Step(1f / 60); }
            // One second outlasts the 0.5 s lifetime, so the idle count starts with the warm-up
            // objects gone.
            for (int w = 0; w < 60; w++) runtime.Step(1f / 60);
            long q = GC.GetAllocatedBytesForCurrentThread();
            // 300 steps must equal the 240 spawning plus 60 draining steps below, or the
            // subtraction is skewed.
            for (int w = 0; w < 300; w++) runtime.Step(1f / 60);
            q = GC.GetAllocatedBytesForCurrentThread() - q;
            long b = GC.GetAllocatedBytesForCurrentThread();
            for (int w = 0; w < 240; w++) { for (int k = 0; k < 5; k++) { var o = runtime.Instantiate(t, new Vector3(k * 3, 60, w), Quaternion.Identity); runtime.Destroy(o, 0.5f); } runtime.Step(1f / 60); }
            // Lets the last objects expire, so their removal is counted too.
            for (int w = 0; w < 60; w++) runtime.Step(1f / 60);
            b = GC.GetAllocatedBytesForCurrentThread() - b;
            // 240 steps of 5 spawns make 1200 objects: b = 630,000 and q = 30,000 print 500 B.
            Console.WriteLine($"{name,-10} {(b - q) / 1200.0,8:F0} B each");
        }
    }
}
