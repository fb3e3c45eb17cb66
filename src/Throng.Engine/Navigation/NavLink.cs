using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>
/// A way from one triangle into a neighbour through (part of) one of its edges. The portal is seen
/// from the triangle the link belongs to: walking out through it, Left is on the left hand.
/// </summary>
internal readonly struct NavLink(int edge, int neighbor, int neighborEdge, Vector2 right, Vector2 left)
{
    public readonly int Edge = edge;
    public readonly int Neighbor = neighbor;
    public readonly int NeighborEdge = neighborEdge;
    public readonly Vector2 Right = right;
    public readonly Vector2 Left = left;
}
