using Throng.Engine.Core;

namespace Throng.Engine.Content;

/// <summary>A scene file as read: its dormant root objects, or no objects and the errors.</summary>
public sealed class SceneContent
{
    internal SceneContent(string name, string file, IReadOnlyList<SceneObject> roots, IReadOnlyList<ContentError> errors)
    {
        Name = name;
        File = file;
        Roots = errors.Count == 0 ? roots : [];
        Errors = errors;
    }

    /// <summary>The scene name (the file name without <c>.scene.json</c>).</summary>
    public string Name { get; }

    /// <summary>The file as error lines show it.</summary>
    public string File { get; }

    /// <summary>The dormant root objects, in file order; empty when there are errors.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Every problem of the file and of the templates and assets it uses.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>True when the scene cannot be loaded.</summary>
    public bool HasErrors => Errors.Count > 0;
}
