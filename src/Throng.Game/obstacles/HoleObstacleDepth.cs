using Characters;
using Throng.Engine.Core;
using Throng.Engine.Physics;

namespace Obstacles;

/// <summary>The bottom of a hole: a falling fighter that reaches it ends its fall and dies without a splash.</summary>
public class HoleObstacleDepth : Component, ITriggerEnterHandler
{
    private HoleObstacle? _hole;

    protected override void OnFirstFrame() => _hole = GetComponentInParent<HoleObstacle>();

    public void OnTriggerEnter(Collider other)
    {
        if (!FighterTags.IsFighter(other) || _hole is null) return;
        _hole.OnFallEnd(other.GetComponent<Rigidbody>());
    }
}
