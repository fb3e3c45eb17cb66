using Characters;
using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Obstacles;

/// <summary>A volume (far below the ground, say) that kills a fighter without a splash.</summary>
public class KillTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!FighterTags.IsFighter(other)) return;
        other.GetComponentInParent<Character>()?.OnHit(false);
    }
}
