using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Mixes clips by one or two float parameters. The children play in step (at one shared normalized
/// time), so walk cycles of different lengths keep their feet in phase.
/// 1D: children at thresholds along one parameter, the two neighbours of the value mixed linearly.
/// 2D: children at points of a plane of two parameters, weighted by gradient bands (each child's
/// influence falls off towards every other child), which handles any layout of points.
/// </summary>
public sealed class BlendTree
{
    private readonly List<(AnimationClip Clip, Vector2 Point)> children = new();
    private bool inGraph;

    private BlendTree(string parameterX, string? parameterY)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    /// <summary>A 1D tree over <paramref name="parameter"/>.</summary>
    public static BlendTree Linear(string parameter) => new(parameter, null);

    /// <summary>A 2D tree over two parameters (x, y), e.g. "Turn" and "Forward".</summary>
    public static BlendTree Planar(string parameterX, string parameterY) => new(parameterX, parameterY);

    public string ParameterX { get; }
    public string? ParameterY { get; }
    public bool IsPlanar => ParameterY != null;
    public int Count => children.Count;
    public AnimationClip ClipAt(int i) => children[i].Clip;
    public Vector2 PointAt(int i) => children[i].Point;

    /// <summary>Adds a child of a 1D tree at <paramref name="threshold"/>.</summary>
    public BlendTree Add(AnimationClip clip, float threshold)
    {
        CheckOpen();
        if (IsPlanar) throw new InvalidOperationException("A 2D blend tree needs an x and a y for each child.");
        children.Add((clip, new Vector2(threshold, 0)));
        children.Sort(static (a, b) => a.Point.X.CompareTo(b.Point.X));
        return this;
    }

    /// <summary>Adds a child of a 2D tree at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public BlendTree Add(AnimationClip clip, float x, float y)
    {
        CheckOpen();
        if (!IsPlanar) throw new InvalidOperationException("A 1D blend tree takes one threshold for each child.");
        children.Add((clip, new Vector2(x, y)));
        return this;
    }

    /// <summary>Called when a graph is built with this tree: from then on it is fixed, as animators size their buffers by it.</summary>
    internal void Close() => inGraph = true;

    private void CheckOpen()
    {
        if (inGraph) throw new InvalidOperationException("This blend tree already belongs to a built graph; make a new tree instead of adding to it.");
    }

    /// <summary>Fills <paramref name="weights"/> (one per child, summing to 1) for the parameter values.</summary>
    internal void Weigh(float x, float y, float[] weights)
    {
        int n = children.Count;
        Array.Clear(weights, 0, n);
        if (n == 0) return;
        if (n == 1) { weights[0] = 1; return; }
        if (!IsPlanar) WeighLinear(x, weights);
        else WeighPlanar(new Vector2(x, y), weights);
    }

    private void WeighLinear(float x, float[] weights)
    {
        int n = children.Count;
        if (!(x > children[0].Point.X)) { weights[0] = 1; return; } // also NaN
        if (x >= children[n - 1].Point.X) { weights[n - 1] = 1; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = children[i].Point.X, b = children[i + 1].Point.X;
            if (x > b) continue;
            float t = b > a ? (x - a) / (b - a) : 1f;
            weights[i] = 1 - t;
            weights[i + 1] = t;
            return;
        }
    }

    private void WeighPlanar(Vector2 p, float[] weights)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = Vector2.Zero;
        int n = children.Count;
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 pi = children[i].Point;
            float h = 1f;
            for (int j = 0; j < n && h > 0; j++)
            {
                if (j == i) continue;
                Vector2 edge = children[j].Point - pi;
                float len2 = edge.LengthSquared();
                if (len2 < 1e-12f) continue;
                h = MathF.Min(h, Math.Clamp(1f - Vector2.Dot(p - pi, edge) / len2, 0f, 1f));
            }
            weights[i] = h;
            total += h;
        }
        if (total <= 0)
        {
            // Outside every band (cannot happen with two or more distinct points); fall back to the nearest child.
            int nearest = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, children[i].Point) < Vector2.DistanceSquared(p, children[nearest].Point)) nearest = i;
            weights[nearest] = 1;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
    }
}
