using Throng.Engine.Core;
using Utilities;

/// <summary>The boot scene's loader: after <see cref="delay"/> seconds it replaces every scene with <see cref="sceneName"/>.</summary>
public class SceneLoader : Component
{
    public float delay = 1.5f;
    [Scene] public string sceneName = "Core";

    protected override void OnFirstFrame() => CallLater(nameof(LoadScene), delay);

    public void LoadScene() => Scenes.LoadScene(sceneName);
}
