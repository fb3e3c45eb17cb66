namespace Throng.Engine.Navigation;

/// <summary>The footprint a <see cref="NavCarver"/> cuts out of the walkable surface.</summary>
public enum NavCarverShape
{
    /// <summary>A box of the carver's size.</summary>
    Box = 0,

    /// <summary>A circle of the carver's radius.</summary>
    Circle = 1,
}
