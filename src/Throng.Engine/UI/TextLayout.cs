using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// Lays out a rich text in a rectangle: breaks lines at new lines and, when wrapping, at spaces;
/// aligns lines and the block; gives each glyph its box. Kept and refilled, so a text that does not
/// change is not laid out again.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> _parsed = new();
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<(int Start, int End, float Width, float Height)> _lines = new();

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    /// <summary>The width of the longest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The effects used anywhere in the text.</summary>
    public TextEffect Effects { get; private set; }

    public void Build(string? text, float fontSize, HorizontalAlignment alignment, VerticalAlignment verticalAlignment,
        Vector2 rectMin, Vector2 rectMax, bool wrap, ITextMeasurer measurer)
    {
        RichText.Parse(text, _parsed);
        _glyphs.Clear();
        _lines.Clear();
        var advances = Measure(fontSize, measurer);
        float maxWidth = rectMax.X - rectMin.X;
        BreakLines(fontSize, wrap && maxWidth > 0f, maxWidth, measurer, advances);
        Place(fontSize, alignment, verticalAlignment, rectMin, rectMax, advances);
    }

    // Each glyph's advance, and the effects of the whole text.
    private float[] Measure(float fontSize, ITextMeasurer measurer)
    {
        Effects = TextEffect.None;
        var advances = new float[_parsed.Count];
        for (int i = 0; i < _parsed.Count; i++)
        {
            var g = _parsed[i];
            advances[i] = g.Char == '\n' ? 0f : measurer.Advance(g.Char, g.SizeIn(fontSize), g.Bold);
            Effects |= g.Effects;
        }
        return advances;
    }

    // Lines of glyph index ranges: at each new line and, when wrapping, at the last space that fits
    // (or mid-word when a word alone is wider than the rectangle).
    private void BreakLines(float fontSize, bool wraps, float maxWidth, ITextMeasurer measurer, float[] advances)
    {
        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < _parsed.Count; i++)
        {
            char c = _parsed[i].Char;
            if (c == '\n')
            {
                AddLine(start, i, fontSize, measurer, advances);
                start = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            if (wraps && x + advances[i] > maxWidth && i > start && c != ' ')
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, fontSize, measurer, advances);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i, fontSize, measurer, advances);
                    start = i;
                }
                lastSpace = -1;
                x = 0f;
                for (int k = start; k < i; k++) x += advances[k];
            }
            if (c == ' ') lastSpace = i;
            x += advances[i];
        }
        AddLine(start, _parsed.Count, fontSize, measurer, advances);
    }

    // The block aligned in the rectangle, each line aligned in it, and each glyph's box.
    private void Place(float fontSize, HorizontalAlignment alignment, VerticalAlignment verticalAlignment, Vector2 rectMin, Vector2 rectMax, float[] advances)
    {
        float width = 0f, height = 0f;
        foreach (var line in _lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }
        Size = new Vector2(width, height);

        float top = verticalAlignment switch
        {
            VerticalAlignment.Top => rectMax.Y,
            VerticalAlignment.Bottom => rectMin.Y + height,
            _ => (rectMin.Y + rectMax.Y + height) / 2f,
        };
        int index = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e, w, h) = _lines[l];
            float left = alignment switch
            {
                HorizontalAlignment.Left => rectMin.X,
                HorizontalAlignment.Right => rectMax.X - w,
                _ => (rectMin.X + rectMax.X - w) / 2f,
            };
            float maxSize = 0f;
            for (int i = s; i < e; i++) maxSize = MathF.Max(maxSize, _parsed[i].SizeIn(fontSize));
            // Glyph boxes of a line share their bottom, centred in the line's height.
            float bottom = top - h + (h - maxSize) / 2f;
            float pen = left;
            for (int i = s; i < e; i++)
            {
                var g = _parsed[i];
                _glyphs.Add(new LaidGlyph(g.Char, new Vector2(pen, bottom), advances[i], g.SizeIn(fontSize), g.Color, g.Bold, g.Effects, index++, l));
                pen += advances[i];
            }
            top -= h;
            // A new line character still counts as a place in the text.
            if (e < _parsed.Count && _parsed[e].Char == '\n') index++;
        }
    }

    private void AddLine(int start, int end, float fontSize, ITextMeasurer measurer, float[] advances)
    {
        int visibleEnd = end;
        while (visibleEnd > start && _parsed[visibleEnd - 1].Char == ' ') visibleEnd--;
        float width = 0f, maxSize = 0f;
        for (int i = start; i < visibleEnd; i++) width += advances[i];
        for (int i = start; i < end; i++) maxSize = MathF.Max(maxSize, _parsed[i].SizeIn(fontSize));
        if (end == start) maxSize = fontSize;
        _lines.Add((start, end, width, measurer.LineHeight(maxSize)));
    }
}
