namespace Throng.Engine.Core;

/// <summary>
/// One tag of rich text, <c>&lt;name&gt;</c>, <c>&lt;name=value&gt;</c> or <c>&lt;/name&gt;</c>, as read
/// by <see cref="TryRead"/>: the one reader of tags for the screen's text and the log's lines alike.
/// </summary>
public readonly struct RichTextTag
{
    /// <summary>The longest tag name read; anything longer in angle brackets is text.</summary>
    public const int MaxNameLength = 8;

    /// <summary>The name, lower case.</summary>
    public string Name { get; init; }

    public bool Closing { get; init; }

    /// <summary>What follows "=" (quotes and spaces trimmed); null without one.</summary>
    public string? Value { get; init; }

    /// <summary>The index just past the tag's "&gt;".</summary>
    public int End { get; init; }

    /// <summary>
    /// Reads a tag at <paramref name="start"/> (a "&lt;"): a name of one to eight ASCII letters, and
    /// for an opening tag an optional value. A closing tag with a value, or anything else, is no tag.
    /// </summary>
    public static bool TryRead(string text, int start, out RichTextTag tag)
    {
        tag = default;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        bool closing = false;
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        if (name.Length == 0 || name.Length > MaxNameLength) return false;
        foreach (char ch in name)
            if (!char.IsAsciiLetter(ch)) return false;
        string? value = null;
        if (eq >= 0)
        {
            if (closing) return false;
            value = body[(eq + 1)..].Trim().Trim('"').ToString();
        }
        tag = new RichTextTag { Name = name.ToString().ToLowerInvariant(), Closing = closing, Value = value, End = close + 1 };
        return true;
    }
}
