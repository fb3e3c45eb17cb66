using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace Characters.Animation;

/// <summary>Takes the fall clips' closing event and shrinks the whole fighter away.</summary>
public class AnimationEvents : Component
{
    public float duration;
    public float delay;
    public Ease ease = Ease.OutBack;

    /// <summary>Called by name from an event at the end of the fall clips.</summary>
    public void DisableCharacter()
    {
        var root = SceneObject.Parent?.Placement;
        if (root is null) return;
        root.ScaleTo(0f, duration).SetDelay(delay).SetEase(ease).OnComplete(DisableGO);
    }

    // The shrink is only a look: the fighter's release comes from its death paths.
    private void DisableGO()
    {
    }
}
