/*
 * Checks LineBreaker.Break without any font, by feeding it made-up clusters and advances. Clusters
 * turns a pattern into both lists, and Break runs the breaker and cuts the pattern at the returned
 * spans, so the expected lines read as plain text. One pattern character becomes one cluster,
 * which makes cluster indexes and string indexes the same.
 */
using MechMorph.Backend.Text;

namespace MechMorph.Tests.Text;

public class LineBreakerTests
{
    /// <summary>Clusters from a pattern: a letter is a 10 px glyph, '_' a 5 px space, '|' a hard break.</summary>
    private static (List<TextCluster>, List<float>) Clusters(string pattern)
    {
        var clusters = new List<TextCluster>();
        var advances = new List<float>();
        for (int i = 0; i < pattern.Length; i++)
        {
            var kind = pattern[i] switch { '_' => ClusterKind.Space, '|' => ClusterKind.LineBreak, _ => ClusterKind.Glyphs };
            clusters.Add(new TextCluster { Start = i, Length = 1, Kind = kind, BaseCodepoint = kind == ClusterKind.Space ? ' ' : 'a' });
            advances.Add(kind switch { ClusterKind.Space => 5, ClusterKind.LineBreak => 0, _ => 10 });
        }
        return (clusters, advances);
    }

    private static string[] Break(string pattern, float width)
    {
        var (clusters, advances) = Clusters(pattern);
        var lines = new List<LineSpan>();
        LineBreaker.Break(clusters, advances, width, lines);
        return lines.Select(l => pattern[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// With 10 px letters and 5 px spaces, "aaa_bbb" is 30 + 5 + 30 = 65 px, so a width of 65 holds
    /// two words and the space after them hangs. At width 0 only hard breaks split the text.
    /// </summary>
    [Theory]
    [InlineData("aaa_bbb_ccc", 100f, new[] { "aaa_bbb_ccc" })]
    [InlineData("aaa_bbb_ccc", 65f, new[] { "aaa_bbb_", "ccc" })] // exactly fits
    [InlineData("aaa_bbb_ccc", 35f, new[] { "aaa_", "bbb_", "ccc" })]
    [InlineData("aaaaaaa", 30f, new[] { "aaa", "aaa", "a" })] // too long for a line: per grapheme
    [InlineData("aa_aaaaaaa_b", 40f, new[] { "aa_", "aaaa", "aaa_", "b" })]
    [InlineData("aaa___bbb", 30f, new[] { "aaa___", "bbb" })] // trailing spaces hang past the width
    [InlineData("aa|bb", 0f, new[] { "aa", "bb" })]
    [InlineData("|", 0f, new[] { "", "" })]
    [InlineData("", 50f, new[] { "" })]
    [InlineData("aaaa", 5f, new[] { "a", "a", "a", "a" })] // narrower than one glyph: one per line, never empty
    public void Break_SplitsWhereExpected(string pattern, float width, string[] expected)
    {
        var got = Break(pattern, width);
        // Bars are dropped from both sides, so the test does not settle whether a span includes
        // its hard break.
        Assert.Equal(expected.Select(e => e.Replace("|", "")), got.Select(g => g.Replace("|", "")));
    }

    [Fact]
    public void Break_DoesNotCountTrailingSpacesInWidth()
    {
        var (clusters, advances) = Clusters("aaa___bbb");
        var lines = new List<LineSpan>();
        LineBreaker.Break(clusters, advances, 30, lines);
        // Three letters make 30 px; counting the three spaces would give 45.
        Assert.Equal(30, lines[0].Width);
    }
}
