using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace MechMorph.Backend.Text;

/// <summary>A glyph as HarfBuzz placed it, in pixels; <see cref="Cluster"/> indexes the text's clusters.</summary>
internal struct ShapedGlyph
{
    public int Cluster;
    public ushort Id;
    public float Advance;
    public float OffsetX;
    /// <summary>Upwards, as HarfBuzz gives it.</summary>
    public float OffsetY;
}

/// <summary>
/// Shapes one run (one face, one script) with HarfBuzz, so marks sit on their bases and Thai,
/// Armenian and other scripts take their proper forms. The whole text is passed as context.
/// </summary>
internal sealed class RunShaper : IDisposable
{
    private readonly Buffer buffer = new();

    /// <param name="text">The full text (context for shaping).</param>
    /// <param name="start">First UTF-16 unit of the run.</param>
    /// <param name="length">UTF-16 units in the run.</param>
    /// <param name="charToCluster">Cluster index of every UTF-16 unit of <paramref name="text"/>.</param>
    /// <returns>Whether the run reads right to left (its glyphs come out in visual order).</returns>
    public bool Shape(string text, int start, int length, TextFace face, float sizePx, Script script,
        int[] charToCluster, List<ShapedGlyph> into)
    {
        buffer.ClearContents();
        buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        buffer.AddUtf16(text.AsSpan(), start, length);
        buffer.Script = script;
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer);

        float scale = sizePx / face.UnitsPerEm;
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            int ch = Math.Clamp((int)infos[i].Cluster, 0, charToCluster.Length - 1);
            into.Add(new ShapedGlyph
            {
                Cluster = charToCluster[ch],
                Id = (ushort)infos[i].Codepoint,
                Advance = positions[i].XAdvance * scale,
                OffsetX = positions[i].XOffset * scale,
                OffsetY = positions[i].YOffset * scale,
            });
        }
        return buffer.Direction == Direction.RightToLeft;
    }

    public void Dispose() => buffer.Dispose();
}
