using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Enemies;

/// <summary>
/// What the living soldiers share: how far apart they keep and how many shots may leave in one frame.
/// Soldiers do not sweep against each other through the physics (in a crowd every sweep met a neighbour
/// and the slides and step-overs multiplied); instead each walking step is pushed apart from the
/// neighbours found in a grid built once a frame. A whole wave spawns in one frame and would fire in
/// step forever; the shot budget spreads its volleys over frames. Everything runs in the soldiers' own
/// order, so a seeded match plays the same every time.
/// </summary>
public sealed class SoldierCrowd : RuntimeSystem
{
    /// <summary>Distance two soldiers keep between their origins, units.</summary>
    public const float Spacing = 1.2f;
    /// <summary>Fastest a soldier is pushed aside, units per second (faster than it walks, so a crowd does not pile up).</summary>
    public const float PushSpeed = 3f;
    /// <summary>Shots that may leave in one frame; a volley over it waits for the next frame (one volley always goes).</summary>
    public const int ShotsPerFrame = 24;
    /// <summary>A neighbour within this cosine of a soldier's heading (60 degrees) and <see cref="BlockingReach"/> stands in its way.</summary>
    private const float BlockingCosine = 0.5f;
    /// <summary>
    /// A walker stops this far from the one in its way, a little beyond the spacing: it halts before it
    /// presses, so a crowd comes to rest instead of jostling (walk in, pushed back, walk in) for ever.
    /// </summary>
    private const float BlockingReach = Spacing * 1.15f;
    /// <summary>The grid's cells: the 3 by 3 cells round a soldier hold everything within <see cref="BlockingReach"/>.</summary>
    private const float CellSize = BlockingReach;

    private readonly List<EnemyFireGrounded> soldiers = new();
    /// <summary>
    /// The grid: cells hashed into a table of chain heads. Cells that share a slot share a chain; the
    /// distance test drops whoever is not near, so a shared slot costs a few tests and is never wrong.
    /// </summary>
    private int[] cellHeads = new int[256];
    private Vector2[] positions = new Vector2[64];
    private int[] nextInCell = new int[64];
    private int gridFrame = -1, shotFrame = -1, shotsThisFrame;

    private SoldierCrowd(GameRuntime runtime) : base(runtime) { }

    public static SoldierCrowd Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new SoldierCrowd(r));

    /// <summary>Soldiers enabled now.</summary>
    public int Count => soldiers.Count;

    internal void Add(EnemyFireGrounded soldier)
    {
        if (soldier.CrowdSlot >= 0) return;
        soldier.CrowdSlot = soldiers.Count;
        soldiers.Add(soldier);
        gridFrame = -1;
    }

    internal void Remove(EnemyFireGrounded soldier)
    {
        int slot = soldier.CrowdSlot;
        if (slot < 0 || slot >= soldiers.Count || soldiers[slot] != soldier) return;
        // The last soldier takes the leaver's slot: no shifting, and the order still depends only on what happened.
        var last = soldiers[^1];
        soldiers[slot] = last;
        last.CrowdSlot = slot;
        soldiers.RemoveAt(soldiers.Count - 1);
        soldier.CrowdSlot = -1;
        gridFrame = -1;
    }

    /// <summary>Whether a volley of <paramref name="shots"/> may leave this frame; if so it is counted.</summary>
    public bool TakeShots(int shots)
    {
        int frame = Runtime.Clock.FrameCount;
        if (frame != shotFrame) { shotFrame = frame; shotsThisFrame = 0; }
        if (shotsThisFrame > 0 && shotsThisFrame + shots > ShotsPerFrame) return false;
        shotsThisFrame += shots;
        return true;
    }

    /// <summary>
    /// The push that takes <paramref name="soldier"/> out of its neighbours' room this frame (zero when it
    /// has room), limited to <see cref="PushSpeed"/>, and whether a neighbour stands in its way along
    /// <paramref name="heading"/> (then it waits rather than shoves: a crowd pressing on the player comes
    /// to rest instead of pushing forever). The neighbours' grid is built at the frame's first call, and
    /// again after a soldier joins or leaves the crowd.
    /// </summary>
    public Vector3 Separation(EnemyFireGrounded soldier, Vector3 heading, float dt, out bool blockedAhead)
    {
        blockedAhead = false;
        int self = soldier.CrowdSlot;
        if (self < 0 || soldiers.Count < 2 || !(dt > 0)) return Vector3.Zero;
        BuildGrid();
        var p = positions[self];
        var ahead = new Vector2(heading.X, heading.Z);
        if (ahead.LengthSquared() > 1e-8f) ahead = Vector2.Normalize(ahead);
        Vector2 push = Vector2.Zero;
        int cx = Cell(p.X), cz = Cell(p.Y);
        Span<int> visited = stackalloc int[9];
        int slots = 0;
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                // Two of the nine cells may share a slot: its chain is walked once.
                int slot = Slot(cx + dx, cz + dz);
                if (visited[..slots].Contains(slot)) continue;
                visited[slots++] = slot;
                for (int j = cellHeads[slot]; j >= 0; j = nextInCell[j])
                {
                    if (j == self) continue;
                    var away = p - positions[j];
                    float d2 = away.LengthSquared();
                    if (d2 >= BlockingReach * BlockingReach) continue;
                    float d = MathF.Sqrt(d2);
                    // Two on one spot part along a direction of their own: the golden angle by slot.
                    var dir = d > 1e-4f ? away / d : Apart(self, j);
                    if (Vector2.Dot(dir, ahead) < -BlockingCosine) blockedAhead = true;
                    if (d < Spacing) push += dir * ((Spacing - d) * 0.5f);
                }
            }
        if (push == Vector2.Zero) return Vector3.Zero;
        float limit = PushSpeed * dt, length = push.Length();
        if (length > limit) push *= limit / length;
        return new Vector3(push.X, 0, push.Y);
    }

    private static Vector2 Apart(int self, int other)
    {
        float angle = MathF.Min(self, other) * 2.39996f + (self < other ? 0 : MathF.PI);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private void BuildGrid()
    {
        int frame = Runtime.Clock.FrameCount;
        if (frame == gridFrame) return;
        gridFrame = frame;
        int n = soldiers.Count;
        if (positions.Length < n)
        {
            positions = new Vector2[n * 2];
            nextInCell = new int[n * 2];
        }
        if (cellHeads.Length < n * 2) cellHeads = new int[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n * 2)];
        Array.Fill(cellHeads, -1);
        for (int i = 0; i < n; i++)
        {
            var s = soldiers[i];
            var at = s.Transform.Position;
            positions[i] = new Vector2(at.X, at.Z);
            // The fallen keep no room: they lie down and are gone in two seconds.
            if (s.dead) { nextInCell[i] = -1; continue; }
            int slot = Slot(Cell(at.X), Cell(at.Z));
            nextInCell[i] = cellHeads[slot];
            cellHeads[slot] = i;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private int Slot(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)(cellHeads.Length - 1));
}
