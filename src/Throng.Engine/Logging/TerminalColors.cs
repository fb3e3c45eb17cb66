using System.Globalization;
using System.Text;

namespace Throng.Engine.Logging;

/// <summary>Turns the rich-text tags of a log line into terminal (ANSI) colours and styles.</summary>
public static class TerminalColors
{
    public const string Reset = "\u001b[0m";

    private static readonly Dictionary<string, (byte R, byte G, byte B)> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = (0, 255, 255), ["cyan"] = (0, 255, 255), ["black"] = (0, 0, 0), ["blue"] = (0, 0, 255),
        ["brown"] = (165, 42, 42), ["darkblue"] = (0, 0, 160), ["fuchsia"] = (255, 0, 255), ["magenta"] = (255, 0, 255),
        ["green"] = (0, 128, 0), ["grey"] = (128, 128, 128), ["gray"] = (128, 128, 128), ["lightblue"] = (173, 216, 230),
        ["lime"] = (0, 255, 0), ["maroon"] = (128, 0, 0), ["navy"] = (0, 0, 128), ["olive"] = (128, 128, 0),
        ["orange"] = (255, 165, 0), ["purple"] = (128, 0, 128), ["red"] = (255, 0, 0), ["silver"] = (192, 192, 192),
        ["teal"] = (0, 128, 128), ["white"] = (255, 255, 255), ["yellow"] = (255, 255, 0),
    };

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
            if (text[i] == '<' && RichTextTags.TryReadTag(text, i, out int end, out var name, out bool closing, out var value))
            {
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

    /// <summary>Reads a colour name or a #RGB, #RGBA, #RRGGBB or #RRGGBBAA code (alpha ignored).</summary>
    public static bool TryParseColor(string? value, out (byte R, byte G, byte B) color)
    {
        color = default;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] != '#') return Named.TryGetValue(value, out color);
        var hex = value.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3: color = (Twice(v >> 8), Twice(v >> 4), Twice(v)); return true;
            case 4: color = (Twice(v >> 12), Twice(v >> 8), Twice(v >> 4)); return true;
            case 6: color = ((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = ((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8)); return true;
            default: return false;
        }
    }

    private static byte Twice(uint nibble) => (byte)((nibble & 0xF) * 17);
}
