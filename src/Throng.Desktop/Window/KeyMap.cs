/*
 * Matches the two key enums by member name, once; GameWindow walks the resulting array when
 * feeding input and tracks held keys by index.
 */
using Raylib_cs;
using Throng.Engine.Input;

namespace Throng.Desktop.Window;

/// <summary>The window's keys for the game's <see cref="Key"/> values.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above Pairs: static initializers run in textual order, and Build reads this array.
    /// </summary>
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    /// <summary>Every game key with its window key.</summary>
    public static readonly (Key Key, KeyboardKey Window)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            // Digit7 has '7' at index 5, which gives "Seven".
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = DigitNames[name[5] - '0'];
            // A key without a case-sensitive name match is left out silently.
            if (Enum.TryParse<KeyboardKey>(name, out var windowKey)) pairs.Add((key, windowKey));
        }
        return pairs.ToArray();
    }
}
