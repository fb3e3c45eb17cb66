using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Engine.Scenes;

/// <summary>
/// A scene being loaded. It reads and checks the file on a later frame and reports 0.9; while
/// <see cref="AllowSceneActivation"/> is false it waits there; allowed, the scene is activated on a
/// later frame and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : SceneOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, long requestedFrame)
        : base(sceneName, requestedFrame) => Mode = mode;

    /// <summary>Whether the scene replaces the loaded ones or joins them.</summary>
    public LoadSceneMode Mode { get; }

    /// <summary>While false the load holds at progress 0.9 with its scene inactive.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene being loaded; null when the name was refused.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The content errors that stopped the load, if any.</summary>
    public IReadOnlyList<ContentError> Errors { get; internal set; } = [];

    internal LoadStage Stage { get; set; }

    internal long ReadFrame { get; set; }

    internal IReadOnlyList<SceneObject> Roots { get; set; } = [];

    internal enum LoadStage { Requested, Read }
}
