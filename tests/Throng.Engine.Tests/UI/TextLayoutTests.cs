/*
 * Checks where text layout puts glyphs: alignment in both directions, line wrapping and the index
 * each glyph keeps. A measurer with constant sizes replaces a real font, so positions can be
 * worked out by hand. The tests lay out a short string in a rectangle centred on the origin and
 * read the glyphs' positions, lines or indices.
 */
using System.Numerics;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every glyph 10 wide, lines 20 high.
    private sealed class Fixed : ITextMeasurer
    {
        /// <summary>
        /// Ignores character, size and weight, so a line's width is simply ten times its glyph
        /// count.
        /// </summary>
        public float Advance(char c, float fontSize, bool bold) => 10f;

        public float LineHeight(float fontSize) => 20f;
    }

    private static TextLayout Lay(string text, HorizontalAlignment h, VerticalAlignment v, float width = 100f, bool wrap = true)
    {
        var layout = new TextLayout();
        // The y axis points up: the rectangle's top is at 50 and its bottom at -50, whatever the
        // width.
        layout.Build(text, 10f, h, v, new Vector2(-width / 2, -50), new Vector2(width / 2, 50), wrap, new Fixed());
        return layout;
    }

    /// <summary>
    /// The line leaves 40 of the 100 free: none of it goes before the text on the left, 20 when
    /// centred, 40 on the right.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, -50f)]
    [InlineData(HorizontalAlignment.Center, -30f)]
    [InlineData(HorizontalAlignment.Right, -10f)]
    public void Lines_AlignAcrossTheRectangle(HorizontalAlignment h, float firstX)
    {
        // Six glyphs, 60 wide, in a rectangle from -50 to 50.
        var layout = Lay("abcdef", h, VerticalAlignment.Top);
        Assert.Equal(firstX, layout.Glyphs[0].Position.X);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 50f)]
    [InlineData(VerticalAlignment.Middle, 30f)]
    [InlineData(VerticalAlignment.Bottom, 10f)]
    public void Block_AlignsUpAndDown(VerticalAlignment v, float top)
    {
        // Three lines, 60 high, in a rectangle from -50 to 50.
        var layout = Lay("ab\ncd\nef", HorizontalAlignment.Left, v);
        Assert.Equal(3, layout.LineCount);
        // Box bottoms: centred in 20-high lines of 10-high glyphs.
        Assert.Equal(top - 15f, layout.Glyphs[0].Position.Y);
        // Glyph 4 is the e of the third line, two line heights below the first: 15 + 2 * 20 = 55.
        Assert.Equal(top - 55f, layout.Glyphs[4].Position.Y);
    }

    [Fact]
    public void LongLines_WrapAtSpaces_OrWithinAWordTooLongForALine()
    {
        // Eight glyphs fit in 80. "one two" takes seven and breaks at the space, while the eleven
        // letters of the last word are cut after eight.
        var layout = Lay("one two three fourfivesix", HorizontalAlignment.Left, VerticalAlignment.Top, width: 80f);
        // Trimmed so that a space kept at a line break does not matter to the comparison.
        var lines = layout.Glyphs.GroupBy(g => g.Line).Select(g => string.Concat(g.Select(x => x.Char)).Trim()).ToList();
        Assert.Equal(["one two", "three", "fourfive", "six"], lines);
        Assert.Equal(1, Lay("one two three", HorizontalAlignment.Left, VerticalAlignment.Top, width: 80f, wrap: false).LineCount);
    }

    [Fact]
    public void GlyphIndices_CountPlacesInTheText_NewLinesIncluded()
    {
        var layout = Lay("ab\ncd", HorizontalAlignment.Left, VerticalAlignment.Top);
        // The new line holds place 2 but gives no glyph, so the indices jump from 1 to 3.
        Assert.Equal([0, 1, 3, 4], layout.Glyphs.Select(g => g.Index));
    }
}
