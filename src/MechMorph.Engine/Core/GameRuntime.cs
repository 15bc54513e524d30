using System.Runtime.CompilerServices;
using System.Numerics;
using MechMorph.Engine.Storage;

namespace MechMorph.Engine.Core;

/// <summary>
/// One running game: clock, random numbers, log, preference store, scenes, objects and systems.
/// Holds no window; a host (the window backend, or a headless test) calls <see cref="Step"/> once a frame.
///
/// Frame order: systems' frame start, then their after-frame-start; pending start steps; physics steps (components, then systems,
/// then contacts); start steps again; frame updates; sequences; delayed calls; systems' after-updates
/// (animation); late updates;
/// systems' frame end; destroys; scene swap.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<RuntimeSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();

    public GameRuntime(int seed = 1, IPreferenceStore? prefs = null, Log? log = null)
    {
        Log = log ?? new Log();
        Rng = new Rng(seed);
        Prefs = prefs ?? new MemoryPreferenceStore();
        ObjectList = new ObjectList();
        Lifecycle = new LifecycleDispatch(this, ObjectList);
        Destroys = new DestroyQueue(this, ObjectList, Lifecycle);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneDirector(this);
    }

    public Clock Clock { get; } = new();
    public Rng Rng { get; }
    public Log Log { get; }
    public IPreferenceStore Prefs { get; set; }
    public SceneDirector Scenes { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    internal ObjectList ObjectList { get; }
    internal LifecycleDispatch Lifecycle { get; }
    internal DestroyQueue Destroys { get; }
    /// <summary>Bumped when an object with colliders in the physics world changes layer.</summary>
    internal int LayerEpoch;

    /// <summary>Folder for saves, logs and analytics; null for runs that keep nothing.</summary>
    public string? DataDirectory { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Raised when an object is destroyed (after its components' destroyed steps).</summary>
    public event Action<SceneObject>? ObjectDestroyed { add => Destroys.ObjectDestroyed += value; remove => Destroys.ObjectDestroyed -= value; }
    /// <summary>Raised when an object becomes active or inactive in the hierarchy.</summary>
    public event Action<SceneObject, bool>? ObjectActivityChanged { add => Lifecycle.ActivityChanged += value; remove => Lifecycle.ActivityChanged -= value; }

    public IReadOnlyList<SceneObject> Objects => ObjectList.items;
    public int FrameUpdateCount => Lifecycle.frame.Count;

    // ---- systems and services -------------------------------------------------------------

    public T AddSystem<T>(T system) where T : RuntimeSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : RuntimeSystem
    {
        // Asked for on hot paths (every renderer switched on finds the render world): the first match is
        // kept by type, and stays right as systems are only ever added after it.
        int slot = SystemSlot<T>.Index;
        if (slot < systemBySlot.Length && systemBySlot[slot] is { } known) return Unsafe.As<T>(known);
        foreach (var s in systems)
            if (s is T t)
            {
                if (slot >= systemBySlot.Length) Array.Resize(ref systemBySlot, Math.Max(slot + 1, 2 * systemBySlot.Length));
                systemBySlot[slot] = t;
                return t;
            }
        return null;
    }

    private RuntimeSystem?[] systemBySlot = new RuntimeSystem?[16];

    private static int systemSlots;

    /// <summary>A number for each system type asked for, indexing <see cref="systemBySlot"/>.</summary>
    private static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref systemSlots) - 1;
    }

    public T GetOrAddSystem<T>(Func<GameRuntime, T> create) where T : RuntimeSystem => GetSystem<T>() ?? AddSystem(create(this));

    /// <summary>Platform services (audio output, link opener, analytics) by interface type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Builds a template's tree at a pose, under a parent or at the root of the active scene, and brings it to life.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        BringToLifeAt(template.Build(this), position, rotation, parent);

    /// <summary>Places an unborn tree under a parent (or at the root of the active scene) and brings it to life.</summary>
    internal SceneObject BringToLifeAt(SceneObject root, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (parent != null)
        {
            root.Scene = parent.Object.Scene;
            root.Transform.SetParent(parent, keepWorldPose: false);
        }
        else Scenes.AddRoot(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        root.BringToLife();
        return root;
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Creates an empty live object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(this, name);
        Scenes.AddRoot(o);
        o.BringToLife();
        return o;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o.Exists()) Destroys.QueueDestroy(o!, delay);
    }

    public void Destroy(Component? c)
    {
        if (c.Exists()) Destroys.QueueDestroy(c!);
    }

    /// <summary>The first active object carrying the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var list = ObjectList.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed && list[i].Tag == tag) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var list = ObjectList.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed && list[i].Tag == tag) results.Add(list[i]);
    }

    /// <summary>The first active, enabled component of a type, in creation order.</summary>
    public T? FindComponent<T>() where T : Component
    {
        var list = ObjectList.items;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].ActiveInHierarchy) continue;
            var c = list[i].GetComponent<T>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : Component
    {
        var list = ObjectList.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) list[i].GetComponents(results);
    }

    /// <summary>An object of any scene by name (the first found), for bindings and scripted input.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        var list = ObjectList.items;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name && !list[i].IsDestroyed && (includeInactive || list[i].ActiveInHierarchy)) return list[i];
        return null;
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// Real milliseconds the last <see cref="Step"/> spent in its physics steps (components' and systems'),
    /// for frame-time displays; nothing in the game reads it.
    /// </summary>
    public double LastPhysicsMilliseconds { get; private set; }

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        for (int i = 0; i < systems.Count; i++) systems[i].FrameStart();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterFrameStart();
        Lifecycle.RunPendingStarts();

        int steps = 0;
        long physicsStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        while (Clock.TryTakePhysicsStep(steps++))
        {
            Lifecycle.RunPendingStarts();
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsSteps();
                for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(Clock.FixedStep);
            }
            finally { Clock.InPhysicsStep = false; }
            Destroys.FlushDestroys();
        }
        LastPhysicsMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStarted).TotalMilliseconds;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrames();
        Sequences.Tick();
        DelayedCalls.Tick();
        for (int i = 0; i < systems.Count; i++) systems[i].AfterFrameUpdates();
        Lifecycle.RunLateFrames();
        for (int i = 0; i < systems.Count; i++) systems[i].FrameEnd();
        Destroys.FlushDestroys();
        Scenes.Tick();
        Prefs.Tick(Clock.UnscaledDeltaTime);
    }

    /// <summary>The window lost or regained focus (or the game is about to quit): components hear of it and the store is written back.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
        if (paused) SaveQuietly();
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Ends the run: pause notifications, the store written back, systems shut down.</summary>
    public void Shutdown()
    {
        SetPaused(true);
        SaveQuietly();
        foreach (var s in systems) s.Shutdown();
    }

    internal void OnSceneChanged(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneChanged(scene);
    }

    private void SaveQuietly()
    {
        try { Prefs.Save(); }
        catch (Exception e) { Log.Error($"Saving preferences failed: {e.Message}"); }
    }
}
