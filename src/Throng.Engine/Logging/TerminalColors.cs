using System.Text;
using Throng.Engine.Core;

namespace Throng.Engine.Logging;

/// <summary>Turns the rich-text tags of a log line into terminal (ANSI) colours and styles.</summary>
public static class TerminalColors
{
    public const string Reset = "\u001b[0m";

    /// <summary>
    /// The text with its tags replaced by escape codes: <c>color</c> (a name or #RGB, #RGBA,
    /// #RRGGBB, #RRGGBBAA) as a 24-bit foreground colour, <c>b</c>, <c>i</c>, <c>u</c>, <c>s</c> as
    /// styles; <c>size</c> is dropped. Closing a tag restores what was open around it.
    /// </summary>
    public static string FromRichText(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        var open = new List<(string Name, string Code)>();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && RichTextTags.TryReadTag(text, i, out var tag))
            {
                var (name, closing, value, end) = (tag.Name, tag.Closing, tag.Value, tag.End);
                if (!closing)
                {
                    string code = CodeOf(name, value);
                    open.Add((name, code));
                    sb.Append(code);
                }
                else
                {
                    int at = LastOpen(open, name);
                    if (at >= 0)
                    {
                        bool hadCode = open[at].Code.Length > 0;
                        open.RemoveAt(at);
                        if (hadCode)
                        {
                            sb.Append(Reset);
                            foreach (var (_, code) in open) sb.Append(code);
                        }
                    }
                }
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        if (open.Exists(static t => t.Code.Length > 0)) sb.Append(Reset);
        return sb.ToString();
    }

    private static int LastOpen(List<(string Name, string Code)> open, string name)
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i].Name == name) return i;
        return -1;
    }

    /// <summary>The escape code of a 24-bit foreground colour.</summary>
    public static string Foreground(byte r, byte g, byte b) => $"\u001b[38;2;{r};{g};{b}m";

    private static string CodeOf(string name, string? value) => name switch
    {
        "color" => TryParseColor(value, out var c) ? Foreground(c.R, c.G, c.B) : "",
        "b" => "\u001b[1m",
        "i" => "\u001b[3m",
        "u" => "\u001b[4m",
        "s" => "\u001b[9m",
        _ => "",
    };

    /// <summary>Reads a colour name or a #RGB, #RGBA, #RRGGBB or #RRGGBBAA code (alpha ignored), from <see cref="NamedColors"/>.</summary>
    public static bool TryParseColor(string? value, out (byte R, byte G, byte B) color)
    {
        color = default;
        if (!NamedColors.TryParse(value, out var c)) return false;
        color = (Byte(c.R), Byte(c.G), Byte(c.B));
        return true;
    }

    private static byte Byte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
