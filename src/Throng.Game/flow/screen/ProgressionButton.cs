using Events;
using Managers.Level;
using Throng.Engine.Core;

namespace UI.Screen;

/// <summary>Behind the screens' buttons: start, next level and retry. Each also hides the screen it sits on.</summary>
public class ProgressionButton : Component
{
    public void StartLevel()
    {
        ProgressionState.Of(Runtime).SetProgress(Progress.Started);
        HideScreen();
    }

    public void NextLevel()
    {
        LevelManager.EnsureInstance(Runtime)!.Next();
        HideScreen();
    }

    public void RetryLevel()
    {
        LevelManager.EnsureInstance(Runtime)!.Retry();
        HideScreen();
    }

    // Hidden even when the level manager dropped the request: the screen goes either way.
    private void HideScreen() => GetComponentInParent<GameScreenUI>()?.Hide();
}
