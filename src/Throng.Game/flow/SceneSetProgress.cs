using Throng.Engine.Core;

namespace Utilities;

/// <summary>How far the running scene-set routine has got, for a loading bar. One per runtime.</summary>
public sealed class SceneSetProgress
{
    private int _steps;
    private float _done;

    private SceneSetProgress() { }

    public static SceneSetProgress Of(Runtime runtime) => runtime.GetOrAddService(static _ => new SceneSetProgress());

    /// <summary>True from the start of a scene-set routine until its set is ready.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>0 to 1: scenes unloaded, read and activated so far, over all the routine has to do; 1 when nothing loads.</summary>
    public float Progress => !IsLoading || _steps == 0 ? 1f : Math.Clamp(_done / _steps, 0f, 1f);

    internal void Begin(int steps)
    {
        IsLoading = true;
        _steps = steps;
        _done = 0f;
    }

    internal void Report(float done) => _done = done;

    internal void End() => IsLoading = false;
}
