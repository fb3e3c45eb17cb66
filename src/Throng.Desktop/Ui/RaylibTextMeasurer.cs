using Raylib_cs;
using Throng.Engine.UI;

namespace Throng.Desktop.Ui;

/// <summary>Measures glyphs with a Raylib font, the way <see cref="Raylib.DrawTextEx"/> advances its pen.</summary>
internal sealed class RaylibTextMeasurer(Font font, float spacing = RaylibTextMeasurer.DefaultSpacing, float boldWiden = RaylibTextMeasurer.DefaultBoldWiden) : ITextMeasurer
{
    private readonly Dictionary<char, float> _advancePerUnit = new();

    /// <summary>Space between glyphs as a share of the font size, as Raylib's own text drawing uses with its default font.</summary>
    public const float DefaultSpacing = 0.1f;

    /// <summary>Extra width of a bold glyph of the built-in font, drawn twice side by side.</summary>
    public const float DefaultBoldWiden = 0.05f;

    /// <summary>Extra width of a bold glyph as a share of the font size (0 for a face that is heavy already).</summary>
    public float BoldWiden => boldWiden;

    public float Advance(char c, float fontSize, bool bold)
    {
        if (!_advancePerUnit.TryGetValue(c, out float perUnit))
        {
            perUnit = Measure(c);
            _advancePerUnit[c] = perUnit;
        }
        return fontSize * (perUnit + spacing + (bold ? boldWiden : 0f));
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    private unsafe float Measure(char c)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0) return 0.55f;
        int index = Raylib.GetGlyphIndex(font, c);
        var info = font.Glyphs[index];
        float advance = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[index].Width;
        return advance / font.BaseSize;
    }
}
