namespace Utilities;

/// <summary>Something drawn over the scenes while a set changes (a curtain): a swap starts once it is closed.</summary>
public interface ISceneSetCover
{
    /// <summary>True when nothing of the scenes under it can be seen.</summary>
    bool IsClosed { get; }
}
