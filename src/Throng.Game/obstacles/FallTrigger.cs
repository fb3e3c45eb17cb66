using Characters;
using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Obstacles;

/// <summary>A volume (past the edge of the ground, say) that hands a fighter to physics and plays its fall, without killing it.</summary>
public class FallTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!FighterTags.IsFighter(other)) return;
        other.GetComponentInParent<CharacterInteraction>()?.Fall();
    }
}
