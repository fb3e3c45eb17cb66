using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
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

    /// <summary>The part that tells the rhythm (the plate): its colour while down, flashing before the rise, red while up.</summary>
    public Renderer? tell;
    private HazardTell? _tell;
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
        TweenUtility.LocalMove(model!, TargetPos, onShow.Duration, onShow.Delay, onShow.Ease,
            onStart: _onShowStarted ??= OnShowStarted, onComplete: _onShowCompleted ??= OnShowCompleted);
        CallLater(nameof(Warn), MathF.Max(0f, onShow.Delay - HazardWarnings.LeadSeconds));
    }

    /// <summary>The spikes are about to rise: they say so, and the sound hears it.</summary>
    public void Warn()
    {
        if (!IsActiveAndEnabled || _isVisible) return;
        float lead = MathF.Min(HazardWarnings.LeadSeconds, onShow.Delay);
        (_tell ??= new HazardTell(tell)).Warn(lead);
        HazardWarnings.Of(Runtime).Warn(this, lead);
    }

    protected override void OnUpdate() => (_tell ??= new HazardTell(tell)).Step(Time.DeltaTime, _isVisible || _rising);

    private bool _rising;

    private Action? _onShowStarted;

    private void OnShowStarted()
    {
        _rising = true;
        HazardWarnings.Of(Runtime).Strike(this);
        if (model is not null) Sounds.SoundCue.PlayAt(Runtime, Sounds.SoundNames.Spikes, model.Position);
    }

    private void OnShowCompleted()
    {
        _isVisible = true;
        _rising = false;
        Items.EffectPulse.Replay(impact);
        Hide();
    }
}
