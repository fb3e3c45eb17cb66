using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// How the effects move one letter at one moment: an offset (text units, y up), a turn in degrees
/// (anticlockwise) and a scale about a pivot (0 to 1 of the letter's box, 0,0 its bottom left),
/// and the colour to draw it in.
/// </summary>
public struct GlyphState
{
    public Vector2 Offset;
    public float Rotation;
    public float Scale;
    public Vector2 Pivot;
    public Color Color;

    public static GlyphState Rest(Color color) => new() { Scale = 1f, Pivot = new Vector2(0.5f, 0.5f), Color = color };
}
