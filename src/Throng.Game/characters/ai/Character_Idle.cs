using Characters.Animation;
using Characters.Base;
using Throng.Engine.Animation;
using Throng.Engine.Navigation;

namespace Characters.AI;

/// <summary>On the Idle state: entering it stops the fighter where it stands, unless it was given an order as it left a punch.</summary>
public class Character_Idle : StateBehaviour
{
    private NavAgent? _agent;
    private Character? _character;

    public override void OnStateEnter(Animator animator, StateInfo state)
    {
        _agent = animator.GetComponentInParent<NavAgent>();
        _character = animator.GetComponentInParent<Character>();
        if (_character is not null && _character.TakeOrderAfterPunch())
        {
            animator.SetTrigger(AnimationTriggers.RunHash);
            return;
        }
        if (_agent is not null) _agent.destination = animator.Placement.Position;
    }
}
