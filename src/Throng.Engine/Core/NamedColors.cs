using System.Globalization;

namespace Throng.Engine.Core;

/// <summary>
/// The colours rich text can name, one table for the screen and the terminal alike, and the
/// colour codes it can write (#RGB, #RGBA, #RRGGBB, #RRGGBBAA).
/// </summary>
public static class NamedColors
{
    private static readonly Dictionary<string, Color> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Bytes(0, 255, 255), ["cyan"] = Bytes(0, 255, 255), ["black"] = Bytes(0, 0, 0), ["blue"] = Bytes(0, 0, 255),
        ["brown"] = Bytes(165, 42, 42), ["darkblue"] = Bytes(0, 0, 160), ["fuchsia"] = Bytes(255, 0, 255), ["magenta"] = Bytes(255, 0, 255),
        ["green"] = Bytes(0, 128, 0), ["grey"] = Bytes(128, 128, 128), ["gray"] = Bytes(128, 128, 128), ["lightblue"] = Bytes(173, 216, 230),
        ["lime"] = Bytes(0, 255, 0), ["maroon"] = Bytes(128, 0, 0), ["navy"] = Bytes(0, 0, 128), ["olive"] = Bytes(128, 128, 0),
        ["orange"] = Bytes(255, 165, 0), ["purple"] = Bytes(128, 0, 128), ["red"] = Bytes(255, 0, 0), ["silver"] = Bytes(192, 192, 192),
        ["teal"] = Bytes(0, 128, 128), ["white"] = Bytes(255, 255, 255), ["yellow"] = Bytes(255, 255, 0),
    };

    /// <summary>Reads a colour name or a #RGB, #RGBA, #RRGGBB or #RRGGBBAA code.</summary>
    public static bool TryParse(string? value, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(value)) return false;
        if (value[0] != '#') return Table.TryGetValue(value, out color);
        var hex = value.AsSpan(1);
        if (hex.Length is 6 or 8) return Color.TryParseHex(value, out color);
        // The short codes rich text also allows: each digit stands for a byte of two alike.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3: color = Bytes(Twice(v >> 8), Twice(v >> 4), Twice(v)); return true;
            case 4: color = Bytes(Twice(v >> 12), Twice(v >> 8), Twice(v >> 4), Twice(v)); return true;
            default: return false;
        }
    }

    private static Color Bytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static byte Twice(uint nibble) => (byte)((nibble & 0xF) * 17);
}
