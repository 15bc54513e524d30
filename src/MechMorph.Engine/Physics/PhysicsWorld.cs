using System.Numerics;
using Jitter2;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped on the fixed game step (0.02 s), split into
/// <see cref="SubstepCount"/> substeps (default 2, i.e. 0.01 s each). Before a step, kinematic and
/// moved bodies take their transforms' poses; after it, dynamic bodies write theirs back, then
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
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem
{
    private readonly World world;
    // Jitter2 hands out a new view object on every read of World.RigidBodies: keep one (awake bodies come first).
    private readonly Jitter2.DataStructures.ReadOnlyPartitionedSet<Jitter2.Dynamics.RigidBody> bodySet;
    private int threadCount = 1;
    private readonly uint[] layerCollisions = new uint[32];

    // The shared worker pool must be created once, before any world: worlds may be made on several threads (tests).
    static PhysicsWorld() => _ = Jitter2.Parallelization.ThreadPool.Instance;

    public PhysicsWorld(GameRuntime runtime) : base(runtime)
    {
        world = new World { SubstepCount = 2 };
        // Continuous collision is for shots, which end on their first contact: one discovery pass finds
        // it. Jitter2's default of four passes made a crowded fight's collision step several times dearer.
        world.CcdIterations = 1;
        bodySet = world.RigidBodies;
        runtime.Scenes.Activating += _ => DropParkedBodies();
        world.IslandDeactivated += NoteIslandAsleep;
        var filter = new PairFilter(this);
        world.BroadPhaseFilter = filter;
        world.DynamicTree.Filter = filter.AcceptsTreePair;
        Array.Fill(layerCollisions, uint.MaxValue);
    }

    // Colliders are numbered per world, in creation order, so one world's query results do not depend on
    // how many colliders other runtimes of the process made (tests run several at once).
    private long colliderSerials;

    internal long NextColliderSerial() => ++colliderSerials;

    /// <summary>
    /// The layer whose lone dynamic boxes are simulated as debris (no broad phase; see the debris pass),
    /// or -1 for none. Only while the layer does not collide with itself. Default -1.
    /// </summary>
    public int DebrisLayer { get; set; } = -1;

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
    public int BodyCount => bodies.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (and meet as triggers).</summary>
    public bool LayersCollide(int a, int b) => (layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Sets whether two layers (0..31) collide. By default all do, except Particle with Particle and Projectile with Projectile.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0..31, got {a} and {b}.");
        if (collide) { layerCollisions[a] |= 1u << b; layerCollisions[b] |= 1u << a; }
        else { layerCollisions[a] &= ~(1u << b); layerCollisions[b] &= ~(1u << a); }
    }

    /// <summary>Releases the Jitter2 world; afterwards steps do nothing and queries find nothing.</summary>
    public override void Shutdown() => world.Dispose();
}

/// <summary>Access to the runtime's physics system.</summary>
public static class PhysicsExtensions
{
    /// <summary>The runtime's <see cref="PhysicsWorld"/>, created on first use.</summary>
    public static PhysicsWorld Physics(this GameRuntime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));
}
