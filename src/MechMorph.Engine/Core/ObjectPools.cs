using System.Numerics;

namespace MechMorph.Engine.Core;

/// <summary>
/// Copies of templates that are spawned again and again (muzzle flashes, explosions), handed out
/// again instead of being destroyed and rebuilt. Only templates marked <see cref="ObjectTemplate.Pooled"/>
/// are reused; any other is instantiated and destroyed at the end of its life, as before.
///
/// A pooled copy is free again once its root is inactive: it switched itself off when done (an effect's
/// auto-deactivation), or it reached the end of the life it was spawned with, where it is deactivated
/// rather than destroyed. Reuse puts the tree back as the template built it (parents, active flags,
/// layers, tags, names, children's local poses, components' enabled flags), cancels what its last
/// life left pending (delayed calls, timed destroys), then places and activates it: its components run
/// their enable steps again, not their creation or start steps. Copies die with their scene.
/// Get it with <see cref="Of"/>.
/// </summary>
public sealed class ObjectPools : RuntimeSystem
{
    private readonly Dictionary<ObjectTemplate, List<PooledCopy>> pools = new();
    private readonly List<Expiry> expiries = new();
    /// <summary>The roots of every copy the pools made, to tell them from objects built otherwise.</summary>
    private readonly HashSet<SceneObject> copyRoots = new(ReferenceEqualityComparer.Instance);

    private ObjectPools(GameRuntime runtime) : base(runtime) { }

    /// <summary>The runtime's pools, created on first use.</summary>
    public static ObjectPools Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new ObjectPools(r));

    /// <summary>Live copies kept for <paramref name="template"/>, free or in use (for tests and diagnostics).</summary>
    public int CopiesOf(ObjectTemplate template) => pools.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// A live copy of <paramref name="template"/> at a pose, at the root of the active scene. After
    /// <paramref name="life"/> scaled seconds (default: no end) a pooled copy still active is deactivated
    /// back into its pool, and an unpooled one is destroyed.
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, float life = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Pooled)
        {
            var fresh = Runtime.Instantiate(template, position, rotation);
            if (float.IsFinite(life)) Runtime.Destroy(fresh, life);
            return fresh;
        }
        var copy = TakeFree(template) ?? Build(template);
        if (copy.Object.IsBorn) copy.Reuse(position, rotation);
        else Runtime.BringToLifeAt(copy.Object, position, rotation, parent: null);
        if (float.IsFinite(life)) expiries.Add(new Expiry(copy, copy.Uses, Runtime.Clock.Time + MathF.Max(0f, life)));
        return copy.Object;
    }

    /// <summary>
    /// Ends the life of something spawned: a pool's copy is deactivated back into its pool, anything else is
    /// destroyed (at the end of the frame, as <see cref="GameRuntime.Destroy(SceneObject?, float)"/> does).
    /// </summary>
    public void Retire(SceneObject spawned)
    {
        ArgumentNullException.ThrowIfNull(spawned);
        if (spawned.IsDestroyed) return;
        if (copyRoots.Contains(spawned)) spawned.SetActive(false);
        else Runtime.Destroy(spawned);
    }

    private PooledCopy? TakeFree(ObjectTemplate template)
    {
        if (!pools.TryGetValue(template, out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var copy = list[i];
            if (copy.Object.IsDestroyed) { copyRoots.Remove(copy.Object); list.RemoveAt(i); continue; }
            // A copy someone parented elsewhere has left the scene's roots: it is no longer the pool's to hand out.
            if (!copy.Object.ActiveSelf && copy.Object.Transform.Parent == null) return copy;
        }
        return null;
    }

    private PooledCopy Build(ObjectTemplate template)
    {
        if (!pools.TryGetValue(template, out var list)) pools[template] = list = new List<PooledCopy>();
        var copy = new PooledCopy(template.Build(Runtime));
        list.Add(copy);
        copyRoots.Add(copy.Object);
        return copy;
    }

    // Ends lives in the same frame a timed destroy would have ended them (just before the frame's destroys).
    public override void FrameEnd()
    {
        if (expiries.Count == 0) return;
        double now = Runtime.Clock.Time;
        for (int i = expiries.Count - 1; i >= 0; i--)
        {
            var e = expiries[i];
            if (e.Copy.Uses != e.Use || e.Copy.Object.IsDestroyed) { expiries.RemoveAt(i); continue; }
            if (e.DueTime > now) continue;
            expiries.RemoveAt(i);
            e.Copy.Object.SetActive(false);
        }
    }

    public override void SceneChanged(Scene scene)
    {
        copyRoots.RemoveWhere(static o => o.IsDestroyed);
        foreach (var list in pools.Values)
            list.RemoveAll(static c => c.Object.IsDestroyed);
        // Templates whose copies all died with the old scene are forgotten, so old scenes' templates are not kept alive.
        List<ObjectTemplate>? empty = null;
        foreach (var (template, list) in pools)
            if (list.Count == 0) (empty ??= new()).Add(template);
        if (empty != null) foreach (var t in empty) pools.Remove(t);
    }

    private readonly record struct Expiry(PooledCopy Copy, int Use, double DueTime);

    /// <summary>One copy and the state of its tree as the template built it.</summary>
    private sealed class PooledCopy
    {
        private readonly ObjectState[] objects;
        private readonly ComponentState[] components;

        public PooledCopy(SceneObject root)
        {
            Object = root;
            var tree = new List<SceneObject>();
            Collect(root, tree);
            objects = new ObjectState[tree.Count];
            int componentCount = 0;
            for (int i = 0; i < tree.Count; i++)
            {
                var o = tree[i];
                var t = o.Transform;
                objects[i] = new ObjectState(o, t.Parent, t.GetSiblingIndex(), o.ActiveSelf, o.Layer, o.Tag, o.Name, t.LocalPosition, t.LocalRotation, t.LocalScale);
                componentCount += o.Components.Count;
            }
            components = new ComponentState[componentCount];
            int k = 0;
            foreach (var o in tree)
                foreach (var c in o.Components) components[k++] = new ComponentState(c, c.Enabled);
        }

        public SceneObject Object { get; }
        /// <summary>Lives handed out; an expiry from an earlier life no longer applies.</summary>
        public int Uses { get; private set; }

        public void Reuse(Vector3 position, Quaternion rotation)
        {
            Uses++;
            var runtime = Object.Runtime;
            // The root is inactive, so nothing below runs lifecycle steps until it is switched on.
            // Parents come before their children and earlier siblings before later ones, so order is restored too.
            for (int i = 0; i < objects.Length; i++)
            {
                ref readonly var s = ref objects[i];
                var o = s.Object;
                if (o.IsDestroyed) continue;
                runtime.Destroys.CancelTimedDestroy(o);
                var t = o.Transform;
                if (i > 0)
                {
                    if (t.Parent != s.Parent && s.Parent != null && !s.Parent.Object.IsDestroyed) t.SetParent(s.Parent, keepWorldPose: false);
                    if (t.Parent == s.Parent && t.GetSiblingIndex() != s.SiblingIndex) t.SetSiblingIndex(s.SiblingIndex);
                    t.LocalPosition = s.LocalPosition;
                    t.LocalRotation = s.LocalRotation;
                    o.SetActive(s.Active);
                }
                t.LocalScale = s.LocalScale;
                o.Layer = s.Layer;
                o.Tag = s.Tag;
                o.Name = s.Name;
            }
            foreach (var c in components)
            {
                if (c.Component.IsDestroyed) continue;
                runtime.DelayedCalls.CancelAll(c.Component);
                c.Component.Enabled = c.Enabled;
            }
            Object.Transform.SetPositionAndRotation(position, rotation);
            Object.SetActive(true);
        }

        private static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object, into);
        }
    }

    private readonly record struct ObjectState(SceneObject Object, Transform? Parent, int SiblingIndex, bool Active, int Layer, string Tag, string Name,
        Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

    private readonly record struct ComponentState(Component Component, bool Enabled);
}
