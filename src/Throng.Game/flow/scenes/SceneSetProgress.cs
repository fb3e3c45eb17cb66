using Throng.Engine.Core;

namespace Utilities;

/// <summary>
/// How far the running scene-set routine has got, for a loading bar, whether the last set came
/// together whole, and the covers a swap waits for before it takes anything away. One per runtime.
/// </summary>
public sealed class SceneSetProgress
{
    private readonly List<ISceneSetCover> _covers = new();
    private int _steps;
    private float _done;

    private SceneSetProgress() { }

    public static SceneSetProgress Of(Runtime runtime) => runtime.GetOrAddService(static _ => new SceneSetProgress());

    /// <summary>True from the start of a scene-set routine until its set is ready.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>
    /// True once a set has loaded whole and until the next routine starts: false before the first set,
    /// during a load or swap, and after a set that did not load.
    /// </summary>
    public bool IsWhole { get; private set; }

    /// <summary>0 to 1: scenes unloaded, read and activated so far, over all the routine has to do; 1 when nothing loads.</summary>
    public float Progress => !IsLoading || _steps == 0 ? 1f : Math.Clamp(_done / _steps, 0f, 1f);

    /// <summary>True when every cover is closed (or there is none): the scenes may change unseen.</summary>
    public bool IsCovered
    {
        get
        {
            for (int i = 0; i < _covers.Count; i++)
                if (!_covers[i].IsClosed) return false;
            return true;
        }
    }

    /// <summary>Adds a cover that routines wait for before they change the loaded scenes.</summary>
    public void AddCover(ISceneSetCover cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    public void RemoveCover(ISceneSetCover cover) => _covers.Remove(cover);

    internal void Begin(int steps)
    {
        IsLoading = true;
        IsWhole = false;
        _steps = steps;
        _done = 0f;
    }

    internal void Report(float done) => _done = done;

    internal void End(bool whole)
    {
        IsLoading = false;
        IsWhole = whole;
    }
}
