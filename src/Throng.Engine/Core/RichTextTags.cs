using System.Text;

namespace Throng.Engine.Core;

/// <summary>Strips the rich-text tags of log lines ("&lt;color=red&gt;", "&lt;b&gt;", ...), read by <see cref="RichTextTag"/>.</summary>
public static class RichTextTags
{
    private static readonly string[] KnownTags = ["color", "b", "i", "size", "u", "s"];

    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag))
            {
                i = tag.End;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Reads a tag at <paramref name="start"/> that the log knows (colour and styles).</summary>
    public static bool TryReadTag(string text, int start, out RichTextTag tag) =>
        RichTextTag.TryRead(text, start, out tag) && Array.IndexOf(KnownTags, tag.Name) >= 0;
}
