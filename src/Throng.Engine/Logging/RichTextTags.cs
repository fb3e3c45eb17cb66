/*
 * Finds rich-text tags by scanning for angle brackets and checking the name against a fixed list,
 * ignoring case. Strip asks TryReadTag at each '<' and skips what it accepts; anything else stays
 * as text.
 */
using System.Text;

namespace Throng.Engine.Logging;

/// <summary>Strips the rich-text tags of log lines ("&lt;color=red&gt;", "&lt;b&gt;", ...) and finds colour spans.</summary>
public static class RichTextTags
{
    /// <summary>
    /// Kept in lower case, because names are lower-cased before the lookup.
    /// </summary>
    private static readonly string[] KnownTags = ["color", "b", "i", "size", "u", "s"];

    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            // A rejected '<' is copied and the scan moves on by one character, so "a < <b>x" still
            // loses its tag and gives "a < x".
            if (text[i] == '<' && TryReadTag(text, i, out int end, out _, out _, out _))
            {
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Reads a known tag at <paramref name="start"/>: its name, whether it closes, its value ("red" of color=red).</summary>
    public static bool TryReadTag(string text, int start, out int end, out string name, out bool closing, out string? value)
    {
        end = start; name = ""; closing = false; value = null;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var n = (eq >= 0 ? body[..eq] : body).ToString().Trim();
        if (Array.IndexOf(KnownTags, n.ToLowerInvariant()) < 0) return false;
        name = n.ToLowerInvariant();
        // Null without '=', but an empty string for "color="; surrounding quotes are dropped.
        value = eq >= 0 ? body[(eq + 1)..].ToString().Trim().Trim('"') : null;
        end = close + 1;
        return true;
    }
}
