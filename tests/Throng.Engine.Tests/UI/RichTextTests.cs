/*
 * Checks how tagged text is turned into glyphs that carry colour, weight, size and effects, and
 * how plain text is got from it. Most tests parse a short string and look at single glyphs by
 * their place in the result, where known tags take no place. The last one goes through a laid-out
 * text component, to see how tag colours mix with the component's own.
 */
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static List<TextGlyph> Parse(string text)
    {
        var glyphs = new List<TextGlyph>();
        RichText.Parse(text, glyphs);
        return glyphs;
    }

    /// <summary>
    /// A tag must be known and have a readable value to be removed. Otherwise it stays as visible
    /// text, as the unreadable colour name does.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> not", "bold not")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<color=red>red", "red")]              // unclosed lasts to the end
    [InlineData("a</b>b", "ab")]                        // a stray closing tag is dropped
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]               // not a tag
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x")]
    [InlineData("<wave>Victory</wave>", "Victory")]
    [InlineData("<>abc</>", "<>abc</>")]
    public void Strip_RemovesKnownTagsOnly(string text, string plain) => Assert.Equal(plain, RichText.Strip(text));

    /// <summary>
    /// Two parsers must agree here, one for the screen and one for the terminal. Note that green is
    /// 128 and not 255, and that #0F0 doubles its digits. The last pair of an eight-digit colour is
    /// alpha, which is not compared.
    /// </summary>
    [Theory]
    [InlineData("green", 0, 128, 0)]
    [InlineData("lime", 0, 255, 0)]
    [InlineData("orange", 255, 165, 0)]
    [InlineData("Yellow", 255, 255, 0)]
    [InlineData("#0F0", 0, 255, 0)]
    [InlineData("#12345680", 0x12, 0x34, 0x56)]
    public void ColourNames_ShowTheSameOnScreenAndInTheTerminal(string value, int r, int g, int b)
    {
        var onScreen = Parse($"<color={value}>x</color>").Single().Color!.Value;
        Assert.True(Throng.Engine.Logging.TerminalColors.TryParseColor(value, out var inTerminal));
        Assert.Equal(((byte)r, (byte)g, (byte)b), inTerminal);
        // Screen channels run from 0 to 1, so they are scaled and rounded; a bare cast could turn
        // 127.99 into 127.
        Assert.Equal((r, g, b), ((int)MathF.Round(onScreen.R * 255f), (int)MathF.Round(onScreen.G * 255f), (int)MathF.Round(onScreen.B * 255f)));
    }

    [Fact]
    public void Styles_NestAndClose()
    {
        // Percent sizes build on the size around them: d is 200% of the base 36, so 72, while h is
        // 50% of the enclosing 10, so 5. Closing a tag brings back the outer style, as e and f
        // show.
        var g = Parse("a<color=#00FF00>b<b>c<size=200%>d</size></b>e</color>f<size=10>g<size=50%>h");
        Assert.Equal("abcdefgh", string.Concat(g.Select(x => x.Char)));
        Assert.Null(g[0].Color);
        Assert.Equal(new Color(0, 1, 0), g[1].Color);
        Assert.True(g[2].Bold);
        Assert.Equal(72f, g[3].SizeIn(36f));
        Assert.True(g[3].Bold);
        Assert.False(g[4].Bold);
        Assert.Equal(new Color(0, 1, 0), g[4].Color);
        Assert.Null(g[5].Color);
        Assert.Equal(36f, g[5].SizeIn(36f));
        Assert.Equal(10f, g[6].SizeIn(36f));
        Assert.Equal(5f, g[7].SizeIn(36f));
    }

    [Fact]
    public void EffectTags_MarkTheLettersInside_AndCombine()
    {
        var g = Parse("<wave>ab<rainb>c</rainb></wave>d<SHAKE>e</shake>");
        Assert.Equal([TextEffect.Wave, TextEffect.Wave, TextEffect.Wave | TextEffect.Rainb, TextEffect.None, TextEffect.Shake], g.Select(x => x.Effects));
        // Guards the word list: a tag word added there without an effect behind it fails here.
        foreach (var word in TextEffects.TagWords)
            Assert.NotEqual(TextEffect.None, Parse($"<{word}>x</{word}>").Single().Effects);
    }

    [Fact]
    public void TaggedColour_KeepsTheTextsAlpha_SoAFadeFadesItToo()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var text = new SceneObject("t").AddComponent<UiText>();
        text.text = "<color=#FF0000>x</color>y";
        text.color = new Color(1, 1, 1, 0.5f);
        var layout = text.GetLayout(default, default);
        // The tag gives red only; the 0.5 comes from the text's colour, so fading the component
        // fades tagged letters as well.
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.EvaluateGlyph(layout.Glyphs[0], 0f).Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.EvaluateGlyph(layout.Glyphs[1], 0f).Color);
        _ = rt;
    }
}
