using Throng.Engine.Core;
using Utilities;

/// <summary>The boot scene's loader: after <see cref="delay"/> seconds it replaces every scene with <see cref="sceneName"/>.</summary>
public class SceneLoader : Component
{
    public float delay = 1.5f;
    [Scene] public string sceneName = "Core";

    private double _startedAt = double.NaN;

    /// <summary>0 to 1: how far the wait before the load has gone (1 once the load has begun).</summary>
    public float Progress => double.IsNaN(_startedAt) ? 0f
        : delay <= 0f ? 1f : (float)Math.Clamp((Runtime.Time.UnscaledTime - _startedAt) / delay, 0.0, 1.0);

    protected override void OnFirstFrame()
    {
        _startedAt = Runtime.Time.UnscaledTime;
        CallLater(nameof(LoadScene), delay);
    }

    public void LoadScene() => Scenes.LoadScene(Runtime, sceneName);
}
