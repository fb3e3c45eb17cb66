using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.UI;
using Utilities;

namespace UI;

/// <summary>
/// Shows its canvas while a scene set loads and stretches <see cref="fill"/> (pivot at its left
/// edge) to the share of the set loaded so far. Given a boot <see cref="loader"/>, it always shows
/// and follows that loader instead.
/// </summary>
public class LoadingBar : Component
{
    public UiRect? fill;

    /// <summary>The boot scene's loader, whose wait the bar shows; none follows the scene sets.</summary>
    public SceneLoader? loader;

    private Canvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>();

    protected override void OnLateUpdate()
    {
        float shown;
        bool visible;
        if (loader is not null)
        {
            (visible, shown) = (true, loader.Progress);
        }
        else
        {
            var progress = SceneSetProgress.Of(Runtime);
            (visible, shown) = (progress.IsLoading, progress.Progress);
        }
        if (_canvas is not null && _canvas.Enabled != visible) _canvas.Enabled = visible;
        if (visible && fill is not null) fill.Placement.LocalScale = new Vector3(shown, 1f, 1f);
    }
}
