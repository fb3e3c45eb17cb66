using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Utilities.Tween;

namespace Obstacles;

/// <summary>Spikes that sink to <see cref="hiddenPosY"/> and rise to <see cref="visiblePosY"/>, for ever, or stand still.</summary>
public partial class SpikeObstacle : Obstacle
{
    public enum State
    {
        Hidden = 0,
        Visible = 1,
    }

    public bool isStatic;
    public State initialState = State.Visible;
    public float hiddenPosY;
    public float visiblePosY;
    public TweenSetup onShow = new();
    public TweenSetup onHide = new();

    /// <summary>The pop of dust as the spikes come up, played again each time.</summary>
    public SceneObject? impact;
    private bool _isVisible;
    // Made once: a method group would make a new delegate for every rise and fall.
    private Action? _onHideCompleted;
    private Action? _onShowCompleted;

    private Vector3 TargetPos
    {
        get
        {
            var p = model!.LocalPosition;
            return new Vector3(p.X, _isVisible ? hiddenPosY : visiblePosY, p.Z);
        }
    }

    internal bool IsVisible => _isVisible;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (isStatic)
        {
            _isVisible = true;
            return;
        }
        _isVisible = initialState == State.Visible;
        if (model is null) return;
        var p = model.LocalPosition;
        model.LocalPosition = new Vector3(p.X, _isVisible ? visiblePosY : hiddenPosY, p.Z);
        if (_isVisible) Hide();
        else Show();
    }

    private void Hide() => TweenUtility.LocalMove(model!, TargetPos, onHide.Duration, onHide.Delay, onHide.Ease, onComplete: _onHideCompleted ??= OnHideCompleted);

    private void OnHideCompleted()
    {
        _isVisible = false;
        Show();
    }

    private void Show()
    {
        WarnOfStrikeIn(onShow.Delay);
        ShowTween();
    }

    private void ShowTween() => TweenUtility.LocalMove(model!, TargetPos, onShow.Duration, onShow.Delay, onShow.Ease,
        onStart: _onShowStarted ??= OnShowStarted, onComplete: _onShowCompleted ??= OnShowCompleted);

    private Action? _onShowStarted;

    private void OnShowStarted()
    {
        if (model is not null) Sounds.SoundCue.PlayAt(Runtime, Sounds.SoundNames.Spikes, model.Position);
    }

    private void OnShowCompleted()
    {
        _isVisible = true;
        Items.EffectPulse.Replay(impact);
        Hide();
    }
}
