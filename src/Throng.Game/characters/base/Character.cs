using System.Numerics;
using Characters.Animation;
using Characters.Battle;
using Characters.Handler;
using Events;
using Settings;
using Throng.Engine.Core;
using Throng.Engine.Navigation;
using Throng.Engine.Pooling;
using Throng.Engine.Rendering;
using UI;

namespace Characters.Base;

/// <summary>
/// One fighter of a crowd. It walks to the points its crowd gives it, picks and runs at targets in
/// attack mode, walks its crowd's patrol as an enemy, dies back into its crowd's pool and dances on
/// a won level. It is made and reused by the crowd's spawner and never destroyed by the game.
/// </summary>
public partial class Character : Component
{
    /// <summary>How far a target may move from where its attacker is heading before the attacker follows it.</summary>
    private const float ChaseSlack = 0.75f;

    public CharacterSettings? settings;
    public int positionIndex;
    public Material? playerMaterial;
    public ParticleEffect? splashParticleSystem;
    public Vector3 splashParticleOffset;
    /// <summary>A quick bright puff thrown with the splash, so a death reads at a glance.</summary>
    public ParticleEffect? deathPopParticleSystem;
    private bool _isDead;
    private bool _isLevelComplete;
    private CharacterView _enemies;
    [RuntimeOnly] public Character? target;
    private List<Placement> _patrolPoints = new();
    private AnimationHandler? _anim;
    private NavAgent? _agent;
    private CharacterEvents? _events;
    private Placement? _splashParent;
    private bool _attackMode;
    private PositionHandler? _positionHandler;
    private PlayerSpawner? _spawner;
    private PlayerSpawner? _enemySpawner;
    private bool _patrolPathFinished = true;
    private bool _canMoveToNextPoint = true;
    private int _patrolPointIndex = 999;
    private bool _inAttackZone;
    private AttackZone? _reach;
    private bool _gameStart;
    [RuntimeOnly] public UIManager? ui;
    private ObjectPool<Character>? _pool;

    /// <summary>Set while the fighter sits in its pool (given back, not handed out again).</summary>
    internal bool InPool { get; set; }

    public CharacterType Type => settings?.Type ?? CharacterType.Player;

    /// <summary>The fighter's slot in its crowd's formation (its place in the crowd's list, once deaths are counted in).</summary>
    public int PositionIndex
    {
        get
        {
            _spawner?.RenumberIfStale();
            return positionIndex;
        }
    }

    public AnimationHandler? Animation => _anim;

    public bool PatrolPathFinished
    {
        get => _patrolPathFinished;
        private set
        {
            if (_patrolPathFinished == value) return;
            _patrolPathFinished = value;
            NoteStateChange();
        }
    }

    public bool InAttackMode => _attackMode;

    /// <summary>Whether an opponent came into the fighter's reach; lowering it sets the reach to take opponents in again.</summary>
    public bool InAttackZone
    {
        get => _inAttackZone;
        set
        {
            _inAttackZone = value;
            if (!value) _reach?.Rearm();
        }
    }

    public bool IsDead
    {
        get => _isDead;
        set
        {
            if (_isDead == value) return;
            _isDead = value;
            NoteStateChange();
        }
    }

    // The crowds' views count their fighters by these states once until one of them changes.
    private void NoteStateChange()
    {
        if (SceneObject.Runtime is { } runtime) FighterChanges.Of(runtime).Value++;
    }

    public bool CanMoveToNextPoint
    {
        get => _canMoveToNextPoint;
        set => _canMoveToNextPoint = value;
    }

    /// <summary>The candidates of the last targeting: a live view of the opposing crowd's living fighters.</summary>
    public CharacterView enemies => _enemies;

    /// <summary>The navigation agent on the fighter's own object.</summary>
    internal NavAgent? Agent => _agent;

    internal bool IsLevelComplete => _isLevelComplete;

    internal int PatrolPointIndex => _patrolPointIndex;

    protected override void OnCreate()
    {
        _anim = GetComponentInChildren<AnimationHandler>(includeInactive: true);
        _agent = GetComponent<NavAgent>();
        _reach = GetComponentInChildren<AttackZone>(includeInactive: true);
    }

    // The level start and win come through the runtime's fighter hub, which stands for the
    // progression hub's own lists (see CharacterHub).
    protected override void OnEnable()
    {
        // A fighter handed out again by its pool starts its new life out of reach of anyone: the
        // flag of the fight it died in would have it punch instead of run.
        _attackMode = false;
        InAttackZone = false;
        // Its controller starts again from the entry state, whatever state it died in.
        Punching = false;
        _orderAfterPunch = false;
        CharacterHub.Of(Runtime).Join(this);
    }

    protected override void OnDisable()
    {
        _attackMode = false;
        CharacterHub.Of(Runtime).Leave(this);
    }

    protected override void OnFirstFrame() => CallLater(nameof(CheckUIInstance), 0.5f);

    protected override void OnUpdate()
    {
        if (_isDead) return;
        if (_attackMode)
        {
            if (target is null || target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || target.IsDead) Attack(_enemySpawner);
            // A target that has moved away is followed: a fighter left standing where its target
            // used to be would wait for ever, and so would the fight.
            else if (_agent is not null && Vector3.DistanceSquared(_agent.destination, target.Placement.Position) > ChaseSlack * ChaseSlack)
                SetNavmeshPos(target.Placement.Position);
            return;
        }
        if (_patrolPoints.Count > 0 && Type == CharacterType.Enemy && _gameStart) Patrol();
    }

    public void SetPool(ObjectPool<Character>? pool) => _pool = pool;

    public void SetPositionIndex(int i) => positionIndex = i;

    public void SetComponents(CharacterEvents? events, Placement? splashParent, PlayerSpawner? spawner, PositionHandler? positionHandler)
    {
        _events = events;
        _splashParent = splashParent;
        _spawner = spawner;
        _positionHandler = positionHandler;
    }

    public void SetPatrolPoints(List<Placement> points) => _patrolPoints = points;

    /// <summary>A movement order: ignored when dead, after the level is won, or while physics has the fighter.</summary>
    public void SetNavmeshPos(Vector3 target)
    {
        if (_isDead || _isLevelComplete || _agent is null || !_agent.Enabled) return;
        MoveOrders++;
        _agent.destination = target;
        _agent.speed = _attackMode ? Speed(fight: true) : Speed(fight: false);
        if (_anim is null) return;
        if (_inAttackZone) _anim.Punch();
        else
        {
            // A fresh order outranks a stop still waiting from an arrival in the last frame, whose
            // idle state would otherwise take the agent back to where it stood.
            _anim.CancelStop();
            _anim.Run();
            // Leaving a punch clears the triggers and goes through the idle, which would stop the
            // fighter on the spot: the order of a fight's end (the regroup) is carried on from there.
            _orderAfterPunch = Punching;
        }
    }

    private bool _orderAfterPunch;

    /// <summary>Set by the punch state while the fighter is in it.</summary>
    internal bool Punching { get; set; }

    /// <summary>True once after an order given during the punch: the idle then runs on instead of stopping.</summary>
    internal bool TakeOrderAfterPunch()
    {
        bool taken = _orderAfterPunch;
        _orderAfterPunch = false;
        return taken;
    }

    /// <summary>Movement orders taken so far; lets a growth tell whether its newcomer was sent elsewhere meanwhile.</summary>
    internal int MoveOrders { get; private set; }

    /// <summary>Keeps the agent where a tween has put the fighter: its destination only, no speed or animation change.</summary>
    internal void HoldAt(Vector3 point)
    {
        if (_isDead || _isLevelComplete || _agent is null || !_agent.IsActiveAndEnabled) return;
        _agent.destination = point;
    }

    public void SetAttackMode(bool attackMode, PlayerSpawner? enemySpawner)
    {
        _attackMode = attackMode;
        _enemySpawner = enemySpawner;
    }

    public void Dance()
    {
        _isLevelComplete = true;
        Placement.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        _anim?.Dance();
    }

    /// <summary>Turns the fighter into one of the player's: the model's tag and the first renderer's material.</summary>
    public void SetCharacterToPlayer()
    {
        if (_anim is null) return;
        _anim.SceneObject.Tag = FighterTags.Player;
        var renderer = _anim.SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer is not null && playerMaterial is not null) renderer.Material = playerMaterial;
    }

    public void Punch() => _anim?.Punch();

    private float Speed(bool fight) => settings is null ? 0f : fight ? settings.FightSpeed : settings.RunSpeed;

    private void GameStart() => _gameStart = true;

    internal void OnLevelStarted() => GameStart();

    /// <summary>The fighter's place in its runtime's hub while enabled, or -1.</summary>
    internal int HubSlot { get; set; } = -1;

    private void CheckUIInstance()
    {
        ui = UIManager.Of(Runtime);
        if (ui is null || ui.IsDestroyed) _gameStart = true;
    }
}
