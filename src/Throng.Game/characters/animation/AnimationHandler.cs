using Throng.Engine.Animation;
using Throng.Engine.Core;

namespace Characters.Animation;

/// <summary>The one door through which game code sets a fighter's animation triggers.</summary>
public class AnimationHandler : Component
{
    private Animator? _animator;

    public int IdleAnim => AnimationTriggers.IdleHash;
    public int RunAnim => AnimationTriggers.RunHash;
    public int PunchAnim => AnimationTriggers.PunchHash;
    public int FallAnim => AnimationTriggers.FallHash;
    public int FallExplosionAnim => AnimationTriggers.FallExplosionHash;
    public int FallHoleAnim => AnimationTriggers.FallHoleHash;
    public int GetUpAnim => AnimationTriggers.GetUpHash;
    public int DanceAnim => AnimationTriggers.DanceHash;

    /// <summary>The animation controller on the same object.</summary>
    public Animator? Animator => _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    // A controller that lacks a trigger set here would only warn, fighter by fighter, in play.
    protected override void CheckContent(ComponentCheck check)
    {
        if (GetComponent<Animator>()?.controller is not { } controller) return;
        foreach (var (trigger, purpose) in AnimationTriggers.SetByTheGame)
            if (controller.TriggerProblem(trigger) is { } problem)
                check.ErrorIn(controller, problem.Path, $"{problem.Problem}; the game sets it {purpose}");
    }

    public void Idle() => _animator?.SetTrigger(IdleAnim);

    public void Run() => _animator?.SetTrigger(RunAnim);

    public void Punch() => _animator?.SetTrigger(PunchAnim);

    public void Fall() => _animator?.SetTrigger(FallAnim);

    public void GetUp() => _animator?.SetTrigger(GetUpAnim);

    public void Dance() => _animator?.SetTrigger(DanceAnim);

    public void FallExplosion() => _animator?.SetTrigger(FallExplosionAnim);

    public void FallHole() => _animator?.SetTrigger(FallHoleAnim);

    /// <summary>Clears a pending "Idle", so that a new order is not undone by the stop of an earlier arrival.</summary>
    internal void CancelStop() => _animator?.ResetTrigger(IdleAnim);

    /// <summary>Clears the movement triggers; the two fall triggers stay as they are.</summary>
    public void ResetTriggers()
    {
        if (_animator is null) return;
        _animator.ResetTrigger(IdleAnim);
        _animator.ResetTrigger(PunchAnim);
        _animator.ResetTrigger(RunAnim);
        _animator.ResetTrigger(FallAnim);
        _animator.ResetTrigger(GetUpAnim);
        _animator.ResetTrigger(DanceAnim);
    }
}
