using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>One closed outline of the walkable surface: an outer edge, or the edge of a hole in it.</summary>
public sealed class NavOutline(Vector3[] points, bool isHole)
{
    /// <summary>The outline's points in order, at the height of its piece.</summary>
    public IReadOnlyList<Vector3> Points { get; } = points;

    /// <summary>True for the edge of a hole (carved out, or ground missing inside).</summary>
    public bool IsHole { get; } = isHole;
}
