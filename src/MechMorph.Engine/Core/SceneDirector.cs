using System.Collections;

namespace MechMorph.Engine.Core;

/// <summary>
/// Scenes registered by name and loaded asynchronously: the running scene keeps going while the
/// next one is built a slice per frame, then the two are swapped at the end of a frame. Objects
/// marked to survive scene changes are carried over.
/// </summary>
public sealed class SceneDirector
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, SceneRecipe> recipes = new(StringComparer.Ordinal);
    private readonly List<SceneObject> survivors = new();
    private PendingLoad? pending;

    /// <summary>
    /// Recipe steps built per frame while a scene loads, when no <see cref="BuildDeadlineSeconds"/> is
    /// set. Default 1. A fixed amount of work per frame keeps a load the same number of frames on any
    /// machine, however busy, so a headless run depends only on its seed and its input.
    /// </summary>
    public int BuildStepsPerFrame { get; set; } = 1;

    /// <summary>
    /// Real seconds of building allowed per frame instead (null: <see cref="BuildStepsPerFrame"/>).
    /// For the window, where a smooth loading screen matters more than the frame a load ends on.
    /// </summary>
    public double? BuildDeadlineSeconds { get; set; }

    internal SceneDirector(GameRuntime runtime) => this.runtime = runtime;

    public Scene? Active { get; private set; }
    public bool IsLoading => pending != null;
    public IReadOnlyCollection<string> Names => recipes.Keys;
    public IReadOnlyList<SceneObject> Survivors => survivors;

    /// <summary>
    /// Raised as a built scene takes over, after the old scene's objects are gone and before the new
    /// ones come to life: the last moment to set up what their creation may read (random state, clock).
    /// </summary>
    public event Action<Scene>? Activating;

    /// <summary>Raised after a new scene came to life (its start steps run on the next frame).</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, SceneRecipe recipe) => recipes[name] = recipe;

    public void Register(string name, Action<Scene> recipe) =>
        recipes[name] = scene => { recipe(scene); return Array.Empty<object?>(); };

    public bool Has(string name) => recipes.ContainsKey(name);

    /// <summary>Starts loading; a newer request replaces one still being built.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe))
            throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        var scene = new Scene(runtime, name);
        pending = new PendingLoad(scene, recipe(scene).GetEnumerator(), new SceneLoad(name));
        return pending.Handle;
    }

    /// <summary>Builds and swaps in one go (start-up, tests).</summary>
    public Scene LoadNow(string name)
    {
        LoadAsync(name);
        while (!pending!.Build(int.MaxValue, null)) { }
        return Swap();
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        if (survivors.Contains(root)) return;
        root.Scene?.roots.Remove(root);
        SetScene(root, null);
        survivors.Add(root);
    }

    internal void AddRoot(SceneObject o)
    {
        if (Active != null)
        {
            o.Scene = Active;
            Active.roots.Add(o);
        }
    }

    /// <summary>Set when a root may have been destroyed or reparented, so the survivors are tidied once, not every frame.</summary>
    internal bool rootsDirty;

    internal void Tick()
    {
        if (rootsDirty)
        {
            rootsDirty = false;
            survivors.RemoveAll(static s => s.IsDestroyed);
        }
        // The scene's own list is tidied when read, or here once gone roots make up an eighth of it.
        if (Active is { } scene && scene.GoneRoots > Math.Max(64, scene.roots.Count / 8)) scene.Tidy();
        if (pending == null) return;
        if (pending.Build(Math.Max(1, BuildStepsPerFrame), BuildDeadlineSeconds)) Swap();
    }

    private Scene Swap()
    {
        var load = pending!;
        pending = null;
        var old = Active;
        if (old != null)
        {
            old.IsLoaded = false;
            foreach (var root in old.roots.ToArray())
                if (!survivors.Contains(root)) runtime.Destroys.DestroyTree(root);
            old.roots.Clear();
        }
        Active = load.Scene;
        load.Scene.IsLoaded = true;
        Activating?.Invoke(load.Scene);
        foreach (var root in load.Scene.roots.ToArray())
            if (!root.IsBorn) root.BringToLife();
        load.Handle.IsDone = true;
        load.Handle.Progress = 1f;
        runtime.OnSceneChanged(load.Scene);
        Loaded?.Invoke(load.Scene);
        if (CompactAfterLoad) ReleaseLoadGarbage();
        return load.Scene;
    }

    /// <summary>
    /// After each swap, before the new scene's first frame, a full compacting collection, large objects
    /// included: building a scene leaves its meshes' and sounds' working arrays behind, which would
    /// otherwise wait for a gen-2 collection that steady play never triggers (about 190 MB in a match).
    /// The aggressive kind also hands the freed pages back to the system: a plain one kept them committed
    /// for the allocation budget (about 50 MB resident in a match that steady play never used).
    /// Off by default (tests load scenes by the thousand); the game turns it on.
    /// </summary>
    public bool CompactAfterLoad { get; set; }

    private static void ReleaseLoadGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void SetScene(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetScene(o.Transform.GetChild(i).Object, scene);
    }

    private sealed class PendingLoad(Scene scene, IEnumerator<object?> steps, SceneLoad handle)
    {
        public Scene Scene { get; } = scene;
        public SceneLoad Handle { get; } = handle;
        private int stepsDone;

        /// <summary>
        /// Runs up to <paramref name="maxSteps"/> recipe steps, or steps until <paramref name="deadline"/>
        /// real seconds have gone when one is given; true when finished.
        /// </summary>
        public bool Build(int maxSteps, double? deadline)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int done = 0; ; )
            {
                if (!steps.MoveNext()) return true;
                stepsDone++;
                done++;
                Handle.Progress = 1f - 1f / (1f + stepsDone * 0.25f);
                if (deadline is { } seconds
                        ? System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds >= seconds
                        : done >= maxSteps)
                    return false;
            }
        }
    }
}

/// <summary>The progress of an asynchronous scene load.</summary>
public sealed class SceneLoad(string name)
{
    public string Name { get; } = name;
    public bool IsDone { get; internal set; }
    /// <summary>0 to 1; an estimate until done.</summary>
    public float Progress { get; internal set; }
}
