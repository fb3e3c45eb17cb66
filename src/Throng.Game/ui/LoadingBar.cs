using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.UI;
using Utilities;

namespace UI;

/// <summary>
/// Shows its canvas while a scene set loads and stretches <see cref="fill"/> (pivot at its left
/// edge) to the share of the set loaded so far.
/// </summary>
public class LoadingBar : Component
{
    public UiRect? fill;

    private Canvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>();

    protected override void OnLateUpdate()
    {
        var progress = SceneSetProgress.Of(Runtime);
        bool loading = progress.IsLoading;
        if (_canvas is not null && _canvas.Enabled != loading) _canvas.Enabled = loading;
        if (loading && fill is not null) fill.Placement.LocalScale = new Vector3(progress.Progress, 1f, 1f);
    }
}
