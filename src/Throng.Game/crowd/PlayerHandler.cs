using System.Numerics;
using Characters.Base;
using Characters.Battle;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using UI.Utilities;

namespace Characters.Handler;

/// <summary>
/// The controller of one crowd as a whole, the player's or an enemy group's: its first spawn, its
/// count, its moves, the start of its fights, its growth after a won fight, and its slot numbers.
/// A move puts the formation centre on the target at once; each fighter then walks to its own slot.
/// </summary>
public partial class PlayerHandler : Component
{
    public const string SplashParentName = "SplashParent";

    public int currentPlayerCount;
    [DesignerRange(0, CrowdLimits.MaxFighters)] public int initialPlayerCount = 1;
    public SceneObject? UIParent;
    public TextPopUp? textPopUpTemplate;
    public float moveDuration = 0.5f;
    public float moveDelay;
    public Ease moveEase = Ease.Linear;
    private CharacterEvents? _events;
    private PositionHandler? _positionHandler;
    private PlayerSpawner? _playerSpawner;
    private PlayerDetector? _playerDetector;
    private CameraHandler? _camHandler;
    private Vector3 _targetPos;
    private float _initialPosY;
    private SceneObject? _splashParent;
    private bool _callOnce;
    private bool _initialSpawn = true;
    private int _playerCountTemp;
    private bool _inBattle;
    private readonly List<Character> _spawned = new();

    public PlayerSpawner? Spawner => _playerSpawner;

    public int PlayerCount => currentPlayerCount;

    /// <summary>True while the crowd is fighting (from the attack until a won fight regroups it).</summary>
    public bool InBattle => _inBattle;

    /// <summary>The crowd's slot table.</summary>
    public PositionHandler? Positions => _positionHandler;

    protected override void OnCreate()
    {
        _events = GetComponent<CharacterEvents>();
        _camHandler = GetComponent<CameraHandler>();
        _positionHandler = GetComponentInChildren<PositionHandler>(includeInactive: true);
        _playerSpawner = GetComponentInChildren<PlayerSpawner>(includeInactive: true);
        _playerDetector = GetComponentInChildren<PlayerDetector>(includeInactive: true);
        _initialPosY = Placement.Position.Y;
    }

    protected override void OnEnable()
    {
        if (_events is null) return;
        Listen(_events.CharacterDeath, RenumberAfterDeath);
        Listen(_events.BattleWin, ResetPosition);
        Listen(_events.BattleWin, AddPlayerCount);
        Listen(_events.BattleWin, ShowAddText);
    }

    protected override void OnFirstFrame()
    {
        _splashParent = Runtime.FindObject(SplashParentName);
        _playerDetector?.SetSpawner(_playerSpawner);
        AddPlayerCount(initialPlayerCount);
    }

    protected override void OnUpdate()
    {
        if (_playerSpawner is null) return;
        var alive = _playerSpawner.ActivePlayers;
        currentPlayerCount = alive.Count;
        if (_camHandler is not null && currentPlayerCount > 0 && currentPlayerCount != _playerCountTemp)
        {
            _camHandler.SetCamPosition(alive.First!.SceneObject, currentPlayerCount);
            _playerCountTemp = currentPlayerCount;
        }
    }

    /// <summary>Puts the formation centre on <paramref name="pos"/> at the crowd's own height and sends every living fighter to its slot.</summary>
    public void MoveTo(Vector3 pos)
    {
        if (_inBattle || _playerSpawner is null || _positionHandler is null) return;
        _playerSpawner.GatherPlayers();
        _targetPos = new Vector3(pos.X, _initialPosY, pos.Z);
        _positionHandler.Placement.Position = _targetPos;
        SetPositionIndex();
        foreach (var c in _playerSpawner.ActivePlayers)
            if (_positionHandler.TryPositionAt(c.PositionIndex, out var slot)) c.SetNavmeshPos(slot);
    }

    /// <summary>Turns every living fighter on the crowd of <paramref name="enemyCombat"/>; only the first call of a battle acts.</summary>
    public void AttackTo(Combat enemyCombat)
    {
        if (_inBattle) return;
        _inBattle = true;
        SetPositionIndex();
        var enemySpawner = enemyCombat.GetComponentInChildren<PlayerSpawner>(includeInactive: true);
        if (_playerSpawner is not null)
            foreach (var c in _playerSpawner.ActivePlayers) c.SetAttackMode(true, enemySpawner);
        LevelEventsState.Of(Runtime).HideTapPoint.Raise();
    }

    /// <summary>Hands the same list of patrol points to every living fighter.</summary>
    public void SetPatrolPoints(List<Placement> points)
    {
        if (_playerSpawner is null) return;
        foreach (var c in _playerSpawner.ActivePlayers) c.SetPatrolPoints(points);
    }

    /// <summary>Numbers every entry of the fighter list, dead or not, by its place in the list.</summary>
    // A death renumbers the crowd when a slot is next asked for, not at once.
    private void RenumberAfterDeath() => _playerSpawner?.MarkSlotsStale();

    public void SetPositionIndex()
    {
        if (_playerSpawner is null) return;
        var players = _playerSpawner.Players;
        for (int i = 0; i < players.Count; i++) players[i].SetPositionIndex(i);
    }
}
