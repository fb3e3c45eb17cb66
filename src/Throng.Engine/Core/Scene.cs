namespace Throng.Engine.Core;

/// <summary>A loaded set of root objects, usually read from one content file.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, string? path, int handle)
    {
        Name = name;
        Path = path;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>The content file it came from, or null for a scene made in code.</summary>
    public string? Path { get; }

    /// <summary>Distinguishes two loads of the same file.</summary>
    public int Handle { get; }

    /// <summary>True from activation until the scene starts unloading.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene holding the objects that survive scene loads.</summary>
    public bool IsPersistent { get; internal init; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<SceneObject> RootList => _roots;

    // By reference: destroyed objects compare equal to each other (and to null), so equality could
    // find another object's entry.
    internal void AddRoot(SceneObject o)
    {
        if (IndexOfRoot(o) < 0) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int i = IndexOfRoot(o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    private int IndexOfRoot(SceneObject o)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_roots[i], o)) return i;
        return -1;
    }

    public override string ToString() => $"Scene({Name})";
}
