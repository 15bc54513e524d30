using System.Numerics;
using Jitter2;
using MechMorph.Engine.Core;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace MechMorph.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped on the fixed game step (0.02 s), split into
/// <see cref="SubstepCount"/> substeps (default 2, i.e. 0.01 s each). Before a step, kinematic bodies
/// that moved take their transforms' poses; after it, dynamic bodies write theirs back, then
/// contacts and trigger entries are delivered on the main thread. A time scale of 0 runs no steps.
/// Get it with <see cref="PhysicsExtensions.Physics"/>.
///
/// Contacts: <see cref="Component.OnContactBegin"/> reaches the components of both objects (and of a
/// collider's rigidbody object when that is another one) once when two solid colliders start touching,
/// at least one of them moving, and again after they separated and touched again. The point is on the
/// surface, the normal points from the other object towards the receiver, and the relative velocity is
/// the receiver's minus the other's as the step began (the impact speed). Triggers:
/// <see cref="Component.OnTriggerEnter"/> reaches both sides when a trigger collider starts to overlap
/// any collider, whether the partner is dynamic, kinematic or static (except two static ones: nothing moves).
/// A collider that is disabled, deactivated or destroyed leaves the world at once and is never reported.
///
/// This class is the front: the work is done by the body registry (which collider rides on which
/// body), the body pool, the transform sync, the debris pass, contact tracking and delivery, the
/// layer matrix and index, and the queries.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem
{
    private static readonly object PoolLock = new();

    private readonly World world;
    // Shape id -> collider, for filters, contacts and queries. Only written on the main thread outside a step.
    private readonly ShapeOwnerTable shapeOwners = new();
    private readonly LayerMatrix layers = new();
    private readonly ColliderLayerIndex layerIndex;
    private readonly BodyPool pool;
    private readonly BodySync sync;
    private readonly ContactTracker contacts;
    private readonly ContactDelivery delivery;
    private readonly DebrisContacts debris;
    private readonly BodyRegistry registry;
    private readonly WorldQueries queries;
    private readonly CapsuleSweeps sweeps;
    private readonly List<WheeledVehicle> vehicles = new();
    private int threadCount = 1;

    // Colliders are numbered per world, in creation order, so one world's query results do not depend on
    // how many colliders other runtimes of the process made (tests run several at once).
    private long colliderSerials;

    // The shared worker pool must be created once, before any world: worlds may be made on several threads (tests).
    static PhysicsWorld() => _ = JitterThreads.Instance;

    public PhysicsWorld(GameRuntime runtime) : base(runtime)
    {
        world = new World { SubstepCount = 2 };
        // Continuous collision is for shots, which end on their first contact: one discovery pass finds
        // it. Jitter2's default of four passes made a crowded fight's collision step several times dearer.
        world.CcdIterations = 1;
        // Jitter2 hands out a new view object on every read of World.RigidBodies: keep one (awake bodies come first).
        var bodySet = world.RigidBodies;
        pool = new BodyPool(world);
        runtime.Scenes.Activating += _ => pool.DropParked();
        sync = new BodySync(world, bodySet, shapeOwners);
        contacts = new ContactTracker(world, shapeOwners);
        delivery = new ContactDelivery(runtime);
        debris = new DebrisContacts(world, bodySet, shapeOwners, layers, contacts, pool);
        layerIndex = new ColliderLayerIndex(runtime);
        registry = new BodyRegistry(world, runtime, shapeOwners, pool, sync, debris, contacts, layerIndex);
        queries = new WorldQueries(world, shapeOwners, registry, layerIndex);
        sweeps = new CapsuleSweeps(world, shapeOwners, registry);
        var filter = new PairFilter(layers, shapeOwners, contacts);
        world.BroadPhaseFilter = filter;
        world.DynamicTree.Filter = filter.AcceptsTreePair;
    }

    internal long NextColliderSerial() => ++colliderSerials;

    /// <summary>
    /// The layer whose lone dynamic boxes are simulated as debris (no broad phase; see <see cref="DebrisContacts"/>),
    /// or -1 for none. Only while the layer does not collide with itself. Default -1.
    /// </summary>
    public int DebrisLayer
    {
        get => debris.Layer;
        set => debris.Layer = value;
    }

    /// <summary>Gravity in units per second squared. Default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = Rigidbody.Finite(value, nameof(Gravity)).ToJitter();
    }

    /// <summary>Substeps per 0.02 s game step (at least 1). Default 2, so the solver sees 0.01 s.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(SubstepCount), value, "At least one substep is needed.");
    }

    /// <summary>
    /// Threads that step the world. Default 1: single-threaded, so a run is reproducible. More threads
    /// use Jitter2's shared worker pool (process-wide: the last world to step sets its size).
    /// </summary>
    public int ThreadCount
    {
        get => threadCount;
        set
        {
            threadCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(ThreadCount), value, "At least one thread is needed.");
            contacts.Multithreaded = threadCount > 1;
            // Threads solve islands in whatever order they finish: Jitter2's deterministic mode keeps the
            // order repeatable. One thread repeats by itself, and stays on the regular solver the levels
            // were tuned on (the deterministic one plays a close fight differently).
            world.SolveMode = threadCount > 1 ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Whether resting bodies may go to sleep (and cost nothing until touched). Default true.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the world, static ones included.</summary>
    public int BodyCount => registry.Bodies.Count;

    /// <summary>Steps counted since the world was made (for tests and diagnostics).</summary>
    public int StepCount { get; private set; }

    /// <summary>Wall-clock milliseconds the last step took, contact and trigger delivery included (for diagnostics and benchmarks).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Engine bodies kept for reuse (for tests and diagnostics).</summary>
    internal int ParkedBodyCount => pool.ParkedCount;

    /// <summary>Pieces simulated as debris (for tests and diagnostics).</summary>
    internal int DebrisCount => debris.Count;

    /// <summary>Kinematic bodies that moved or still carry a velocity, followed in the coming step (for tests and diagnostics).</summary>
    internal int MovingKinematicCount => sync.MovingKinematicCount;

    /// <summary>Groups of touching bodies the engine simulates this step (for tests and diagnostics).</summary>
    internal int ActiveIslandCount => world.Islands.ActiveCount;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (and meet as triggers).</summary>
    public bool LayersCollide(int a, int b) => layers.Collide(a, b);

    /// <summary>Sets whether two layers (0..31) collide. By default all do; the game rules out the pairs it wants apart.</summary>
    public void SetLayersCollide(int a, int b, bool collide) => layers.Set(a, b, collide);

    /// <summary>The layers that objects on <paramref name="layer"/> collide with, as a mask.</summary>
    public int CollisionMaskOf(int layer) => layers.MaskOf(layer);

    /// <summary>
    /// Makes engine bodies now, while a level loads, so that many dynamic bodies created later in one
    /// frame (a shatter's pieces) take parked ones instead of each costing a new engine body then.
    /// Keeps at most <paramref name="count"/> parked (and never more than the pool holds); parked bodies
    /// cost the simulation nothing.
    /// </summary>
    public void ReserveBodies(int count) => pool.Reserve(count);

    public override void PhysicsStep(float step)
    {
        if (!(step > 0) || world.IsDisposed) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        registry.FlushPending();
        sync.PushTransformsToBodies(step, StepCount);
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].ApplyForces(this, step);
        debris.FindContacts();

        contacts.BeginTriggerCollection();
        // Jitter2's worker pool is shared by the whole process and a single-threaded step still touches
        // it (it pauses idle workers), which can stall another world's multithreaded step: worlds in one
        // process step one at a time. The game has one world, so the lock is never contended there.
        lock (PoolLock)
        {
            if (threadCount > 1 && JitterThreads.Instance.ThreadCount != threadCount) JitterThreads.Instance.ChangeThreadCount(threadCount);
            world.Step(step, multiThread: threadCount > 1);
        }

        sync.PullBodiesToTransforms();
        sync.RefitSleepers();
        contacts.CollectContacts(StepCount);
        StepCount++;
        contacts.CollectTriggers();
        delivery.Deliver(contacts.Events);
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the enabled colliders on the layers of
    /// <paramref name="layerMask"/> that overlap the sphere, each once, in creation order (oldest first).
    /// Returns how many. Allocates nothing once the list has grown to size.
    /// </summary>
    /// <param name="center">World centre of the sphere.</param>
    /// <param name="radius">Radius in units (0 or more).</param>
    /// <param name="layerMask">Bit i set: layer i is searched. <see cref="Layers.AllMask"/> for all.</param>
    /// <param name="results">Receives the colliders.</param>
    /// <param name="includeTriggers">Whether trigger colliders count. Default true.</param>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Component> results, bool includeTriggers = true) =>
        queries.OverlapSphere(center, radius, layerMask, results, includeTriggers, StepCount);

    /// <summary>
    /// The nearest enabled collider on the layers of <paramref name="layerMask"/> hit by a ray within
    /// <paramref name="maxDistance"/> units. <paramref name="direction"/> need not be unit length.
    /// Triggers are skipped unless <paramref name="includeTriggers"/>; <paramref name="ignore"/> is never hit.
    /// Triangle meshes are hit from their front side only, and (a Jitter2 rule) only inside a triangle:
    /// a ray exactly along an edge shared by two triangles passes through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers = false, Collider? ignore = null) =>
        queries.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, ignore, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers, Collider? ignore, PhysicsBody? ignoreBody) =>
        queries.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, ignore, ignoreBody);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// (need not be unit length) for up to <paramref name="maxDistance"/> units against the solid colliders on
    /// the layers of <paramref name="layerMask"/>; triggers never stop it. True with the distance the sphere's
    /// centre travels before touching (0 when it starts touching something).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out float hitDistance) =>
        queries.SphereCast(origin, radius, direction, maxDistance, layerMask, out hitDistance);

    /// <summary>
    /// Sweeps an upright capsule (centre, radius, half length of the straight part) along <paramref name="motion"/>
    /// against solid colliders, except <paramref name="ignore"/> and colliders on its object or below it. <paramref name="fraction"/> is how much of the motion is free (0 when it starts inside something).
    /// </summary>
    internal bool SweepCapsule(Vector3 centre, float radius, float halfLength, Vector3 motion, int layerMask, Collider? ignore,
        out Vector3 normal, out float fraction) =>
        sweeps.SweepCapsule(centre, radius, halfLength, motion, layerMask, ignore, out normal, out fraction);

    /// <summary>
    /// Pushes an upright capsule out of the solid colliders it overlaps (a few passes) and returns the
    /// corrected centre, leaving a gap of <paramref name="skin"/> units (closer than that counts as touching); <paramref name="floorNormal"/> gets the most upward push normal met (zero if none).
    /// </summary>
    internal Vector3 Depenetrate(Vector3 centre, float radius, float halfLength, int layerMask, Collider? ignore, out Vector3 floorNormal, float skin = CharacterMover.SkinWidth) =>
        sweeps.Depenetrate(centre, radius, halfLength, layerMask, ignore, out floorNormal, skin);

    // The old scene's colliders are gone by now: the overlap index lets go of them and rebuilds from the
    // new scene at its next query, so no dead scene stays reachable through it.
    public override void SceneChanged(Scene scene) => queries.SceneChanged();

    /// <summary>Releases the Jitter2 world; afterwards steps do nothing and queries find nothing.</summary>
    public override void Shutdown() => world.Dispose();

    // What components tell the world as they come, go and change.
    internal void PrepareRigidbody(Rigidbody rb) => registry.PrepareRigidbody(rb);
    internal void AddRigidbody(Rigidbody rb) => registry.AddRigidbody(rb);
    internal void RemoveRigidbody(Rigidbody rb) => registry.RemoveRigidbody(rb);
    internal void QueueAttach(Collider c) => registry.QueueAttach(c);
    /// <summary>Takes a collider out of the world at once; no contact or trigger refers to it afterwards.</summary>
    internal void Detach(Collider c) => registry.Detach(c);
    /// <summary>Attaches every collider enabled since the last call; runs before each step and each query.</summary>
    internal void FlushPending() => registry.FlushPending();
    internal void SetKind(PhysicsBody host, BodyKind kind) => registry.SetKind(host, kind);
    internal void RefreshMass(PhysicsBody host) => registry.RefreshMass(host);
    internal void AddVehicle(WheeledVehicle v) { if (!vehicles.Contains(v)) vehicles.Add(v); }
    internal void RemoveVehicle(WheeledVehicle v) => vehicles.Remove(v);
}

/// <summary>Access to the runtime's physics system.</summary>
public static class PhysicsExtensions
{
    /// <summary>The runtime's <see cref="PhysicsWorld"/>, created on first use.</summary>
    public static PhysicsWorld Physics(this GameRuntime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));
}
