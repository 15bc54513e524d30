using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Enemies;

namespace MechMorph.Game.Bot;

/// <summary>
/// The ground a character can walk on in one level, as a grid of square cells: a cell is blocked when
/// a solid (wall, building, platform, ramp, prop) or a lethal hazard stands within
/// <see cref="Clearance"/> of its centre. Built once with the level, from the colliders under its root.
/// A breakable prop frees its cells again once it has broken (<see cref="Refresh"/>).
/// </summary>
public sealed class WalkableGround
{
    /// <summary>A collider whose top is lower than this is floor (a kerb stepped over), not an obstacle.</summary>
    public const float FloorHeight = 0.35f;
    /// <summary>A collider whose bottom is higher than this passes overhead.</summary>
    public const float HeadHeight = 3f;
    /// <summary>Extra distance kept from lethal hazards, on top of the clearance.</summary>
    public const float HazardMargin = 1.5f;

    private readonly byte[] blockers;
    private readonly List<Breakable> breakables = new();
    private readonly List<int> breakableCells = new();

    private readonly record struct Breakable(Collider Collider, int First, int Count)
    {
        public bool Standing => Collider.Exists() && Collider.Enabled && Collider.Object.ActiveInHierarchy;
    }

    private bool[] freed = Array.Empty<bool>();

    private WalkableGround(Vector2 min, int width, int depth, float cell, float clearance)
    {
        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cell;
        Clearance = clearance;
        blockers = new byte[width * depth];
    }

    public Vector2 Min { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public float Clearance { get; }
    public int CellCount => blockers.Length;

    /// <summary>
    /// The grid over the square of half side <paramref name="halfSize"/> round the origin, blocked by every
    /// solid collider under <paramref name="root"/> (active or not) and every hazard trigger.
    /// </summary>
    public static WalkableGround Build(SceneObject root, float halfSize, float clearance = 1f, float cell = 1f)
    {
        int n = (int)MathF.Ceiling(2 * halfSize / cell);
        var ground = new WalkableGround(new Vector2(-halfSize, -halfSize), n, n, cell, clearance);
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        var cells = new List<int>();
        foreach (var c in colliders)
        {
            bool hazard = c.IsTrigger && c.GetComponent<Destroy>() != null;
            if (c.IsTrigger && !hazard) continue;
            cells.Clear();
            ground.Cover(c, clearance + (hazard ? HazardMargin : 0f), cells);
            if (cells.Count == 0) continue;
            foreach (int i in cells) ground.blockers[i] = (byte)Math.Min(255, ground.blockers[i] + 1);
            if (!hazard && c.GetComponent<TriangleExplosion>() != null)
            {
                ground.breakables.Add(new Breakable(c, ground.breakableCells.Count, cells.Count));
                ground.breakableCells.AddRange(cells);
            }
        }
        ground.freed = new bool[ground.breakables.Count];
        return ground;
    }

    /// <summary>Frees the cells of props that have broken since the last call.</summary>
    public void Refresh()
    {
        for (int b = 0; b < breakables.Count; b++)
        {
            if (freed[b] || breakables[b].Standing) continue;
            freed[b] = true;
            var (_, first, count) = breakables[b];
            for (int i = first; i < first + count; i++)
            {
                int cell = breakableCells[i];
                if (blockers[cell] > 0) blockers[cell]--;
            }
        }
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public bool IsFree(int x, int z) => InBounds(x, z) && blockers[x + z * Width] == 0;
    public bool IsFree(int cell) => cell >= 0 && cell < blockers.Length && blockers[cell] == 0;
    public bool IsFree(Vector3 p) { var (x, z) = CellOf(p); return IsFree(x, z); }

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Min.X) / CellSize), (int)MathF.Floor((p.Z - Min.Y) / CellSize));

    public int IndexOf(Vector3 p) { var (x, z) = CellOf(p); return InBounds(x, z) ? x + z * Width : -1; }

    public Vector3 CentreOf(int cell, float y = 0f) =>
        new(Min.X + (cell % Width + 0.5f) * CellSize, y, Min.Y + (cell / Width + 0.5f) * CellSize);

    /// <summary>True when a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses free cells only.</summary>
    public bool LineFree(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float length = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            if (!IsFree(new Vector3(a.X + d.X * t, 0, a.Z + d.Y * t))) return false;
        }
        return true;
    }

    /// <summary>
    /// The centre of the free cell nearest to <paramref name="p"/> within <paramref name="maxCells"/> cells
    /// (<paramref name="p"/> itself, at its own height, when its cell is free); false when there is none.
    /// </summary>
    public bool NearestFree(Vector3 p, out Vector3 free, int maxCells = 40)
    {
        free = p;
        var (cx, cz) = CellOf(p);
        if (IsFree(cx, cz)) return true;
        for (int r = 1; r <= maxCells; r++)
        {
            float best = float.MaxValue;
            int found = -1;
            for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !IsFree(cx + dx, cz + dz)) continue;
                int cell = cx + dx + (cz + dz) * Width;
                var c = CentreOf(cell);
                float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                if (d < best) (best, found) = (d, cell);
            }
            if (found >= 0)
            {
                free = CentreOf(found, p.Y);
                return true;
            }
        }
        return false;
    }

    // The cells whose centres lie within the collider's footprint grown by the margin.
    private void Cover(Collider c, float margin, List<int> cells)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        Vector3 centre, half;
        bool round = false;
        switch (c)
        {
            case BoxCollider box:
                centre = c.Center;
                half = box.Size * 0.5f;
                break;
            case CapsuleCollider cap:
                centre = c.Center;
                half = new Vector3(cap.Radius, cap.Height * 0.5f, cap.Radius);
                round = true;
                break;
            case SphereCollider sphere:
                centre = c.Center;
                half = new Vector3(sphere.Radius);
                round = true;
                break;
            case MeshCollider { Mesh: { } mesh }:
                var (lo, hi) = mesh.Bounds;
                centre = (lo + hi) * 0.5f;
                half = (hi - lo) * 0.5f;
                break;
            default:
                return; // the walking capsules of characters are not obstacles
        }
        half *= new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var world = t.TransformPoint(centre);
        var rot = t.Rotation;
        // Height range of the box's corners.
        float yMin = float.MaxValue, yMax = float.MinValue, xMin = float.MaxValue, xMax = float.MinValue, zMin = float.MaxValue, zMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = world + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), rot);
            yMin = MathF.Min(yMin, corner.Y); yMax = MathF.Max(yMax, corner.Y);
            xMin = MathF.Min(xMin, corner.X); xMax = MathF.Max(xMax, corner.X);
            zMin = MathF.Min(zMin, corner.Z); zMax = MathF.Max(zMax, corner.Z);
        }
        if (yMax < FloorHeight || yMin > HeadHeight) return;
        var inverse = Quaternion.Inverse(rot);
        var (x0, z0) = CellOf(new Vector3(xMin - margin, 0, zMin - margin));
        var (x1, z1) = CellOf(new Vector3(xMax + margin, 0, zMax + margin));
        for (int z = Math.Max(0, z0); z <= Math.Min(Depth - 1, z1); z++)
        for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
        {
            int cell = x + z * Width;
            var p = CentreOf(cell, world.Y) - world;
            bool inside;
            if (round) inside = p.X * p.X + p.Z * p.Z <= (half.X + margin) * (half.X + margin);
            else
            {
                var local = Vector3.Transform(p, inverse);
                // Distance from the footprint rectangle, in the box's own frame (yaw only matters here).
                float ox = MathF.Max(0, MathF.Abs(local.X) - half.X), oz = MathF.Max(0, MathF.Abs(local.Z) - half.Z);
                inside = ox * ox + oz * oz <= margin * margin;
            }
            if (inside) cells.Add(cell);
        }
    }
}
