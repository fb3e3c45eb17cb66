using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A polyline through its points, of a width in world units, in its material's colour.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> points = new();

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public float width = 0.1f;

    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool useWorldSpace = true;

    public int PositionCount
    {
        get => points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        points.Clear();
        for (int i = 0; i < positions.Count; i++) points.Add(positions[i]);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : Placement.TransformPoint(points[index]);

    private protected override void Register(RenderWorld world, bool add)
    {
        if (add) world.Add(this);
        else world.Remove(this);
    }
}
