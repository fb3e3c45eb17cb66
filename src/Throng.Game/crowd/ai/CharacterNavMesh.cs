using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Navigation;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;

namespace Characters.AI;

/// <summary>Sends the one navigation agent on its object to a tapped or given point. Nothing in the game calls it.</summary>
public class CharacterNavMesh : Component
{
    public int groundLayer;
    private NavAgent? _agent;

    protected override void OnCreate() => _agent = GetComponent<NavAgent>();

    public void SetTarget(Vector3 target)
    {
        if (_agent is not null) _agent.destination = target;
    }

    private void OnTap(Vector2 screenPosition)
    {
        var camera = Camera.MainOf(Runtime);
        if (camera is null || _agent is null) return;
        var ray = camera.ScreenPointToRay(screenPosition, ScreenMetrics.Of(Runtime).Size);
        if (PhysicsWorld.Of(Runtime).Raycast(ray.Origin, ray.Direction, out var hit, 100f, groundLayer))
            _agent.destination = hit.Point;
    }
}
