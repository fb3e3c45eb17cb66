using System.Numerics;
using Characters.Base;
using Events;
using Throng.Engine.Tweening;

namespace Characters.Handler;

public partial class PlayerHandler
{
    /// <summary>Grows the crowd by <paramref name="count"/>: newcomers come out of the spawn point and tween to their slots.</summary>
    private void AddPlayerCount(int count)
    {
        int current = currentPlayerCount;
        // A crowd that has been wiped out does not grow back.
        if (!_initialSpawn && current == 0) return;
        if (_playerSpawner is null) return;
        // A crowd never grows past the limit, however many fights it wins.
        int total = (int)Math.Clamp((long)current + count, 0, CrowdLimits.MaxFighters);
        _playerDetector?.SetScale(total);
        _positionHandler?.EnsureSlots(total);
        _playerSpawner.AddCharacters(total).CopyTo(_spawned);
        SetPositionIndex();
        if (_camHandler is not null && _spawned.Count > 0) _camHandler.SetCamPosition(_spawned[0].SceneObject, currentPlayerCount);

        var spawnPoint = _playerSpawner.SceneObject.ChildCount > 0 ? _playerSpawner.SceneObject.GetChild(0).Placement.Position : _playerSpawner.Placement.Position;
        var splashParent = _splashParent?.Placement;
        for (int i = 0; i < _spawned.Count; i++)
        {
            var c = _spawned[i];
            c.SetComponents(_events, splashParent, _playerSpawner, _positionHandler);
            c.Placement.RotateTo(Vector3.Zero, moveDuration);
            // The table holds the whole crowd (EnsureSlots above); were a slot missing, the fighter keeps its place (logged once).
            Vector3 slot = default;
            bool hasSlot = _positionHandler is not null && _positionHandler.TryPositionAt(i, out slot);
            if (_initialSpawn)
            {
                if (hasSlot) c.Placement.Position = slot;
            }
            else
            {
                if (i >= current) c.Placement.Position = spawnPoint;
                if (hasSlot)
                {
                    var move = c.Placement.MoveTo(slot, moveDuration).SetDelay(moveDelay).SetEase(moveEase);
                    // A newcomer's agent holds the point where its idle state found it (the spawn point);
                    // once the tween has brought it to its slot it stays there, unless it was given an order meanwhile.
                    if (i >= current) HoldAtSlotAfter(move, c, slot);
                }
            }
            if (c.Agent is not null) c.Agent.Enabled = true;
        }
        ReserveSplashes(total);
        _spawned.Clear();
        _initialSpawn = false;
        if (!_callOnce)
        {
            LevelEventsState.Of(Runtime).InitialSpawnComplete.Raise();
            _callOnce = true;
        }
    }

    // Splashes for the crowd's deaths are made as it grows, not as its fighters die.
    private void ReserveSplashes(int total)
    {
        if (_splashParent is null || _splashParent.IsDestroyed || _spawned.Count == 0) return;
        var pool = SplashPool.Of(_splashParent);
        if (_spawned[0].splashParticleSystem is { } splash) pool.Reserve(splash, total);
        if (_spawned[0].deathPopParticleSystem is { } pop) pool.Reserve(pop, total);
    }

    private static void HoldAtSlotAfter(Tween move, Character c, Vector3 slot)
    {
        int orders = c.MoveOrders;
        move.OnComplete(() =>
        {
            if (c.MoveOrders == orders) c.HoldAt(slot);
        });
    }

    /// <summary>Shows the gain as a floating "+N" over the crowd.</summary>
    private void ShowAddText(int count)
    {
        if (currentPlayerCount == 0 || textPopUpTemplate is null) return;
        var popup = Instantiate(textPopUpTemplate.SceneObject, UIParent, keepWorldPlacement: false);
        popup.Placement.LocalPosition = new Vector3(0f, 0.5f, 0f);
        popup.GetComponent<UI.Utilities.TextPopUp>()?.Init(string.Format("+{0}", count));
    }

    /// <summary>Ends the battle with no reward (its opponent is gone) and regroups the crowd.</summary>
    public void EndBattle() => ResetPosition(0);

    /// <summary>Ends the battle and closes the crowd up into its formation around the middle of the survivors.</summary>
    private void ResetPosition(int _)
    {
        _inBattle = false;
        if (currentPlayerCount == 0 || _playerSpawner is null) return;
        _playerSpawner.GatherPlayers();
        if (Middle() is { } middle) MoveTo(middle);
    }

    // The survivor nearest the middle of them all: the formation closes up where the crowd stands,
    // on ground a fighter stands on (the plain mean could fall in a hole between them).
    private Vector3? Middle()
    {
        var alive = _playerSpawner!.ActivePlayers;
        if (alive.First is null) return null;
        var sum = Vector3.Zero;
        foreach (var c in alive) sum += c.Placement.Position;
        var mean = sum / alive.Count;
        Vector3 best = alive.First.Placement.Position;
        float bestDistance = float.MaxValue;
        foreach (var c in alive)
        {
            float d = Vector3.DistanceSquared(c.Placement.Position, mean);
            if (d < bestDistance) (best, bestDistance) = (c.Placement.Position, d);
        }
        return best;
    }
}
