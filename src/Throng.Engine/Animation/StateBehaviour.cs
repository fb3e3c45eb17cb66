namespace Throng.Engine.Animation;

/// <summary>
/// Code attached to a state of an animation controller. Each animator gets its own instance of each
/// behaviour named by its controller. Entering the state calls <see cref="OnStateEnter"/>, each
/// controller update while in it calls <see cref="OnStateUpdate"/>, and leaving calls <see cref="OnStateExit"/>.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, StateInfo state) { }

    public virtual void OnStateUpdate(Animator animator, StateInfo state) { }

    public virtual void OnStateExit(Animator animator, StateInfo state) { }
}
