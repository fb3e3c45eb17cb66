using System.Numerics;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;

namespace Characters.AI;

/// <summary>
/// An enemy group's patrol: its children are the points, in order. It hands the point list to the
/// crowd and lets the whole crowd step on only when every living fighter has reached its slot.
/// Its route line goes with the group: it fades with the group's ring when the group is beaten.
/// </summary>
public class PatrolMovement : Component
{
    public const string PointName = "PatrolPoint";

    public PatrolType patrolType = PatrolType.Loop;
    public LineRenderer? line;
    private PlayerHandler? _playerHandler;
    private PlayerSpawner? _playerSpawner;
    private Combat? _combat;
    private bool _lineGoing;

    protected override void OnCreate()
    {
        _playerHandler = GetComponentInParent<PlayerHandler>(includeInactive: true);
        _playerSpawner = SceneObject.Parent?.GetComponentInChildren<PlayerSpawner>(includeInactive: true);
        _combat = GetComponentInParent<Combat>(includeInactive: true);
    }

    protected override void OnEnable() => Listen(LevelEventsState.Of(Runtime).InitialSpawnComplete, SetPatrolPoints);

    protected override void OnDisable()
    {
        // The beaten group is switched off, its ring with it: so is the line.
        if (_lineGoing && line is { IsDestroyed: false }) line.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!_lineGoing && _combat is { HasLost: true }) FadeLine();
        if (_playerSpawner is null) return;
        if (_playerSpawner.ActivePlayers.Count == _playerSpawner.PatrolFinishedPlayers.Count) _playerSpawner.SetPlayersToMove();
    }

    // The line fades as the ring does, with the ring's own timing.
    private void FadeLine()
    {
        _lineGoing = true;
        if (line is null || line.IsDestroyed) return;
        var route = line;
        var ring = _combat!.GetComponentInChildren<PlayerDetector>(includeInactive: true);
        var fade = TweenWorld.Of(Runtime).To(() => route.Color.A, a => route.Color = route.Color.WithAlpha(a), 0f, ring?.duration ?? 1f, route);
        if (ring is not null) fade.SetDelay(ring.delay).SetEase(ring.ease);
    }

    private void SetPatrolPoints()
    {
        if (SceneObject.ChildCount > 0 && _playerHandler is not null) _playerHandler.SetPatrolPoints(GetPositions());
    }

    /// <summary>A new list of the points in walking order: every child for a loop; out and back for back-and-forth.</summary>
    internal List<Placement> GetPositions()
    {
        var children = SceneObject.Children;
        int c = children.Count;
        var list = new List<Placement>();
        if (patrolType == PatrolType.Loop)
        {
            for (int i = 0; i < c; i++) list.Add(children[i].Placement);
            return list;
        }
        int n = 2 * (c - 1);
        for (int i = 0; i < n; i++) list.Add(children[i <= c - 1 ? i : 2 * (c - 1) - i].Placement);
        return list;
    }

    private void AddPatrolPoint()
    {
        var point = new SceneObject(PointName, Runtime);
        point.SetParent(SceneObject, keepWorldPlacement: false);
        point.Placement.LocalPosition = new Vector3(0f, 0.1f, 0f);
    }

    private void RemovePatrolPoint()
    {
        if (SceneObject.ChildCount == 0) return;
        Runtime.DestroyNow(SceneObject.GetChild(SceneObject.ChildCount - 1));
    }

    private void SetupLine()
    {
        if (line is null) return;
        if (SceneObject.ChildCount <= 1)
        {
            line.SceneObject.SetActive(false);
            return;
        }
        line.SceneObject.SetActive(true);
        line.loop = SceneObject.ChildCount >= 3 && patrolType == PatrolType.Loop;
        line.SetPositions(SetLinePositions());
    }

    private List<Vector3> SetLinePositions()
    {
        var children = SceneObject.Children;
        var points = new List<Vector3>(children.Count);
        for (int i = 0; i < children.Count; i++) points.Add(children[i].Placement.Position);
        return points;
    }
}
