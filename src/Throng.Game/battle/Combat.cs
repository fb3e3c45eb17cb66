using System.Collections;
using Characters.Base;
using Characters.Handler;
using Events;
using Throng.Engine.Core;

namespace Characters.Battle;

/// <summary>
/// The fight controller of one crowd. The detection ring switches it into attack mode; it watches
/// whether its crowd still has a living fighter. An emptied crowd has lost: an enemy group is counted
/// off (or the level fails for the player's), the crowd that beat it gains twice its count from
/// before the fight, and half a second later the crowd is switched off.
/// A crowd may fight several groups at once (a group whose ring touches it mid-fight joins in); it
/// stays in battle while one of them still stands, and only crowds of the other kind fight.
/// </summary>
public class Combat : Component
{
    public CharacterType type;
    private bool _attackMode;
    private PlayerHandler? _playerHandler;
    private PlayerSpawner? _playerSpawner;
    private PlayerDetector? _playerDetector;
    private CharacterEvents? _events;
    private bool _callOnce;
    private Combat? _enemyCombat;
    private int _countBeforeFight;
    // Every crowd in this battle, in the order they joined; a beaten one leaves it.
    private readonly List<Combat> _opponents = new();

    public bool AttackMode => _attackMode;

    /// <summary>The crowd's living fighters when the last crowd joined its battle.</summary>
    public int CountBeforeFight => _countBeforeFight;

    /// <summary>The crowd fought now (the first of the battle still standing), else the one last given.</summary>
    public Combat? EnemyCombat => FirstStanding() ?? _enemyCombat;

    /// <summary>True once the crowd has been emptied and its loss handled.</summary>
    public bool HasLost => _callOnce;

    public PlayerHandler? Handler => _playerHandler;

    protected override void OnCreate()
    {
        _playerHandler = GetComponent<PlayerHandler>();
        _playerSpawner = GetComponentInChildren<PlayerSpawner>(includeInactive: true);
        _playerDetector = GetComponentInChildren<PlayerDetector>(includeInactive: true);
        _events = GetComponent<CharacterEvents>();
    }

    protected override void OnUpdate()
    {
        if (_callOnce || _playerSpawner is null || _playerSpawner.ActivePlayers.Any) return;
        _callOnce = true;
        _playerDetector?.DisableDetector();
        StartRoutine(FightLoss());
    }

    public void SetAttackMode(bool mode, Placement? target, Combat? enemyCombat)
    {
        // Two groups of one kind cannot hurt each other: a fight between them would never end.
        if (_callOnce || enemyCombat is not null && (enemyCombat.type == type || enemyCombat.HasLost || enemyCombat == this)) return;
        _attackMode = mode;
        _enemyCombat = enemyCombat;
        if (enemyCombat is not null && !_opponents.Contains(enemyCombat))
        {
            _opponents.Add(enemyCombat);
            // The count is read when a crowd joins the battle; the same two rings touching again mid-fight keep it.
            _countBeforeFight = _playerSpawner?.ActivePlayers.Count ?? 0;
        }
        if (mode && target is not null && enemyCombat is not null) _playerHandler?.AttackTo(enemyCombat);
    }

    /// <summary>Ends attack mode on every fighter of the crowd's list.</summary>
    public void StopFighting()
    {
        if (_playerSpawner is null || _playerSpawner.SceneObject.ChildCount == 0) return;
        var players = _playerSpawner.Players;
        for (int i = 0; i < players.Count; i++)
        {
            players[i].SetAttackMode(false, null);
            players[i].InAttackZone = false;
        }
    }

    /// <summary>
    /// <paramref name="loser"/> is beaten and leaves this crowd's battle: the reward, if this crowd
    /// has it, regroups and grows the crowd; with another opponent still standing it fights on against that one.
    /// </summary>
    private void OpponentBeaten(Combat loser, int addPlayer, bool rewarded)
    {
        _opponents.Remove(loser);
        // The fight ends before the crowd regroups: a fighter still punching would take the order
        // to its slot as a punch and then stop where it fought.
        StopFighting();
        _attackMode = false;
        if (rewarded) _events?.OnBattleWin(addPlayer);
        else _playerHandler?.EndBattle();
        if (FirstStanding() is { } next) SetAttackMode(true, next.Placement, next);
    }

    private Combat? FirstStanding()
    {
        foreach (var opponent in _opponents)
            if (!opponent.HasLost && !opponent.IsDestroyed) return opponent;
        return null;
    }

    private IEnumerator FightLoss()
    {
        yield return new WaitSeconds(0.1f);
        if (type == CharacterType.Player)
        {
            // A level already won stays won: a crowd walked into a hole on the victory screen fails nothing.
            var progression = ProgressionState.Of(Runtime);
            if (progression.currentProgress != Progress.Completed)
            {
                progression.SetProgress(Progress.Failed);
                LevelEventsState.Of(Runtime).LevelLose.Raise();
            }
        }
        else
        {
            GetComponentInParent<EnemyParent>(includeInactive: true)?.DeductEnemyGroup();
        }
        // The reward goes to the first crowd of the battle still standing; every other one still in it
        // hears the crowd is gone, so none is left fighting nobody.
        var winner = FirstStanding();
        foreach (var opponent in _opponents.ToArray())
            if (!opponent.HasLost && !opponent.IsDestroyed) opponent.OpponentBeaten(this, 2 * _countBeforeFight, opponent == winner);
        _opponents.Clear();
        yield return new WaitSeconds(0.5f);
        SceneObject.SetActive(false);
    }
}
