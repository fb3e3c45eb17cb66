namespace Managers.Level.Controllers;

/// <summary>One list of scene names of the level settings.</summary>
public readonly struct SceneData
{
    private readonly List<string> _scenes;

    public SceneData(List<string> scenes) => _scenes = scenes;

    /// <summary>The list; empty for a record made without one.</summary>
    public List<string> Scenes => _scenes ?? [];

    public int SceneCount => _scenes?.Count ?? 0;

    public bool IsEmpty => SceneCount == 0;
}
