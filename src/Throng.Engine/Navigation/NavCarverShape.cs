namespace Throng.Engine.Navigation;

/// <summary>The footprint a <see cref="NavCarver"/> cuts out of the walkable surface.</summary>
public enum NavCarverShape
{
    Box = 0,
    Circle = 1,
}
