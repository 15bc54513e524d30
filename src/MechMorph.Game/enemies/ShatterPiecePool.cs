using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Enemies;

/// <summary>
/// The shatter pieces of a runtime, kept for reuse. A piece is an object with a renderer, a box collider
/// and a rigid body. Making two thousand of them in the frame a prop breaks took about 3 ms, and the
/// collection their allocations set off then copied them all (up to 5 ms more). Breakable props reserve
/// pieces while the level loads; a break hands them out, and a piece whose life is over leaves the world
/// (switched off, its body parked) and waits for the next break.
/// </summary>
internal sealed class ShatterPiecePool : RuntimeSystem
{
    /// <summary>Spare pieces kept at most; past that a piece whose life ends is destroyed.</summary>
    private const int SpareLimit = 4096;

    private static readonly Vector3 PieceScale = new(2f);

    private readonly Stack<Piece> spare = new();
    private readonly PriorityQueue<Piece, double> endingLives = new();

    private ShatterPiecePool(GameRuntime runtime) : base(runtime) { }

    public static ShatterPiecePool Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new ShatterPiecePool(r));

    /// <summary>Pieces waiting for a break (for tests and diagnostics).</summary>
    public int SpareCount => spare.Count;

    /// <summary>Pieces in the world now (for tests and benchmarks).</summary>
    public int LiveCount => endingLives.Count;

    /// <summary>Makes pieces now, while a level loads, until at least <paramref name="count"/> wait (never more than the pool keeps).</summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, SpareLimit);
        // A scene that takes over reserves before the scene change is announced: the last scene's
        // pieces are gone by then and must not count, or a match after another would make fewer
        // pieces at load (and the rest in its first break) than the same match after a fresh start.
        DropGone();
        if (spare.Count >= count) return;
        // Handed out in the order made: a first break's pieces follow the triangles among the scene's objects too.
        var made = new Piece[count - spare.Count];
        for (int i = 0; i < made.Length; i++) made[i] = Make();
        for (int i = made.Length - 1; i >= 0; i--) spare.Push(made[i]);
        endingLives.EnsureCapacity(count);
    }

    /// <summary>
    /// Puts a piece into the world at a pose, showing <paramref name="mesh"/> with <paramref name="materials"/>
    /// inside a box fitted to it, on the Particle layer at twice the mesh's size. It leaves the world after
    /// <paramref name="life"/> scaled seconds.
    /// </summary>
    public Rigidbody Place(string name, Mesh mesh, Material[] materials, Vector3 position, Quaternion rotation, float life)
    {
        var piece = TakeSpare() ?? Make();
        var o = piece.Object;
        o.Name = name;
        o.Layer = GameLayers.Particle;
        o.Transform.LocalScale = PieceScale;
        o.Transform.SetPositionAndRotation(position, rotation);
        piece.Renderer.Mesh = mesh;
        piece.Renderer.Materials = materials;
        piece.Box.FitTo(mesh); // while switched off: sizing it touches no physics
        o.SetActive(true);
        endingLives.Enqueue(piece, Runtime.Clock.Time + life);
        return piece.Body;
    }

    // Lives end in the frame a timed destroy would have ended them (just before the frame's destroys).
    public override void FrameEnd()
    {
        double now = Runtime.Clock.Time;
        while (endingLives.TryPeek(out var piece, out double due) && due <= now)
        {
            endingLives.Dequeue();
            if (piece.Object.IsDestroyed) continue;
            if (spare.Count >= SpareLimit || !piece.IsIntact) { Runtime.Destroy(piece.Object); continue; }
            piece.Object.SetActive(false);
            spare.Push(piece);
        }
    }

    // Pieces of the scene that ended went with it. Those the new scene's props reserved while it was
    // being built (before this call) stay, in their order.
    public override void SceneChanged(Scene scene)
    {
        DropGone();
        var living = endingLives.UnorderedItems.Where(e => !e.Element.Object.IsDestroyed).ToArray();
        endingLives.Clear();
        endingLives.EnqueueRange(living);
    }

    private void DropGone()
    {
        bool any = false;
        foreach (var p in spare) any |= p.Object.IsDestroyed;
        if (!any) return;
        var kept = spare.Where(p => !p.Object.IsDestroyed).Reverse().ToArray();
        spare.Clear();
        foreach (var p in kept) spare.Push(p);
    }

    private Piece? TakeSpare()
    {
        while (spare.TryPop(out var piece))
            if (!piece.Object.IsDestroyed) return piece;
        return null;
    }

    private Piece Make()
    {
        var o = Runtime.CreateObject("Triangle");
        o.SetActive(false);
        var renderer = o.Add(new MeshRenderer { CastShadows = false });
        var box = o.Add(new BoxCollider());
        var body = o.Add(new Rigidbody());
        return new Piece(o, renderer, box, body);
    }

    private sealed record Piece(SceneObject Object, MeshRenderer Renderer, BoxCollider Box, Rigidbody Body)
    {
        /// <summary>Still just what the pool made (at the root, its three parts on), so fit to hand out again.</summary>
        public bool IsIntact => Object.Transform.Parent == null && Object.Components.Count == 3
            && !Renderer.IsDestroyed && !Box.IsDestroyed && !Body.IsDestroyed && Renderer.Enabled && Box.Enabled && Body.Enabled;
    }
}
