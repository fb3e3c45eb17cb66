using System.Numerics;
using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Pooling;

namespace Characters.Handler;

/// <summary>
/// The fighters of one crowd: made from a template through a pool, handed out as the crowd grows and
/// taken back when they die. The spawner object's children are exactly the crowd's fighters in use.
/// </summary>
public class PlayerSpawner : Component
{
    public const string DeadParentName = "DeadCharacters";

    public Character? playerModelTemplate;
    private readonly List<Character> _players = new();
    [RuntimeOnly] public int _activeCount;
    [RuntimeOnly] public int _inactiveCount;
    private ObjectPool<Character>? _pool;
    private SceneObject? _deadParent;
    private bool _strayChildReported;

    /// <summary>The crowd's fighters in child order, newcomers last; may still hold one that has just died.</summary>
    public List<Character> Players => _players;

    /// <summary>The fighters of <see cref="Players"/> that are not dead, in list order (a live view).</summary>
    public CharacterView ActivePlayers => new(this, _players, CharacterView.Filter.Alive);

    // Set by a death: the fighters after it in the list move up a slot, which they learn the next
    // time any fighter's slot is asked for. A melee of thousands loses dozens a frame, and numbering
    // the whole crowd at each death wrote every fighter dozens of times a frame.
    private bool _slotsStale;

    /// <summary>Numbers the fighters by their place in the list at the next look at a slot.</summary>
    internal void MarkSlotsStale() => _slotsStale = true;

    /// <summary>Numbers the fighters by their place in the list, if a death has left them out of step.</summary>
    internal void RenumberIfStale()
    {
        if (!_slotsStale) return;
        _slotsStale = false;
        for (int i = 0; i < _players.Count; i++) _players[i].SetPositionIndex(i);
    }

    /// <summary>The fighters of <see cref="Players"/> whose patrol step is finished, dead or not (a live view).</summary>
    public CharacterView PatrolFinishedPlayers => new(this, _players, CharacterView.Filter.PatrolFinished);

    // Per filter of the views: how many fighters it keeps and the first, as of a count of fighter
    // changes, of list changes and the list's length (the list is open to callers).
    private readonly (long Changes, int ListChanges, int Length, int Count, Character? First)[] _census =
        [(-1, -1, -1, 0, null), (-1, -1, -1, 0, null)];

    /// <summary>The number of fighters a view keeps and the first of them, counted again only after a change.</summary>
    internal (int Count, Character? First) Census(CharacterView.Filter filter)
    {
        long changes = FighterChanges.Of(Runtime).Value;
        ref var c = ref _census[(int)filter];
        if (c.Changes != changes || c.ListChanges != _listChanges || c.Length != _players.Count)
        {
            int count = 0;
            Character? first = null;
            for (int i = 0; i < _players.Count; i++)
            {
                if (!CharacterView.Keeps(filter, _players[i])) continue;
                first ??= _players[i];
                count++;
            }
            c = (changes, _listChanges, _players.Count, count, first);
        }
        return (c.Count, c.First);
    }

    /// <summary>The pool's count of fighters handed out, as of this frame.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>The pool's count of fighters stored for reuse, as of this frame.</summary>
    public int InactiveCount => _inactiveCount;

    internal ObjectPool<Character>? Pool => _pool;

    // Where the listed fighters stand, read once per frame for all the opponents that look for the
    // nearest of them (a thousand attackers over a thousand candidates when two rings touch), and
    // bucketed by cells so that each look reads only the fighters around the one looking.
    private Vector3[] _standAt = new Vector3[16];
    private Character[] _standing = new Character[16];
    private readonly NearestGrid _grid = new();
    private int _standingCount;
    private long _standingFrame = -1;
    private int _standingChanges = -1;
    private int _listChanges;

    /// <summary>
    /// The living listed fighter nearest to <paramref name="from"/> (squared straight-line distance),
    /// the earlier in the list on equal distances, with the fighters where they stand as of this frame; or null.
    /// </summary>
    internal Character? NearestStanding(Vector3 from)
    {
        long frame = Time.FrameCount;
        if (_standingFrame != frame || _standingChanges != _listChanges)
        {
            ReserveStanding();
            for (int i = 0; i < _players.Count; i++)
            {
                _standing[i] = _players[i];
                _standAt[i] = _players[i].Placement.Position;
            }
            Array.Clear(_standing, _players.Count, Math.Max(0, _standingCount - _players.Count));
            _standingCount = _players.Count;
            _standingFrame = frame;
            _standingChanges = _listChanges;
            _grid.Build(_standAt, _standing, _standingCount);
        }
        int best = _grid.Nearest(from);
        return best < 0 ? null : _standing[best];
    }

    // Room for every listed fighter, made when fighters are added rather than in the fight.
    private void ReserveStanding()
    {
        if (_standAt.Length < _players.Count)
        {
            int size = Math.Max(_players.Count, _standAt.Length * 2);
            _standAt = new Vector3[size];
            _standing = new Character[size];
        }
        _grid.Reserve(_players.Count);
    }

    protected override void OnCreate()
    {
        _pool = new ObjectPool<Character>(CreateChar, TakeFromPool, ReturnToPool, null, collectionCheck: true, defaultCapacity: 10, maxSize: CrowdLimits.MaxFighters);
    }

    protected override void OnFirstFrame()
    {
        var dead = new SceneObject(DeadParentName, Runtime);
        dead.SetParent(SceneObject.Parent, keepWorldPlacement: false);
        dead.Placement.LocalPosition = Vector3.Zero;
        _deadParent = dead;
        if (_pool is not null) dead.EnsureChildCapacity(_pool.CountAll);
    }

    protected override void OnUpdate()
    {
        if (_pool is null) return;
        _activeCount = _pool.CountActive;
        _inactiveCount = _pool.CountInactive;
    }

    /// <summary>Brings the living fighters up to <paramref name="groupCount"/> (a total, not a number to add).</summary>
    public CharacterView AddCharacters(int groupCount)
    {
        GatherPlayers();
        int missing = Math.Min(groupCount, CrowdLimits.MaxFighters) - ActivePlayers.Count;
        while (missing > 0 && _pool is not null)
        {
            var c = _pool.Get();
            c.Placement.Position = Placement.Position;
            c.Placement.Rotation = Quaternion.Identity;
            c.SceneObject.SetParent(SceneObject, keepWorldPlacement: true);
            _players.Add(c);
            _listChanges++;
            missing--;
        }
        // Every fighter made may end up under the dead fighters' object: room for them now, not mid-fight.
        if (_pool is not null) _deadParent?.EnsureChildCapacity(_pool.CountAll);
        ReserveStanding();
        return ActivePlayers;
    }

    /// <summary>Rebuilds the list from the spawner object's children, in child order.</summary>
    public void GatherPlayers()
    {
        _listChanges++;
        _players.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GetComponent<Character>();
            if (c is not null) _players.Add(c);
            else if (!_strayChildReported)
            {
                // Everything below the spawner is taken for a fighter; anything else is left out of the crowd.
                _strayChildReported = true;
                this.LogWarning($"'{children[i].Name}' below the spawner of '{SceneObject.Parent?.Name}' is not a fighter and is left out of the crowd");
            }
        }
    }

    /// <summary>Lets every fighter of the list step on to its next patrol point.</summary>
    public void SetPlayersToMove()
    {
        for (int i = 0; i < _players.Count; i++) _players[i].CanMoveToNextPoint = true;
    }

    /// <summary>Hands all of this crowd's fighters over to the crowd of <paramref name="handler"/>.</summary>
    public void TransferPlayers(PlayerHandler handler)
    {
        var other = handler.Spawner;
        if (other is null) return;
        int baseIndex = other.Players.Count;
        for (int i = 0; i < _players.Count; i++)
        {
            var c = _players[i];
            c.SetPositionIndex(baseIndex + i);
            c.SetCharacterToPlayer();
            c.SceneObject.SetParent(other.SceneObject, keepWorldPlacement: true);
        }
        _players.Clear();
        _listChanges++;
        other.GatherPlayers();
    }

    private Character CreateChar()
    {
        if (playerModelTemplate is null)
            throw new InvalidOperationException($"The spawner of '{SceneObject.Parent?.Name}' has no fighter template");
        var c = Instantiate(playerModelTemplate);
        c.SetPool(_pool);
        return c;
    }

    private void TakeFromPool(Character c)
    {
        c.IsDead = false;
        c.InPool = false;
        c.SceneObject.SetActive(true);
    }

    // By reference: a list search by equality calls each entry's Equals, reading a thousand fighters per death.
    private int IndexOf(Character c)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_players);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], c)) return i;
        return -1;
    }

    private void ReturnToPool(Character c)
    {
        c.InPool = true;
        int at = IndexOf(c);
        if (at >= 0)
        {
            _players.RemoveAt(at);
            _listChanges++;
        }
        c.SceneObject.SetParent(_deadParent, keepWorldPlacement: true);
        c.SceneObject.SetActive(false);
    }
}
