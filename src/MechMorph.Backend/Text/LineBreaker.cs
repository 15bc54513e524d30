namespace MechMorph.Backend.Text;

/// <summary>A line: clusters [<see cref="Start"/>, <see cref="End"/>) and its width without trailing spaces.</summary>
internal readonly record struct LineSpan(int Start, int End, float Width);

/// <summary>
/// Greedy line breaking over cluster advances: breaks after spaces, and between graphemes when a
/// single word is wider than the line. Hard breaks always end a line. Trailing spaces hang past
/// the width and do not count.
/// </summary>
internal static class LineBreaker
{
    /// <param name="wrapWidth">Width in pixels; 0 or less (or not finite) = never wrap.</param>
    public static void Break(IReadOnlyList<TextCluster> clusters, IReadOnlyList<float> advances, float wrapWidth, List<LineSpan> into)
    {
        into.Clear();
        bool wrap = wrapWidth > 0 && float.IsFinite(wrapWidth);
        int lineStart = 0, lastBreak = -1;
        float width = 0;

        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            if (c.Kind == ClusterKind.LineBreak)
            {
                into.Add(Line(clusters, advances, lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                width = 0;
                continue;
            }

            bool hangs = c.Kind is ClusterKind.Space or ClusterKind.Tab or ClusterKind.Invisible;
            while (wrap && !hangs && i > lineStart && width + advances[i] > wrapWidth)
            {
                int end = lastBreak > lineStart ? lastBreak : i;
                into.Add(Line(clusters, advances, lineStart, end));
                lineStart = end;
                lastBreak = -1;
                width = 0;
                for (int k = lineStart; k < i; k++) width += advances[k];
            }

            width += advances[i];
            if (c.BreaksAfter) lastBreak = i + 1;
        }
        into.Add(Line(clusters, advances, lineStart, clusters.Count));
    }

    private static LineSpan Line(IReadOnlyList<TextCluster> clusters, IReadOnlyList<float> advances, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && clusters[visibleEnd - 1].Kind is ClusterKind.Space or ClusterKind.Tab or ClusterKind.Invisible)
            visibleEnd--;
        float w = 0;
        for (int k = start; k < visibleEnd; k++) w += advances[k];
        return new LineSpan(start, end, w);
    }
}
