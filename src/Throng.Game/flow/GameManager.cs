using Analytics;
using Events;
using Throng.Engine.Content;
using Throng.Engine.Core;
using UI;
using Utilities;

namespace Managers;

/// <summary>Brings the game up: registers the analytics back-ends, reports the start, and makes the screens once a scene set has loaded.</summary>
public class GameManager : Singleton<GameManager>
{
    private const string GameUIPath = "Prefabs/GameUI";

    private SceneObject? _ui;

    protected override void OnCreate() => base.OnCreate();

    protected override void OnEnable() => Listen(ProgressionState.Of(Runtime).SceneLoaded, InitUI);

    protected override void OnFirstFrame()
    {
        AnalyticsManager.AddEventHandler(Runtime, new GAEventHandler(Runtime));
        AnalyticsManager.AddEventHandler(Runtime, new FBEventHandler(Runtime));
        AnalyticsManager.AppStarted(Runtime);
        // Screen buttons here take their taps straight from the input's tap claim, so there is no
        // separate input event system to remove.
        base.OnFirstFrame();
    }

    private void InitUI()
    {
        if (UIManager.Of(Runtime) is { IsDestroyed: false }) return;
        _ui = Resources.Load(Runtime, GameUIPath);
        // A missing or broken template is already logged with its errors; the game goes on without screens.
        if (_ui is not null) Instantiate(_ui);
    }
}
