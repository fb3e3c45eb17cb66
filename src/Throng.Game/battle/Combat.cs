using System.Collections;
using Characters.Base;
using Characters.Handler;
using Events;
using Throng.Engine.Core;

namespace Characters.Battle;

/// <summary>
/// The fight controller of one crowd. The detection ring switches it into attack mode; it watches
/// whether its crowd still has a living fighter. An emptied crowd has lost: an enemy group is counted
/// off (or the level fails for the player's), the crowd it last fought gains twice its count from
/// before the fight, and half a second later the crowd is switched off.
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

    public bool AttackMode => _attackMode;

    /// <summary>The crowd's living fighters when its ring last touched another.</summary>
    public int CountBeforeFight => _countBeforeFight;

    /// <summary>The opposing crowd's controller as last given.</summary>
    public Combat? EnemyCombat => _enemyCombat;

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
        _attackMode = mode;
        _enemyCombat = enemyCombat;
        _countBeforeFight = _playerSpawner?.ActivePlayers.Count ?? 0;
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

    private void FightWon(int addPlayer)
    {
        _events?.OnBattleWin(addPlayer);
        StopFighting();
        _attackMode = false;
    }

    private IEnumerator FightLoss()
    {
        yield return new WaitSeconds(0.1f);
        if (type == CharacterType.Player)
        {
            ProgressionEvents.SetProgress(Progress.Failed);
            LevelEvents.OnLevelLose();
        }
        else
        {
            GetComponentInParent<EnemyParent>(includeInactive: true)?.DeductEnemyGroup();
        }
        if (_enemyCombat != null) _enemyCombat.FightWon(2 * _countBeforeFight);
        yield return new WaitSeconds(0.5f);
        SceneObject.SetActive(false);
    }
}
