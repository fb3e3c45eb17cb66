using Characters.Animation;
using Characters.Base;
using Events;
using Throng.Engine.Animation;
using Throng.Engine.Navigation;

namespace Characters.AI;

/// <summary>On the Run state: a fighter whose complete path has brought it home stops and hides the tap point.</summary>
public class Character_Run : StateBehaviour
{
    private NavAgent? _agent;
    private Character? _character;

    public override void OnStateEnter(Animator animator, StateInfo state)
    {
        _agent = animator.GetComponentInParent<NavAgent>();
        _character = animator.GetComponentInParent<Character>();
    }

    public override void OnStateUpdate(Animator animator, StateInfo state)
    {
        if (_agent is null) return;
        // Every running fighter asks every frame: the question that answers no while it runs comes
        // first, and reads the least.
        if (_agent.RemainingDistance > _agent.stoppingDistance) return;
        if (_agent.PathPending) return;
        if (_agent.PathStatus != NavPathStatus.Complete) return;
        if (_agent.CornerCount == 0) return;
        animator.ResetTrigger(AnimationTriggers.RunHash);
        _character?.Animation?.Idle();
        LevelEventsState.Of(animator.Runtime).HideTapPoint.Raise();
    }

    public override void OnStateExit(Animator animator, StateInfo state) => animator.ResetTrigger(AnimationTriggers.IdleHash);
}
