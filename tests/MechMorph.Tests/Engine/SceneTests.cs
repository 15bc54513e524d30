/*
 * Exercises scenes and their objects through the runtime: the root list, lookups by name and tag,
 * transforms, and the replacement of one scene by another. A scene's builder is registered under a
 * name before it is loaded. LoadAsync then spreads the builder's yielded steps over frames while
 * the old scene keeps running, whereas LoadNow has built and swapped by the time it returns. Tests
 * mostly drive frames through Headless and compare what is alive, findable or counting before and
 * after.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

public class SceneTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void Roots_DropDestroyedAndReparentedObjects_InOrder_WhenNextRead()
    {
        var h = new Headless();
        var made = Enumerable.Range(0, 200).Select(i => h.Scene.Create($"r{i}")).ToList();
        h.Step();
        // Takes r0, r3 and so on up to r198, 67 of the 200. With r1 moved under r2 as well, 132
        // roots must remain in their creation order.
        var gone = made.Where((_, i) => i % 3 == 0).ToList();
        foreach (var o in gone) h.Runtime.Destroy(o);
        made[1].Transform.SetParent(made[2].Transform);
        h.Step(); // fewer gone roots than the frame's own tidy-up waits for
        var expected = made.Where((o, i) => i % 3 != 0 && i != 1).ToList();
        Assert.Equal(expected, h.Scene.Roots.Where(r => r.Name.StartsWith('r')));
        Assert.Null(h.Scene.Find("r0"));
        Assert.Same(made[2], h.Scene.Find("r2"));
        // r1 is still alive as a child of r2; the null shows that Scene.Find answers for roots
        // only.
        Assert.Null(h.Scene.Find("r1"));

        made[4].Transform.SetParent(made[5].Transform); // a reparenting alone
        h.Step();
        Assert.DoesNotContain(made[4], h.Scene.Roots);
    }

    [Fact]
    public void AsyncLoad_KeepsOldSceneRunning_UntilBuilt_ThenSwapsKeepingSurvivors()
    {
        var h = new Headless();
        h.Runtime.Scenes.Register("Next", NextScene);
        var old = h.Scene.Create("old").Add<Counter>();
        var survivor = h.Scene.Create("survivor").Add<Counter>();
        h.Runtime.Scenes.KeepAcrossScenes(survivor.Object);

        // One step per frame stretches NextScene's two yields over several frames, so the test can
        // look at the old scene in the middle of the build.
        h.Runtime.Scenes.BuildStepsPerFrame = 1;
        var load = h.Runtime.Scenes.LoadAsync("Next");
        h.Step();
        Assert.False(load.IsDone);
        Assert.Equal("Test", h.Runtime.Scenes.Active!.Name);
        int before = old.Frames;
        h.Step();
        Assert.True(old.Frames > before); // still running during the build
        h.Step(5);
        Assert.True(load.IsDone);
        Assert.Equal("Next", h.Runtime.Scenes.Active!.Name);
        // The variable still holds its reference, so this is true only because comparing a
        // destroyed component with null gives true. Assert.Null looks at the bare reference and
        // would fail here.
        Assert.True(old == null);
        Assert.True(survivor != null);
        int s = survivor.Frames;
        h.Step();
        // Exactly one more: the survivor is neither stopped by the swap nor run twice per frame in
        // the new scene.
        Assert.Equal(s + 1, survivor.Frames);
        Assert.NotNull(h.Runtime.FindByName("built"));
    }

    /// <summary>
    /// Each yield ends one build step. Being an iterator, it runs nothing until the loader asks for
    /// the first step, and the object exists from then on.
    /// </summary>
    private static IEnumerable<object?> NextScene(Scene scene)
    {
        scene.Create("built").Add<Counter>();
        yield return null;
        yield return null;
    }

    // A step that takes real time: the frames a load takes must not depend on how long its steps run.
    private static IEnumerable<object?> SlowSteps(Scene scene, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 200; // 5 ms of work
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
            scene.Create("piece" + i);
            yield return null;
        }
    }

    /// <summary>
    /// A builder with n yields needs n + 1 advances, the last one finding its end, so the swap
    /// comes after (n + 1) / perFrame frames, rounded up. Six steps at 2 per frame are 7 advances
    /// and 4 frames; one step at 4 per frame fits in a single frame.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 7)]
    [InlineData(6, 2, 4)]
    [InlineData(6, 6, 2)]
    [InlineData(1, 4, 1)]
    public void AsyncLoad_TakesAFixedNumberOfFrames_HoweverSlowItsSteps(int steps, int perFrame, int framesToSwap)
    {
        var h = new Headless();
        h.Runtime.Scenes.Register("Slow", s => SlowSteps(s, steps));
        h.Runtime.Scenes.BuildStepsPerFrame = perFrame;
        h.Runtime.Scenes.LoadAsync("Slow");
        int frames = 0;
        // The cap of 50 turns a load that never finishes into a failed assertion instead of a
        // hang.
        while (h.Runtime.Scenes.Active!.Name != "Slow" && frames < 50) { h.Step(); frames++; }
        Assert.Equal(framesToSwap, frames);
    }

    [Fact]
    public void Activating_ComesAfterTheOldSceneIsGone_AndBeforeTheNewOnesObjectsAreCreated()
    {
        var h = new Headless();
        var old = h.Scene.Create("old");
        h.Runtime.Scenes.Register("Next", NextScene);
        // Both start at the opposite of what is expected, so the test also fails if Activating is
        // never raised.
        bool oldGone = false, builtAlive = true;
        h.Runtime.Scenes.Activating += scene =>
        {
            oldGone = old.IsDestroyed;
            // The object can already be found by name but is not born yet; that happens between
            // this event and the return of LoadNow.
            builtAlive = scene.Find("built")!.IsBorn;
        };
        h.Runtime.Scenes.LoadNow("Next");
        Assert.True(oldGone);
        Assert.False(builtAlive);
        Assert.True(h.Scene.Find("built")!.IsBorn);
    }

    [Fact]
    public void LoadingUnknownScene_SaysWhichName()
    {
        var h = new Headless();
        var e = Assert.Throws<ArgumentException>(() => h.Runtime.Scenes.LoadAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Transform_ComposesParentPose_AndKeepsWorldPoseOnReparent()
    {
        var h = new Headless();
        var parent = h.Scene.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = parent.AddChild("c");
        // A quarter turn about Y takes -Z to -X, so the offset (0, 0, -2) becomes (-2, 0, 0) in
        // the world, and added to the parent's (10, 0, 0) gives (8, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, -2); // two units ahead of the parent
        AssertNear(new Vector3(8, 0, 0), child.Transform.Position); // parent faces -X after a left turn
        AssertNear(new Vector3(-1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null);
        AssertNear(new Vector3(8, 0, 0), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var h = new Headless();
        var o = h.Scene.Create("cam");
        o.Transform.Position = new Vector3(0, 5, 10);
        o.Transform.LookAt(Vector3.Zero);
        AssertNear(Vector3.Normalize(new Vector3(0, -5, -10)), o.Transform.Forward);
        AssertNear(Vector3.Zero, o.Transform.InverseTransformPoint(o.Transform.Position));
    }

    [Fact]
    public void FindWithTag_SkipsInactiveAndDestroyed()
    {
        var h = new Headless();
        var a = h.Scene.Create("a");
        a.Tag = "Enemy";
        var b = h.Scene.Create("b");
        b.Tag = "Enemy";
        // a was created first and has the same tag, so it would be a likely answer if inactive
        // objects were not skipped. It also stays in the scene after b is destroyed, where the
        // result must be null.
        a.SetActive(false);
        Assert.Same(b, h.Runtime.FindWithTag("Enemy"));
        h.Runtime.Destroy(b);
        h.Step();
        Assert.Null(h.Runtime.FindWithTag("Enemy"));
    }

    [Fact]
    public void CompactAfterLoad_FreesWhatBuildingTheSceneLeftBehind_BeforeItsFirstFrame()
    {
        var runtime = new GameRuntime(1);
        runtime.Scenes.CompactAfterLoad = true;
        WeakReference? scratch = null;
        runtime.Scenes.Register("Big", scene =>
        {
            var working = new float[4_000_000]; // a builder's working array, on the large-object heap
            working[0] = 1;
            // A weak reference lets the test watch the array without keeping it alive; a strong
            // one would defeat the last assertion.
            scratch = new WeakReference(working);
            scene.Create("built");
        });
        GC.Collect();
        // The large-object heap is collected only along with generation 2, so this is the count
        // that has to rise. No frame is stepped afterwards, so the collection must happen within
        // LoadNow.
        int fullCollections = GC.CollectionCount(2);
        runtime.Scenes.LoadNow("Big");
        Assert.True(GC.CollectionCount(2) > fullCollections, "a full collection ran with the swap");
        Assert.False(scratch!.IsAlive, "the working array is gone before the first frame");
    }

    /// <summary>
    /// Compares by distance because rotations in floats are inexact: a turn by MathF.PI / 2 leaves
    /// tiny remainders where the expected vectors have zeros.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
