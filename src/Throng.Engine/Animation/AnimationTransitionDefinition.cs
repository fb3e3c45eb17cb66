using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: when its trigger is set, when the clip has
/// reached its exit time, or when both hold if it has both.
/// </summary>
[DesignerRecord]
public sealed class AnimationTransitionDefinition
{
    /// <summary>The state it leaves; ignored when <see cref="fromAnyState"/> is set.</summary>
    public string from = "";

    public bool fromAnyState;

    public string to = "";

    /// <summary>The trigger that fires it, consumed when it does; empty for none.</summary>
    public string trigger = "";

    public bool hasExitTime;

    /// <summary>The normalized time of the state at which an exit-time transition may fire.</summary>
    public float exitTime = 1f;

    /// <summary>For a from-any-state transition: may it re-enter the state it would leave.</summary>
    public bool canTransitionToSelf;

    /// <summary>Seconds over which the renderer blends the old pose into the new one.</summary>
    public float duration;
}
