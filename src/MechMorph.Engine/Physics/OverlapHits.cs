using System.Runtime.CompilerServices;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// The colliders a sphere overlap found, kept as creation serials beside the colliders in two plain
/// arrays so they sort into creation order without casts, comparers or allocation.
/// </summary>
internal sealed class OverlapHits
{
    private long[] serials = new long[64];
    private Collider?[] colliders = new Collider?[64];
    private int count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(long serial, Collider c)
    {
        if (count == serials.Length) Grow();
        serials[count] = serial;
        colliders[count++] = c;
    }

    private void Grow()
    {
        Array.Resize(ref serials, count * 2);
        Array.Resize(ref colliders, count * 2);
    }

    /// <summary>Sorts by creation, drops repeats (a mesh collider hit by several triangles), fills <paramref name="results"/> and empties itself.</summary>
    public void MoveSortedTo(List<Component> results)
    {
        int n = count;
        var keys = serials;
        var values = colliders;
        if (n > 32) Array.Sort(keys, values, 0, n);
        else
        {
            // Insertion sort: a query finds a handful of colliders.
            for (int i = 1; i < n; i++)
            {
                long key = keys[i];
                var value = values[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > key)
                {
                    keys[j + 1] = keys[j];
                    values[j + 1] = values[j];
                    j--;
                }
                keys[j + 1] = key;
                values[j + 1] = value;
            }
        }
        for (int i = 0; i < n; i++)
            if (i == 0 || keys[i] != keys[i - 1]) results.Add(values[i]!);
        Array.Clear(values, 0, n);
        count = 0;
    }
}
