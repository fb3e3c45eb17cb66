using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>One straight walk of a route; a timed leg crosses ground that is dangerous only part of the time.</summary>
internal readonly record struct Leg(Vector2 From, Vector2 To, bool Timed)
{
    public float Length => Vector2.Distance(From, To);
}
