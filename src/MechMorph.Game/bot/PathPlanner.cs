using System.Numerics;

namespace MechMorph.Game.Bot;

/// <summary>
/// A* over a <see cref="WalkableGround"/>: eight neighbours, no cutting past a blocked corner. Every
/// buffer is sized to the grid when the planner is made, so planning allocates nothing.
/// </summary>
public sealed class PathPlanner
{
    private const float Diagonal = 1.41421356f;

    private readonly WalkableGround ground;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;    // search number that last reached the cell
    private readonly int[] closed;  // search number that last closed the cell
    private int[] heapCell;
    private float[] heapKey;
    private int heapCount, search;
    private readonly int[] reversed;
    private readonly Vector3[] waypoints;

    public PathPlanner(WalkableGround ground)
    {
        this.ground = ground;
        int n = ground.CellCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapCell = new int[Math.Max(64, n)];
        heapKey = new float[heapCell.Length];
        reversed = new int[n];
        waypoints = new Vector3[n];
    }

    public WalkableGround Ground => ground;

    /// <summary>Cells expanded at most per search; a search that needs more gives up.</summary>
    public int MaxExpansions { get; set; } = 60_000;

    /// <summary>The waypoints of the last path found, start excluded, goal last.</summary>
    public ReadOnlySpan<Vector3> Path => waypoints.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> over free cells (either end in a
    /// blocked cell starts or ends at the nearest free one). False when the goal cannot be reached.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to)
    {
        Count = 0;
        if (!ground.NearestFree(from, out var start, 6) || !ground.NearestFree(to, out var goalPoint, 8)) return false;
        int s = ground.IndexOf(start), g = ground.IndexOf(goalPoint);
        if (s < 0 || g < 0) return false;
        if (++search == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); search = 1; }
        int w = ground.Width;
        int gx = g % w, gz = g / w;
        heapCount = 0;
        cost[s] = 0;
        parent[s] = -1;
        seen[s] = search;
        Push(s, Heuristic(s % w, s / w, gx, gz));
        int expansions = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (closed[c] == search) continue;
            closed[c] = search;
            if (c == g) { found = true; break; }
            if (++expansions > MaxExpansions) break;
            int cx = c % w, cz = c / w;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = cx + dx, nz = cz + dz;
                if (!ground.IsFree(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!ground.IsFree(cx + dx, cz) || !ground.IsFree(cx, cz + dz))) continue;
                int n = nx + nz * w;
                if (closed[n] == search) continue;
                float next = cost[c] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                if (seen[n] == search && next >= cost[n]) continue;
                seen[n] = search;
                cost[n] = next;
                parent[n] = c;
                Push(n, next + Heuristic(nx, nz, gx, gz));
            }
        }
        if (!found) return false;

        int length = 0;
        for (int c = g; c != s && c >= 0; c = parent[c]) reversed[length++] = c;
        for (int i = 0; i < length; i++) waypoints[i] = ground.CentreOf(reversed[length - 1 - i], to.Y);
        if (length > 0) waypoints[length - 1] = new Vector3(goalPoint.X, to.Y, goalPoint.Z);
        Count = length;
        return true;
    }

    // Octile distance, the exact cost over an empty grid.
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            // Stale entries can outnumber the cells; grow once, rarely.
            Array.Resize(ref heapCell, heapCell.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heapKey[up] <= key) break;
            heapCell[i] = heapCell[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heapCell[0];
        int last = --heapCount;
        if (last > 0)
        {
            int cell = heapCell[last];
            float key = heapKey[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && heapKey[child + 1] < heapKey[child]) child++;
                if (heapKey[child] >= key) break;
                heapCell[i] = heapCell[child];
                heapKey[i] = heapKey[child];
                i = child;
            }
            heapCell[i] = cell;
            heapKey[i] = key;
        }
        return top;
    }
}
