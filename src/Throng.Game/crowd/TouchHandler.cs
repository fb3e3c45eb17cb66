using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using UI;
using Utilities;

namespace Characters.Handler;

/// <summary>
/// Turns taps into moves of the player's crowd while a level is being played. The first tap it
/// receives is never acted on (it is the one that starts the level); later taps on the ground move
/// the crowd there and announce the tap point.
/// </summary>
public class TouchHandler : Component
{
    /// <summary>How far a tap's ray looks for ground: far enough for a view of a whole big level.</summary>
    public const float RayLength = 1000f;

    public int groundLayer;
    private PlayerHandler? _playerHandler;
    private bool _gameStart;
    private bool _gameFinish;
    private int _tapCount;
    [RuntimeOnly] public UIManager? ui;
    private InputState? _input;

    /// <summary>Taps received so far, acted on or not.</summary>
    public int TapCount => _tapCount;

    public bool GameStarted => _gameStart;

    public bool GameFinished => _gameFinish;

    protected override void OnCreate()
    {
        _playerHandler = GetComponent<PlayerHandler>();
        ui = UIManager.Of(Runtime);
    }

    protected override void OnEnable()
    {
        _input = InputState.Of(Runtime);
        Listen(_input.Tapped, OnTap);
        var progression = ProgressionState.Of(Runtime);
        Listen(progression.SceneLoaded, OnSceneLoaded);
        Listen(progression.Started, GameStart);
        Listen(progression.Completed, GameFinish);
        Listen(progression.Failed, GameFinish);
    }

    // Without screens there is no start button, so play begins at once. On the first level the
    // screens are made only when its scene set is ready, after the crowd: while a set still loads,
    // the question waits for the set, or a tap before START would move the crowd.
    protected override void OnFirstFrame()
    {
        if (HasNoScreens && !SceneSetProgress.Of(Runtime).IsLoading) _gameStart = true;
    }

    private void OnSceneLoaded()
    {
        if (_gameStart || _gameFinish || !HasNoScreens) return;
        _gameStart = true;
    }

    private bool HasNoScreens
    {
        get
        {
            if (ui is null || ui.IsDestroyed) ui = UIManager.Of(Runtime);
            return ui is null || ui.IsDestroyed;
        }
    }

    private void OnTap(Vector2 screenPosition)
    {
        // The pause and settings panels' taps are theirs alone.
        if (UI.Menus.MenuState.Of(Runtime).TakesTaps) return;
        if (_gameStart && !_gameFinish) _input?.MarkTapHeard();
        _tapCount++;
        if (_tapCount < 2 || !_gameStart || _gameFinish) return;
        // The tap that pressed a screen button (START, say) is the button's, never a move.
        if (_input is { TapClaimed: true }) return;
        var camera = Camera.MainOf(Runtime);
        if (camera is null || _input is null) return;
        var ray = camera.ScreenPointToRay(screenPosition, ScreenMetrics.Of(Runtime).Size);
        if (!PhysicsWorld.Of(Runtime).Raycast(ray.Origin, ray.Direction, out var hit, RayLength, groundLayer)) return;
        _playerHandler?.MoveTo(hit.Point);
        LevelEventsState.Of(Runtime).ShowTapPoint.Raise(hit.Point);
    }

    private void GameStart() => _gameStart = true;

    private void GameFinish() => _gameFinish = true;
}
