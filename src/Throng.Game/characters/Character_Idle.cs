using Throng.Engine.Animation;
using Throng.Engine.Navigation;

namespace Characters.AI;

/// <summary>On the Idle state: entering it stops the fighter where it stands.</summary>
public class Character_Idle : StateBehaviour
{
    private NavAgent? _agent;

    public override void OnStateEnter(Animator animator, StateInfo state)
    {
        _agent = animator.GetComponentInParent<NavAgent>();
        if (_agent is not null) _agent.destination = animator.Placement.Position;
    }
}
