using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A computed path: its corner points from the start to the end, each on the surface, and its status.
/// The corner buffer is kept and reused by later computations into the same path.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[8];

    /// <summary>Complete, partial or invalid.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The number of corner points (0 for an invalid path, else at least 2: start and end).</summary>
    public int CornerCount { get; private set; }

    /// <summary>The corner points, start first and end last.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    /// <summary>The length of the path in the horizontal plane.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += NavMath.Flat(_corners[i] - _corners[i - 1]).Length();
            return sum;
        }
    }

    internal Vector3[] Buffer => _corners;

    /// <summary>Forgets the corners; the status becomes invalid.</summary>
    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    internal void CopyFrom(NavPath other)
    {
        CornerCount = 0;
        var src = other.Corners;
        for (int i = 0; i < src.Length; i++) Add(src[i]);
        Status = other.Status;
    }
}
