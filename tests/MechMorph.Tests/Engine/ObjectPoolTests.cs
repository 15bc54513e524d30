/*
 * Checks that objects handed out by the pools behave like newly built ones, however their last
 * life left them. Each test makes its own Headless engine, reaches its pools through Pools, spawns
 * from a template and moves time on with Step or Run before asserting. A pooled copy goes back by
 * being deactivated, whether by the test, by its life running out or by Retire, and a later Spawn
 * may return that same object; copies of an unpooled template are destroyed instead. Reuse is
 * therefore proved by reference identity, with CopiesOf showing how many objects the pool holds
 * for a template.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Game.Content.Effects;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

public class ObjectPoolTests
{
    /// <summary>
    /// Enables grows with each activation while Starts must stay at 1 for the object's whole
    /// existence, so the pair tells a reused object from a rebuilt one. Ping is the target of a
    /// delayed call made by name.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Enables, Starts, Pings;
        protected internal override void OnEnabled() => Enables++;
        protected internal override void OnStart() => Starts++;
        public void Ping() => Pings++;
    }

    /// <summary>
    /// Gives the reuse test something to restore at each level: a layer and tag on the root, an
    /// offset child, and a child that is built inactive with its own layer. Child sets no layer,
    /// yet is expected to have the root's 3.
    /// </summary>
    private static ObjectTemplate Tree(bool pooled) => new("Pooled Tree", root =>
    {
        root.Layer = 3;
        root.Tag = "Effect";
        root.Add<Probe>();
        var child = root.AddChild("Child");
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Add<Probe>();
        var hidden = root.AddChild("Hidden");
        hidden.Layer = 5;
        hidden.SetActive(false);
    }) { Pooled = pooled };

    private static ObjectPools Pools(Headless h) => ObjectPools.Of(h.Runtime);

    [Fact]
    public void ReusedCopy_StartsAsTheTemplateBuiltIt_WhenItsLastLifeChangedEverything()
    {
        var h = new Headless();
        var template = Tree(pooled: true);
        var first = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity);
        h.Step();
        // The parts are held by reference because the child is renamed and moved below, so looking
        // it up by name from the root would fail later.
        var child = first.Transform.Find("Child")!.Object;
        var hidden = first.Transform.Find("Hidden")!.Object;
        var probe = first.GetComponent<Probe>()!;
        // Its first life: moved parts, flags, names and layers, a disabled component, a call and a destroy still pending.
        child.Transform.SetParent(hidden.Transform);
        child.Transform.LocalPosition = new Vector3(7, 7, 7);
        child.Layer = 9;
        child.Name = "Renamed";
        child.GetComponent<Probe>()!.Enabled = false;
        hidden.SetActive(true);
        first.Layer = 1;
        first.Tag = "Other";
        // Both fall due inside the 2 seconds run after reuse, at 0.5 and 1, so either one
        // outliving the return to the pool would show as a ping or a destroyed object.
        probe.CallLater(nameof(Probe.Ping), 0.5f);
        h.Runtime.Destroy(first, 1f);
        first.SetActive(false); // done: back in the pool

        var again = Pools(h).Spawn(template, new Vector3(4, 0, 0), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 0), again.Transform.Position);
        Assert.Equal((3, "Effect"), (again.Layer, again.Tag));
        Assert.Same(again.Transform, child.Transform.Parent);
        // Having the right parent is not enough: Child was built before Hidden, so it belongs at
        // index 0, and merely appending it again would leave it at 1.
        Assert.Equal(0, child.Transform.GetSiblingIndex());
        Assert.Equal(("Child", 3, new Vector3(0, 1, 0)), (child.Name, child.Layer, child.Transform.LocalPosition));
        Assert.True(child.GetComponent<Probe>()!.IsActiveAndEnabled);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal((2, 1), (probe.Enables, probe.Starts)); // enabled again, started once
        h.Run(2f);
        Assert.Equal(0, probe.Pings); // the old life's call and destroy do not reach the new one
        Assert.False(again.IsDestroyed);
        Assert.Equal(1, Pools(h).CopiesOf(template));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copy_EndsAtTheEndOfItsLife_DeactivatedWhenPooledAndDestroyedOtherwise(bool pooled)
    {
        var h = new Headless();
        // With a life of 1 second the copy is checked at 0.95 and 1.05, which leaves room on both
        // sides for the end to fall on a frame boundary.
        var copy = Pools(h).Spawn(Tree(pooled), Vector3.Zero, Quaternion.Identity, life: 1f);
        h.Run(0.95f);
        Assert.True(copy.ActiveSelf);
        h.Run(0.1f);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(!pooled, copy.IsDestroyed);
    }

    [Theory]
    [InlineData("pool copy", true, false)]
    [InlineData("unpooled spawn", false, true)]
    [InlineData("pooled template built without the pool", true, true)] // not the pool's to take back
    public void Retire_HandsAPoolCopyBack_AndDestroysAnythingElse(string what, bool pooled, bool destroyed)
    {
        var h = new Headless();
        var template = Tree(pooled);
        // The case text chooses the route: Instantiate bypasses the pool even though the template
        // is marked pooled, so that object was never the pool's.
        var o = what.StartsWith("pooled template") ? h.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity)
            : Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity);
        h.Step();
        Pools(h).Retire(o);
        h.Step();
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(destroyed, o.IsDestroyed);
        // A further Spawn shows where the object went: it returns o itself only if Retire put o
        // back, and a different object if o was destroyed.
        Assert.Equal(!destroyed, ReferenceEquals(o, Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity)));
    }

    [Fact]
    public void Spawn_BuildsAnotherCopy_WhileEveryCopyIsInUse_AndAnOldLifeNeverEndsANewOne()
    {
        var h = new Headless();
        var template = Tree(pooled: true);
        var a = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity, life: 1f);
        var b = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity, life: 1f);
        Assert.NotSame(a, b);
        h.Run(0.5f);
        a.SetActive(false); // finished early
        // c takes over a's object at 0.5 and should end at 3.5. The check comes at 1.5, after the
        // 1.0 at which a would have ended and b did end, so c being active proves the first life's
        // timer no longer counts.
        var c = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity, life: 3f);
        Assert.Same(a, c);
        h.Run(1f); // past the first life's end
        Assert.True(c.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(2, Pools(h).CopiesOf(template));
    }

    [Fact]
    public void Copies_DieWithTheirScene_AndTheNextSceneBuildsAfresh()
    {
        var h = new Headless();
        var template = Tree(pooled: true);
        var old = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The copy is idle in the pool when the scene is replaced. It must be destroyed and
        // forgotten all the same, or the next Spawn would hand out a dead object.
        old.SetActive(false);
        h.Runtime.Scenes.LoadNow("Test");
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, Pools(h).CopiesOf(template));
        var fresh = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(old, fresh);
        Assert.Same(h.Scene, fresh.Scene);
    }

    [Fact]
    public void ReusedMuzzleFlash_EmitsAsAFreshOne()
    {
        // Returns one count per particle system, so the comparison below catches a single system
        // that emits differently even when the totals agree.
        static int[] Alive(SceneObject o)
        {
            var systems = new List<ParticleSystem>();
            o.GetComponentsInChildren(systems);
            return systems.Select(s => s.AliveCount).ToArray();
        }
        var h = new Headless();
        var template = EffectPresets.MuzzleFlash();
        var flash = Pools(h).Spawn(template, Vector3.Zero, Quaternion.Identity, life: 1f);
        h.Step();
        // Counted one step after the spawn, as the reused flash is below; a different number of
        // steps would make the two counts incomparable.
        var fresh = Alive(flash);
        h.Run(1.1f);
        Assert.False(flash.ActiveSelf); // it switched itself off when its particles were gone
        Assert.All(Alive(flash), n => Assert.Equal(0, n));

        var reused = Pools(h).Spawn(template, new Vector3(0, 2, 0), Quaternion.Identity, life: 1f);
        h.Step();
        Assert.Same(flash, reused);
        Assert.Equal(fresh, Alive(reused));
        // Guards against an empty success: two flashes that emit nothing would also compare equal.
        Assert.True(fresh.Sum() > 0);
    }
}
