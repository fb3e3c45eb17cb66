using System.Numerics;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Utilities.Tween;

namespace Obstacles;

/// <summary>A hammer that smashes down to <see cref="targetRotation"/> and swings back up to (0, 0, 0), for ever.</summary>
public partial class SmashingObstacle : Obstacle
{
    public enum State
    {
        Down = 0,
        Up = 1,
    }

    public State startingState = State.Up;
    public Vector3 targetRotation = new(0f, 0f, 90f);
    public TweenSetup moveDown = new();
    public TweenSetup moveUp = new();

    /// <summary>The dust of the smash, played again each time the head lands.</summary>
    public SceneObject? impact;

    /// <summary>Where the dust rises: on the ground under this (the head) as it lands, whichever way the hammer falls.</summary>
    public Placement? impactFrom;
    /// <summary>The part that tells the rhythm (the head): flashing before the fall, red while it falls and lies.</summary>
    public Renderer? tell;
    private HazardTell? _tell;
    private bool _falling;
    private bool _isDown;
    // Made once: a method group would make a new delegate for every swing.
    private Action? _onSmashDownCompleted;
    private Action? _onReturnCompleted;

    private Vector3 TargetRotation => _isDown ? Vector3.Zero : targetRotation;

    internal bool IsDown => _isDown;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
        _isDown = startingState == State.Down;
        if (startingState == State.Up) Down();
        else Up();
    }

    private void Init()
    {
        if (model is null) return;
        model.LocalEulerAngles = startingState == State.Up ? Vector3.Zero : targetRotation;
    }

    private void Down()
    {
        if (model is null) return;
        TweenUtility.LocalRotate(model, TargetRotation, moveDown.Duration, moveDown.Delay, moveDown.Ease,
            onStart: _onFallStarted ??= OnFallStarted, onComplete: _onSmashDownCompleted ??= OnSmashDownCompleted);
        CallLater(nameof(Warn), MathF.Max(0f, moveDown.Delay - HazardWarnings.LeadSeconds));
    }

    private Action? _onFallStarted;

    /// <summary>The hammer is about to fall: it says so, and the sound hears it.</summary>
    public void Warn()
    {
        if (!IsActiveAndEnabled || _isDown) return;
        float lead = MathF.Min(HazardWarnings.LeadSeconds, moveDown.Delay);
        (_tell ??= new HazardTell(tell)).Warn(lead);
        HazardWarnings.Of(Runtime).Warn(this, lead);
    }

    private void OnFallStarted()
    {
        _falling = true;
        HazardWarnings.Of(Runtime).Strike(this);
    }

    protected override void OnUpdate() => (_tell ??= new HazardTell(tell)).Step(Time.DeltaTime, _falling || _isDown);

    private void OnSmashDownCompleted()
    {
        _isDown = true;
        _falling = false;
        if (impact is not null && impactFrom is not null)
        {
            var at = impactFrom.Position;
            impact.Placement.Position = new Vector3(at.X, Placement.Position.Y + 0.06f, at.Z);
        }
        Items.EffectPulse.Replay(impact);
        if (model is not null) Sounds.SoundCue.PlayAt(Runtime, Sounds.SoundNames.Smash, model.Position);
        Up();
    }

    private void Up()
    {
        if (model is null) return;
        TweenUtility.LocalRotate(model, TargetRotation, moveUp.Duration, moveUp.Delay, moveUp.Ease, onComplete: _onReturnCompleted ??= OnReturnCompleted);
    }

    private void OnReturnCompleted()
    {
        _isDown = false;
        Down();
    }
}
