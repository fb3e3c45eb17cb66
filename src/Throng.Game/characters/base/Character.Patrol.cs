/*
 * Loops an enemy fighter through its patrol points, alternating between ordering it to its
 * formation slot and watching for its arrival.
 */
using Throng.Engine.Navigation;

namespace Characters.Base;

public partial class Character
{
    /// <summary>One step of the crowd's patrol: on to the next point when allowed, else watch for arrival.</summary>
    private void Patrol()
    {
        if (_agent is null || !_agent.Enabled) return;
        if (_patrolPathFinished && _canMoveToNextPoint)
        {
            // With four points, the starting index 999 fails 999 < 3, so the first walk goes to
            // point 0.
            _patrolPointIndex = _patrolPointIndex < _patrolPoints.Count - 1 ? _patrolPointIndex + 1 : 0;
            if (_positionHandler is not null)
            {
                _positionHandler.Placement.Position = _patrolPoints[_patrolPointIndex].Position;
                if (_positionHandler.TryPositionAt(PositionIndex, out var slot)) SetNavmeshPos(slot);
            }
            PatrolPathFinished = false;
            return;
        }
        if (_agent.PathPending) return;
        if (_agent.RemainingDistance <= _agent.stoppingDistance && _agent.PathStatus == NavPathStatus.Complete)
        {
            PatrolPathFinished = true;
            // The fighter waits here until CanMoveToNextPoint is set true again.
            _canMoveToNextPoint = false;
        }
    }
}
