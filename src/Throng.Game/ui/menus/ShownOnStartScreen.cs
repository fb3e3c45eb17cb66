using Events;
using Throng.Engine.Core;
using Throng.Engine.UI;

namespace UI.Menus;

/// <summary>Draws its canvas only while the start screen shows and no panel covers it (the start screen's Settings button).</summary>
public class ShownOnStartScreen : Component
{
    private Canvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>();

    protected override void OnUpdate()
    {
        if (_canvas is null) return;
        bool shown = ProgressionState.Of(Runtime).currentProgress == Progress.SceneLoaded
            && UIManager.Of(Runtime) is { IsDestroyed: false } ui
            && ui.levelStart is { IsDestroyed: false } start
            && start.GetComponent<Canvas>() is { IsDrawn: true }
            && !MenuState.Of(Runtime).AnyOpen;
        if (_canvas.Enabled != shown) _canvas.Enabled = shown;
    }
}
