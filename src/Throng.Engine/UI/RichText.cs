using System.Globalization;
using System.Text;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// Reads rich-text tags: <c>&lt;color=#RRGGBB&gt;</c> or a colour name, <c>&lt;b&gt;</c>,
/// <c>&lt;size=40&gt;</c> or <c>&lt;size=150%&gt;</c>, and the effect tags of <see cref="TextEffects"/>,
/// with the tag reader and colour names the log uses too (<see cref="RichTextTag"/>, <see cref="NamedColors"/>).
/// Each closes with its <c>&lt;/name&gt;</c>; an unclosed tag lasts to the end. Anything else in angle
/// brackets is shown as it is written.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="glyphs"/> (cleared first) with the characters of <paramref name="text"/> and their styles.</summary>
    public static void Parse(string? text, List<TextGlyph> glyphs)
    {
        glyphs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var colors = new List<Color>();
        var sizes = new List<(float? Size, float Factor)>();
        var effectDepth = new int[TextEffects.TagWords.Length];
        int bold = 0;
        TextEffect effects = TextEffect.None;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && RichTextTag.TryRead(text, i, out var tag))
            {
                var (name, closing, value, end) = (tag.Name, tag.Closing, tag.Value, tag.End);
                bool known = true;
                switch (name)
                {
                    case "b":
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                        break;
                    case "color":
                        if (closing) Pop(colors);
                        else if (value is not null && NamedColors.TryParse(value, out var col)) colors.Add(col);
                        else known = false;
                        break;
                    case "size":
                        if (closing) Pop(sizes);
                        else if (value is not null && TrySize(value, out var size)) sizes.Add(size);
                        else known = false;
                        break;
                    default:
                        var effect = TextEffects.FromTag(name);
                        if (effect == TextEffect.None || value is not null) { known = false; break; }
                        int slot = System.Numerics.BitOperations.TrailingZeroCount((int)effect);
                        effectDepth[slot] = Math.Max(0, effectDepth[slot] + (closing ? -1 : 1));
                        effects = effectDepth[slot] > 0 ? effects | effect : effects & ~effect;
                        break;
                }
                if (known)
                {
                    i = end;
                    continue;
                }
            }
            // Percent sizes scale the nearest fixed size below them, or the text's own.
            float? fixedSize = null;
            float factor = 1f;
            for (int k = sizes.Count - 1; k >= 0; k--)
            {
                if (sizes[k].Size is { } absolute) { fixedSize = absolute; break; }
                factor *= sizes[k].Factor;
            }
            glyphs.Add(new TextGlyph(c, factor, fixedSize, colors.Count > 0 ? colors[^1] : null, bold > 0, effects));
            i++;
        }
    }

    /// <summary>The text with every tag this reader knows taken out.</summary>
    public static string Strip(string? text)
    {
        var glyphs = new List<TextGlyph>();
        Parse(text, glyphs);
        var sb = new StringBuilder(glyphs.Count);
        foreach (var g in glyphs) sb.Append(g.Char);
        return sb.ToString();
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    private static bool TrySize(string value, out (float? Size, float Factor) size)
    {
        size = default;
        bool percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0) return false;
        size = percent ? (null, v / 100f) : (v, 1f);
        return true;
    }
}
