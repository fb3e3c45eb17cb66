using System.Globalization;
using System.Text;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// Reads rich-text tags: <c>&lt;color=#RRGGBB&gt;</c> or a colour name, <c>&lt;b&gt;</c>,
/// <c>&lt;size=40&gt;</c> or <c>&lt;size=150%&gt;</c>, and the effect tags of <see cref="TextEffects"/>.
/// Each closes with its <c>&lt;/name&gt;</c>; an unclosed tag lasts to the end. Anything else in angle
/// brackets is shown as it is written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.55f, 0f), ["cyan"] = new Color(0f, 1f, 1f), ["magenta"] = new Color(1f, 0f, 1f),
        ["purple"] = new Color(0.5f, 0f, 0.5f), ["lime"] = new Color(0.5f, 1f, 0f),
    };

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
            if (c == '<' && TryTag(text, i, out int end, out var name, out bool closing, out var value))
            {
                bool known = true;
                switch (name)
                {
                    case "b":
                        bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                        break;
                    case "color":
                        if (closing) Pop(colors);
                        else if (value is not null && TryColor(value, out var col)) colors.Add(col);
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

    private static bool TryTag(string text, int start, out int end, out string name, out bool closing, out string? value)
    {
        end = start;
        name = "";
        closing = false;
        value = null;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var n = (eq >= 0 ? body[..eq] : body).Trim();
        if (n.Length == 0 || n.Length > 8) return false;
        foreach (char ch in n)
            if (!char.IsAsciiLetter(ch)) return false;
        name = n.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            if (closing) return false;
            value = body[(eq + 1)..].Trim().Trim('"').ToString();
        }
        end = close + 1;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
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
