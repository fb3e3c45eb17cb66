using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>Ground the crowd's centre should not enter: within <see cref="Radius"/> of the segment <see cref="A"/>-<see cref="B"/> (a circle when they are equal).</summary>
internal readonly record struct Keepaway(Vector2 A, Vector2 B, float Radius)
{
    public bool Contains(Vector2 p) => Outline.SegmentDistance(p, A, B) < Radius;
}
