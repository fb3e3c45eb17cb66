namespace Throng.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete = 0,

    /// <summary>The destination is off the surface or out of reach; the path ends at the nearest reachable point.</summary>
    Partial = 1,

    /// <summary>No path: the start is off the surface, or there is no surface.</summary>
    Invalid = 2,
}
