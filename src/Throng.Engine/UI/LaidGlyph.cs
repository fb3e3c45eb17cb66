using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A glyph placed by <see cref="TextLayout"/>: its box's bottom left corner in the text's units
/// (y up), its box size (advance by font size), its style and its index among the text's glyphs.
/// </summary>
public readonly record struct LaidGlyph(char Char, Vector2 Position, float Advance, float Size, Color? Color, bool Bold,
    TextEffect Effects, int Index, int Line)
{
    public Vector2 BoxSize => new(Advance, Size);
}
