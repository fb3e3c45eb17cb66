using Throng.Engine.Core;

namespace Throng.Engine.Scenes;

/// <summary>A scene being unloaded: its objects are disabled and destroyed on a later frame, and then it is done.</summary>
public sealed class SceneUnloadOperation : SceneOperation
{
    internal SceneUnloadOperation(string sceneName, Scene? scene, long requestedFrame)
        : base(sceneName, requestedFrame) => Scene = scene;

    /// <summary>The scene being unloaded; null when no loaded scene had the name.</summary>
    public Scene? Scene { get; }
}
