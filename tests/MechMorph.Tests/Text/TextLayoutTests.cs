/*
 * Checks how text becomes placed glyphs: font fallback, replacement boxes, combining marks,
 * wrapping, hard breaks and alignment, and that odd input or style numbers neither throw nor blow
 * up the image. Most tests go through the Layout helper, which skips the test when the sample's
 * fonts are missing, and then compare widths, positions and counts; some also rasterize the
 * layout. The tests share one engine and one base style, which they vary through copies.
 */
using MechMorph.Backend.Text;
using System.Text.RegularExpressions;
using MechMorph.Engine.Graphics2D;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Text;

public class TextLayoutTests
{
    private static readonly TextLayoutEngine Engine = new(FontSet.Shared);
    private static readonly TextStyle Style = new() { Size = 32 };

    /// <summary>Lays <paramref name="text"/> out, or skips the test when its fonts are not installed.</summary>
    private static TextLayout Layout(string text, TextStyle style)
    {
        // The gate gets the very text under test, because each script may need another font; tests
        // that expect no glyphs call the engine directly.
        Fonts.Require(text);
        return Engine.Layout(text, style);
    }

    public static TheoryData<string, string> NamesByKind()
    {
        var data = new TheoryData<string, string>();
        foreach (var (kind, name) in DecoratedNames.ByKind) data.Add(kind, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamesByKind))]
    public void Layout_DrawsEveryCharacterAsAGlyph_ForEachKindOfDecoratedName(string kind, string name)
    {
        var layout = Layout(name, Style);
        // A character that no font covers ends up in Replacements, outside the runs, so both are
        // checked.
        Assert.True(layout.Replacements.Length == 0,
            $"{kind}: {layout.Replacements.Length} character(s) fell back to the replacement box; see DecoratedNames for the font packages");
        Assert.NotEmpty(layout.Runs);
        Assert.All(layout.Runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs)); // glyph 0 is the font's own missing-glyph box
    }

    /// <summary>
    /// Each row pairs a text with the same text plus marks. Marks must add no advance, so both are
    /// equally wide, also when a letter and its mark merge into one glyph.
    /// </summary>
    [Theory]
    [InlineData("a", "a\u0301")]
    [InlineData("a", "a\u0301\u0302\u0303\u0304")]
    [InlineData("Z", "Z\u0334\u0327\u035D")]
    [InlineData("\u0e01", "\u0e01\u0e48")] // Thai tone mark over ko kai
    [InlineData("\u0e21", "\u0e21\u0e34\u0e48")] // vowel and tone stacked
    [InlineData("Sniper", "S\u0337n\u0337i\u0337p\u0337e\u0337r\u0337")]
    public void CombiningMarks_DoNotAdvanceThePen(string bare, string marked)
    {
        float plain = Layout(bare, Style).Size.X;
        Assert.Equal(plain, Layout(marked, Style).Size.X, 0.5f);
    }

    [Fact]
    public void CombiningMarks_SitOverTheirBase_NotAfterIt()
    {
        var layout = Layout("x\u0302", Style); // no precomposed form, so two glyphs
        var glyphs = layout.Runs.SelectMany(r => r.Positions).ToArray();
        Assert.Equal(2, glyphs.Length);
        // At size 32 the accent may start from 1 px left of the letter up to 19.2 px right of it.
        Assert.InRange(glyphs[1].X, glyphs[0].X - 1, glyphs[0].X + Style.Size * 0.6f);
        Assert.True(layout.InkBounds.Top < glyphs[0].Y - Style.Size * 0.6f, "the accent reaches above the letter");
    }

    // Escapes stay as text in the attributes (metadata strings cannot hold a lone surrogate) and are decoded here.
    [Theory]
    [InlineData(@"\uD800", 1)] // lone high surrogate
    [InlineData(@"ab\uDC00cd", 1)] // lone low surrogate between letters
    [InlineData(@"\uDC00\uD800", 2)] // pair in the wrong order
    [InlineData(@"x\u0000y\u0007z\u007F", 3)] // control characters
    [InlineData(@"\u0085\u009B", 1)] // C1: next line breaks, CSI is replaced
    [InlineData(@"\uFFFF\uFDD0", 2)] // noncharacters
    [InlineData(@"\uDBFF\uDFFD", 1)] // private use (U+10FFFD), which no installed font covers
    public void BadCharacters_BecomeReplacementBoxes_WithoutThrowing(string escaped, int boxes)
    {
        var layout = Layout(Regex.Unescape(escaped), Style);
        Assert.Equal(boxes, layout.Replacements.Length);
        var bitmap = TextRasterizer.Render(layout, Style);
        Assert.True(bitmap.Image.CountOpaque(128) > 0);
    }

    [Fact]
    public void GraphemeWithHundredsOfMarks_StaysOneLetterWide()
    {
        // One letter and 450 marks: 451 UTF-16 units in a single grapheme.
        string zalgo = "Z" + string.Concat(Enumerable.Repeat("\u0336\u0301\u0316", 150));
        var layout = Layout(zalgo, Style);
        Assert.Equal(Layout("Z", Style).Size.X, layout.Size.X, 0.5f);
        Assert.InRange(TextRasterizer.Render(layout, Style).Image.Height, 1, SkiaPixels.MaxSide);
    }

    [Fact]
    public void ReplacementBox_KeepsTheLettersAroundIt()
    {
        var layout = Layout("ab\uDC00cd", Style);
        var xs = layout.Runs.SelectMany(r => r.Positions).Select(p => p.X).ToArray();
        // Only a, b, c and d are glyphs in the runs; the box is kept in Replacements.
        Assert.Equal(4, xs.Length);
        var box = layout.Replacements.Single();
        Assert.True(xs[1] < box.Left && xs[2] >= box.Right - 0.01f, "the box sits between b and c");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-12f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Layout_IsEmpty_WhenSizeIsNotPositive(float size)
    {
        // Nothing is drawn at such a size, so no font is required.
        var layout = Engine.Layout("Battle King", Style with { Size = size });
        Assert.True(layout.IsEmpty);
        Assert.Equal(0, layout.Size.X);
        Assert.True(TextRasterizer.Render(layout, Style with { Size = size }).Image.IsEmpty);
    }

    /// <summary>
    /// Each row breaks two or three numbers at once: not a number, infinite, huge or negative.
    /// </summary>
    public static TheoryData<TextStyle> BrokenStyles() => new()
    {
        Style with { OutlineWidth = float.NaN, ShadowOffset = new(float.NaN, 3) },
        Style with { ShadowBlur = float.PositiveInfinity, LineSpacing = float.NaN, WrapWidth = float.NaN },
        Style with { OutlineWidth = 1e9f, ShadowOffset = new(-1e9f, 1e9f), ShadowBlur = -5 },
        Style with { LineSpacing = -2, WrapWidth = -100 },
    };

    [Theory]
    [MemberData(nameof(BrokenStyles))]
    public void BrokenStyleNumbers_StillDrawTheText_InABoundedImage(TextStyle style)
    {
        var bitmap = TextRasterizer.Render(Layout("Dead Eye", style), style);
        // 64 * 32 = 2048 px a side, so an outline of 1e9 must be limited before the image is
        // sized.
        Assert.InRange(bitmap.Image.Width, 1, 64 * Style.Size);
        Assert.InRange(bitmap.Image.Height, 1, 64 * Style.Size);
        Assert.True(bitmap.Image.CountOpaque(128) > 50);
        Assert.True(float.IsFinite(bitmap.Size.X) && float.IsFinite(bitmap.Size.Y));
    }

    [Theory]
    [InlineData("No Such Family 123")]
    [InlineData("")]
    [InlineData("DejaVu Sans")]
    public void FontFamily_FallsBackToInstalledFonts_WhenMissingOrBlank(string family)
    {
        // The star and the letters may come from different fonts, so fallback has to work within
        // one text, whatever the family.
        var layout = Layout("Battle King ★", Style with { FontFamily = family });
        Assert.Empty(layout.Replacements);
        Assert.True(layout.Size.X > Style.Size * 4);
    }

    [Fact]
    public void EmptyText_MeasuresZeroWideAndOneLineHigh()
    {
        var layout = Engine.Layout("", Style);
        Assert.True(layout.IsEmpty);
        Assert.Equal(0, layout.Size.X);
        // Height is size times line spacing even with no glyphs to measure.
        Assert.Equal(Style.Size * Style.LineSpacing, layout.Size.Y, 0.01f);
    }

    [Fact]
    public void VeryLongText_IsCutAndStaysWithinTheLargestImage()
    {
        // 18 units per repeat, 12,600 in all: the accent is one unit and the emoji a surrogate
        // pair.
        string text = string.Concat(Enumerable.Repeat("Headshot\u0301 King \U0001F480 ", 700)); // > 10,000 UTF-16 units
        Assert.True(text.Length > 10_000);
        var layout = Layout(text, Style with { WrapWidth = 900 });
        var bitmap = TextRasterizer.Render(layout, Style with { WrapWidth = 900 });
        Assert.InRange(bitmap.Image.Width, 1, SkiaPixels.MaxSide);
        Assert.InRange(bitmap.Image.Height, 1, SkiaPixels.MaxSide);
        // Bounds the glyphs of all runs together, not of each run.
        Assert.True(layout.Runs.Sum(r => r.Glyphs.Length) < TextLayoutEngine.MaxTextLength);
    }

    [Theory]
    [InlineData("Sharp Shooter Golden Warrior Dead Eye", 200f)]
    [InlineData("One Man Army Headshot King Noobs Club Battle King", 120f)]
    [InlineData("Սնայպեր Արքա ᏚᎾᏓ ᏗᏆᏂ 𝕯𝖆𝖗𝖐 𝕷𝖔𝖗𝖉", 150f)]
    [InlineData("Supercalifragilisticexpialidocious", 100f)] // one word wider than the line
    [InlineData("นักแม่นปืนผู้ชี้ทางนักแม่นปืน", 90f)] // Thai: no spaces at all
    public void Wrapping_KeepsEveryLineWithinTheWidth(string text, float width)
    {
        var style = Style with { WrapWidth = width };
        var layout = Layout(text, style);
        // Guards the check below: a text that fits on one line would prove nothing about wrapping.
        Assert.True(layout.LineCount > 1);
        // The lower limit also rules out empty lines.
        Assert.All(layout.LineWidths, w => Assert.InRange(w, 0.01f, width));
        Assert.Equal(layout.LineCount * style.Size * style.LineSpacing, layout.Size.Y, 0.01f);
        Assert.Empty(layout.Replacements);
    }

    [Fact]
    public void Wrapping_BreaksAtSpaces_WhenWordsFit()
    {
        // The limit has room for "Dead Ey" but not for the last letter, so a break inside the word
        // would also fit; the break must fall at the space instead.
        var layout = Layout("Dead Eye", Style with { WrapWidth = Layout("Dead Ey", Style).Size.X });
        Assert.Equal(2, layout.LineCount);
        // The width of "Dead" alone: the space hangs at the line's end and is not counted.
        Assert.Equal(Layout("Dead", Style).Size.X, layout.LineWidths[0], 0.5f);
        Assert.Equal(Layout("Eye", Style).Size.X, layout.LineWidths[1], 0.5f);
    }

    /// <summary>
    /// A carriage return with its line feed is one break. The third row gives four lines: Dead, an
    /// empty one, Eye, and an empty one after the last break.
    /// </summary>
    [Theory]
    [InlineData("Dead\nEye", 2)]
    [InlineData("Dead\r\nEye", 2)]
    [InlineData("Dead\n\nEye\n", 4)]
    [InlineData("Dead\u2028Eye", 2)]
    public void LineBreaks_StartNewLines_EvenWithoutWrapping(string text, int lines) =>
        Assert.Equal(lines, Layout(text, Style).LineCount);

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 0.5f)]
    [InlineData(TextAlign.Right, 1f)]
    public void ShortLine_IsPlacedByAlignment(TextAlign align, float share)
    {
        // Style sets no wrap width, so the layout is as wide as its longest line, the second,
        // which leaves the first one slack to be placed in.
        var layout = Layout("Omega\nGame Changer", Style with { Align = align });
        float gap = layout.Size.X - layout.LineWidths[0];
        float firstX = layout.Runs[0].Positions[0].X;
        // The share of the slack to the left of the line: none for left, half for centred, all for
        // right.
        Assert.Equal(gap * share, firstX, 1.5f);
    }
}
