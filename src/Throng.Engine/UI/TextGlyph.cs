using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>One character of a rich text with the style its tags give it.</summary>
public readonly record struct TextGlyph(char Char, float SizeFactor, float? Size, Color? Color, bool Bold, TextEffect Effects)
{
    /// <summary>The font size of the glyph in a text of <paramref name="fontSize"/>.</summary>
    public float SizeIn(float fontSize) => (Size ?? fontSize) * SizeFactor;
}
