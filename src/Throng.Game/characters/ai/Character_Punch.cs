/*
 * Holds the fighter's Punching flag up from entry to exit of the state, and requests Idle on each
 * update that finds InAttackZone false.
 */
using Characters.Animation;
using Characters.Base;
using Throng.Engine.Animation;

namespace Characters.AI;

/// <summary>On the Punch state: the fighter keeps punching while an opponent is in reach.</summary>
public class Character_Punch : StateBehaviour
{
    private Character? _character;

    public override void OnStateEnter(Animator animator, StateInfo state)
    {
        _character = animator.GetComponentInParent<Character>();
        if (_character is not null) _character.Punching = true;
        // Drops a Run trigger still pending on entry, so it cannot cut the punch short.
        animator.ResetTrigger(AnimationTriggers.RunHash);
    }

    public override void OnStateUpdate(Animator animator, StateInfo state)
    {
        if (_character is not null && !_character.InAttackZone) animator.SetTrigger(AnimationTriggers.IdleHash);
    }

    public override void OnStateExit(Animator animator, StateInfo state)
    {
        if (_character is null) return;
        _character.Punching = false;
        // Clears an Idle set again while the state was ending, which could otherwise fire later; a
        // pending fall trigger survives.
        _character.Animation?.ResetTriggers();
    }
}
