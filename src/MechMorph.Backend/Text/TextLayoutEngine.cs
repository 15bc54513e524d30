/*
 * Turns text and a style into a TextLayout by passing one set of reused lists through fixed steps.
 * Layout scans the text into clusters, gives them faces, shapes runs, measures, breaks lines and
 * then places the glyphs. The lists and arrays share the cluster index: entry i of the faces,
 * advances, directions and glyph ranges describes clusters[i], so a step must not add or drop an
 * entry without the others following. Each step reads what earlier ones left in the fields, so
 * their order matters and one call overwrites the state of the last. Only the returned layout,
 * built from fresh arrays, outlives the call.
 */
using System.Numerics;
using HarfBuzzSharp;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>
/// Turns (text, style) into a <see cref="TextLayout"/>: graphemes, a font per grapheme, runs shaped
/// with HarfBuzz, lines broken and aligned. Never throws on odd text; what cannot be drawn becomes
/// the replacement box. Main thread only (it reuses its scratch lists).
/// </summary>
internal sealed class TextLayoutEngine : IDisposable
{
    /// <summary>Longer text is cut here (UTF-16 units) and ends in an ellipsis; no label needs more.</summary>
    public const int MaxTextLength = 4000;
    /// <summary>Sizes above this (pixels) are drawn at this size.</summary>
    public const float MaxFontSize = 1024f;
    /// <summary>Advance of the replacement box, in em.</summary>
    public const float ReplacementAdvance = 0.7f;

    private readonly FontSet fonts;
    private readonly RunShaper shaper = new();
    private readonly List<TextCluster> clusters = new();
    /// <summary>
    /// Null where a cluster has nothing to shape, such as a tab or a replacement box.
    /// </summary>
    private readonly List<TextFace?> clusterFaces = new();
    private readonly List<float> advances = new();
    private readonly List<ShapedGlyph> glyphs = new();
    private readonly List<ShapedGlyph> runGlyphs = new();
    private readonly List<LineSpan> lines = new();
    /// <summary>
    /// These arrays only grow, so they may be longer than the current text; clusters.Count is the
    /// bound to loop to, not their Length.
    /// </summary>
    private int[] glyphStart = Array.Empty<int>();
    private int[] glyphCount = Array.Empty<int>();
    private bool[] clusterRtl = Array.Empty<bool>();

    public TextLayoutEngine(FontSet fonts) => this.fonts = fonts;

    /// <summary>
    /// Zero means nothing can be drawn and covers NaN, infinite, zero and negative sizes; 2000
    /// comes back as 1024. TextStyleLimits also bounds the outline, blur and shadow by this value.
    /// </summary>
    public static float EffectiveSize(TextStyle style) =>
        float.IsFinite(style.Size) && style.Size > 0 ? MathF.Min(style.Size, MaxFontSize) : 0f;

    public TextLayout Layout(string? text, TextStyle style)
    {
        // Cleaning comes before the line height is computed, so a NaN or negative LineSpacing
        // cannot reach the product below.
        style = TextStyleLimits.Clean(style ?? TextStyle.Default);
        float size = EffectiveSize(style);
        float lineHeight = size * style.LineSpacing;
        // Empty text still reports one line height, so an empty label keeps its row; an unusable
        // size gives height 0.
        if (size == 0 || string.IsNullOrEmpty(text)) return TextLayout.Empty(lineHeight);
        if (text.Length > MaxTextLength) text = Truncate(text);

        var primary = fonts.Primary(style.FontFamily, style.Bold, style.Italic);
        // Cluster offsets refer to the text as cut above, so the later steps must be given that
        // same string.
        GraphemeScanner.Scan(text, clusters);
        AssignFaces(text, primary);
        ShapeRuns(text, size);
        // Needs the final kinds from AssignFaces and the glyph ranges from ShapeRuns; the line
        // breaker in turn needs these advances.
        MeasureClusters(primary, size);
        LineBreaker.Break(clusters, advances, style.WrapWidth, lines);
        return Place(primary, style, size, lineHeight);
    }

    /// <summary>
    /// The font set was passed in and is not disposed here; only the shaper belongs to this object.
    /// </summary>
    public void Dispose() => shaper.Dispose();

    private static string Truncate(string text)
    {
        // One unit is kept free for the ellipsis. If units 3998 and 3999 form a surrogate pair,
        // the cut moves back to 3998 so half a character is not left behind, and the result is
        // 3999 units long.
        int cut = MaxTextLength - 1;
        if (char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        return string.Concat(text.AsSpan(0, cut), "\u2026");
    }

    private void AssignFaces(string text, TextFace primary)
    {
        clusterFaces.Clear();
        TextFace? previous = null;
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            TextFace? face = null;
            switch (c.Kind)
            {
                case ClusterKind.Glyphs:
                    face = fonts.ForCluster(primary, text.AsSpan(c.Start, c.Length));
                    // The changed kind is stored back in the list because measuring and placing
                    // choose the width and the drawing by it.
                    if (face == null) { c.Kind = ClusterKind.Replacement; clusters[i] = c; }
                    break;
                case ClusterKind.Space:
                    // Spaces come from the style's font so gaps look alike whatever the words' fonts
                    // (a colour emoji font's space is twice as wide).
                    face = primary.Covers(c.BaseCodepoint) ? primary
                        : previous != null && previous.Covers(c.BaseCodepoint) ? previous
                        : fonts.ForCluster(primary, text.AsSpan(c.Start, c.Length));
                    if (face == null) { c.Kind = ClusterKind.Replacement; clusters[i] = c; }
                    break;
            }
            // Added even when null, to keep this list in step with clusters.
            clusterFaces.Add(face);
            // Spaces do not count here, so a space that had to borrow a font does not pass it on
            // to the next space.
            if (face != null && c.Kind == ClusterKind.Glyphs) previous = face;
        }
    }

    private void ShapeRuns(string text, float size)
    {
        glyphs.Clear();
        // Maps each UTF-16 unit to its cluster, so shaped glyphs carry an index into clusters
        // rather than a text offset.
        var charToCluster = new int[text.Length];
        for (int i = 0; i < clusters.Count; i++)
            for (int k = 0; k < clusters[i].Length; k++) charToCluster[clusters[i].Start + k] = i;
        if (clusterRtl.Length < clusters.Count) clusterRtl = new bool[clusters.Count];
        // Clears directions left from the previous text; clusters without a face are not shaped
        // and stay left to right.
        Array.Clear(clusterRtl);

        var unicode = UnicodeFunctions.Default;
        int i0 = 0;
        while (i0 < clusters.Count)
        {
            var face = clusterFaces[i0];
            if (face == null) { i0++; continue; }
            Script runScript = Script.Invalid;
            int end = i0;
            while (end < clusters.Count && clusterFaces[end] == face)
            {
                var script = unicode.GetScript(clusters[end].BaseCodepoint);
                // Neutral characters such as spaces, digits and punctuation join the run around
                // them. In "(abc" the bracket is shaped with the Latin letters, since the run
                // takes its script from the first character that has one.
                bool neutral = script == Script.Common || script == Script.Inherited || script == Script.Unknown;
                if (!neutral)
                {
                    // The first cluster cannot stop the loop, because runScript is still unset
                    // then; end therefore passes i0 and the outer loop moves on.
                    if (runScript == Script.Invalid) runScript = script;
                    else if (script != runScript) break;
                }
                end++;
            }
            int start = clusters[i0].Start, length = clusters[end - 1].Start + clusters[end - 1].Length - start;
            runGlyphs.Clear();
            bool rtl = shaper.Shape(text, start, length, face, size, runScript, charToCluster, runGlyphs);
            for (int k = i0; k < end; k++) clusterRtl[k] = rtl;
            glyphs.AddRange(runGlyphs);
            i0 = end;
        }

        // Group glyphs by cluster, keeping HarfBuzz's order inside each cluster (visual order).
        var ordered = glyphs.ToArray();
        var keys = new int[ordered.Length];
        for (int k = 0; k < ordered.Length; k++) keys[k] = ordered[k].Cluster;
        // Must be stable: glyphs of one cluster, such as a base and its marks, share a key and
        // have to keep their order.
        StableSortByCluster(ordered, keys);
        glyphs.Clear();
        glyphs.AddRange(ordered);

        if (glyphStart.Length < clusters.Count) { glyphStart = new int[clusters.Count]; glyphCount = new int[clusters.Count]; }
        Array.Clear(glyphCount);
        // Walking backwards leaves the lowest index in glyphStart. Glyphs of clusters 0, 1, 1, 2
        // give cluster 1 start 1 and count 2. A cluster with count 0 may hold a stale start, so
        // check the count first.
        for (int k = glyphs.Count - 1; k >= 0; k--) { glyphStart[glyphs[k].Cluster] = k; glyphCount[glyphs[k].Cluster]++; }
    }

    private static void StableSortByCluster(ShapedGlyph[] items, int[] keys)
    {
        // Insertion sort: runs come out already sorted (left to right) or reversed (right to left).
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int key = keys[i], j = i - 1;
            // The strict comparison keeps equal keys in order: 2, 1, 1, 0 becomes 0, 1, 1, 2 with
            // the two 1s unswapped.
            while (j >= 0 && keys[j] > key) { items[j + 1] = items[j]; keys[j + 1] = keys[j]; j--; }
            items[j + 1] = item;
            keys[j + 1] = key;
        }
    }

    private void MeasureClusters(TextFace primary, float size)
    {
        advances.Clear();
        for (int i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            // Kinds without a case below keep width 0.
            float a = 0;
            switch (c.Kind)
            {
                case ClusterKind.Glyphs or ClusterKind.Space:
                    for (int k = 0; k < glyphCount[i]; k++) a += glyphs[glyphStart[i] + k].Advance;
                    break;
                case ClusterKind.Tab:
                    // A tab is a fixed gap of four spaces, not a jump to the next tab stop: with a
                    // space of 0.25 em at 16 pixels it is 16 pixels wide.
                    a = 4 * primary.SpaceAdvance * size;
                    break;
                case ClusterKind.Replacement:
                    a = ReplacementAdvance * size;
                    break;
            }
            advances.Add(a);
        }
    }

    private TextLayout Place(TextFace primary, TextStyle style, float size, float lineHeight)
    {
        // Both are positive distances from the baseline. With ascent 18, descent 5 and line height
        // 25, the spare 2 pixels are halved and the baseline lies 19 below the line's top.
        float ascent = primary.Ascent * size, descent = primary.Descent * size;
        // Centre the font's ascent-to-descent band in each line box.
        float baselineInLine = (lineHeight - (ascent + descent)) / 2f + ascent;
        float boxWidth = 0;
        var lineWidths = new float[lines.Count];
        // The box is as wide as the widest line, not the wrap width, so alignment does not move a
        // single line.
        for (int l = 0; l < lines.Count; l++) boxWidth = MathF.Max(boxWidth, lineWidths[l] = lines[l].Width);

        var runs = new List<PlacedRun>();
        var replacements = new List<SKRect>();
        var runIds = new List<ushort>();
        var runPositions = new List<SKPoint>();
        TextFace? runFace = null;

        // Closes the run being collected. The arrays are copies, because the two buffers are
        // reused for the next run.
        void Flush()
        {
            if (runFace != null && runIds.Count > 0)
                runs.Add(new PlacedRun(runFace, runIds.ToArray(), runPositions.ToArray()));
            runIds.Clear();
            runPositions.Clear();
        }

        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float align = style.Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
            // In a box 100 wide, a line of 60 starts at 20 when centred and at 40 when
            // right-aligned.
            float pen = (boxWidth - line.Width) * align;
            float baseline = l * lineHeight + baselineInLine;

            // Right-to-left runs go in reverse cluster order; the line's runs keep reading order.
            int i = line.Start;
            while (i < line.End)
            {
                int segEnd = i + 1;
                while (segEnd < line.End && clusterRtl[segEnd] == clusterRtl[i] && clusterFaces[segEnd] == clusterFaces[i]) segEnd++;
                bool rtl = clusterRtl[i];
                for (int n = 0; n < segEnd - i; n++)
                {
                    // For a right-to-left segment covering clusters 3 to 5, this visits 5, 4, 3
                    // while the pen still moves right.
                    int ci = rtl ? segEnd - 1 - n : i + n;
                    var c = clusters[ci];
                    if (c.Kind == ClusterKind.Replacement)
                    {
                        replacements.Add(new SKRect(pen, baseline - ascent, pen + advances[ci], baseline + descent));
                    }
                    else if (c.Kind is ClusterKind.Glyphs or ClusterKind.Space)
                    {
                        // Not null here: AssignFaces turned glyph and space clusters without a
                        // face into replacements.
                        var face = clusterFaces[ci]!;
                        // Flush before switching, since the buffered glyphs belong to the old
                        // face.
                        if (face != runFace) { Flush(); runFace = face; }
                        float x = pen;
                        for (int k = 0; k < glyphCount[ci]; k++)
                        {
                            var g = glyphs[glyphStart[ci] + k];
                            runIds.Add(g.Id);
                            // HarfBuzz offsets point up while the layout's y points down, hence
                            // the minus.
                            runPositions.Add(new SKPoint(x + g.OffsetX, baseline - g.OffsetY));
                            x += g.Advance;
                        }
                    }
                    // Moves for every kind, so a tab leaves its gap although it draws nothing.
                    pen += advances[ci];
                }
                i = segEnd;
            }
            // Ends the run with the line, so a PlacedRun does not span two lines.
            Flush();
            runFace = null;
        }

        var placed = runs.ToArray();
        var ink = InkOf(placed, replacements, size, style);
        var boxSize = new Vector2(boxWidth, lines.Count * lineHeight);
        return new TextLayout(placed, replacements.ToArray(), boxSize, ink, lines.Count, size, lineWidths);
    }

    private static SKRect InkOf(PlacedRun[] runs, List<SKRect> replacements, float size, TextStyle style)
    {
        var ink = SKRect.Empty;
        foreach (var run in runs)
        {
            // The painter's own font setup is used, so faked bold and slant count towards the ink.
            using var font = TextPainter.CreateFont(run.Face, size, style);
            var widths = new float[run.Glyphs.Length];
            var bounds = new SKRect[run.Glyphs.Length];
            font.GetGlyphWidths(run.Glyphs, widths, bounds, null);
            for (int g = 0; g < bounds.Length; g++)
            {
                if (bounds[g].IsEmpty) continue;
                var b = bounds[g];
                // Skia reports bounds relative to the glyph's origin; this moves them into the
                // layout box.
                b.Offset(run.Positions[g]);
                // The first box replaces the empty start value, because a union with it would
                // stretch the ink to the point (0, 0).
                ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
            }
        }
        foreach (var r in replacements) ink = ink.IsEmpty ? r : SKRect.Union(ink, r);
        return ink;
    }
}
