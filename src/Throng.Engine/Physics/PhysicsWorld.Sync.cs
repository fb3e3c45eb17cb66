using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The hash holds proxies: one per rigid body (all its colliders) and one per collider without a
    // body. A proxy lists its colliders from its first slot along ColliderInfo.Next, or is that one slot.
    private int[] _proxyFirst = new int[64];
    private bool[] _proxySingle = new bool[64];
    private int _proxyCount;
    private int[] _bodyProxyBuild = new int[16];
    private int _proxyBuild;

    private const int TriggerFlag = 1;

    // The hash serves queries only, so a step leaves it to be rebuilt by the first query after it, and
    // then only with the layers queries ask for (a tap's ray needs the ground, not 6000 fighters' zones).
    private uint _hashLayers;

    // Set when the step left shapes for queries to take in; the slots it left and their layers.
    private bool _shapesBehind;
    private uint _deferredLayers;
    private int[] _deferred = new int[64];
    private int _deferredCount;

    /// <summary>
    /// Takes every collider's shape, layer, trigger flag and body from its object now. Queries see the
    /// state of the last physics step or of the first query of the frame; call this after moving
    /// objects when a query in the same frame must see the move.
    /// </summary>
    public void SyncTransforms() => SyncAll();

    /// <summary>Brings the shapes a query on <paramref name="layers"/> sees up to date.</summary>
    private void EnsureSynced(uint layers)
    {
        // Many colliders enabled since the last sync make every query slow: take them all in now.
        if (_syncedFrame != _runtime.Time.FrameCount || _hash.NeedsRebuild) SyncAll();
        else if (_shapesBehind && (layers & _deferredLayers) != 0) TakeInLeftShapes();
    }

    /// <summary>The shapes the step left behind, for a query that may see them.</summary>
    private void TakeInLeftShapes()
    {
        for (int k = 0; k < _deferredCount; k++)
        {
            int slot = _deferred[k];
            var c = _colliders[slot];
            if (c is null) continue;
            TakeShape(slot, c, _bodyOf[slot]);
        }
        _hashLayers &= ~_deferredLayers;
        _shapesBehind = false;
        _deferredLayers = 0;
        _deferredCount = 0;
    }

    /// <summary>
    /// Takes in every collider. The step passes <paramref name="forStep"/>: the shapes of triggers
    /// that pair with nothing are then left for the first query to take (in a fight, one side's
    /// kill zones meet no layer at all).
    /// </summary>
    private void SyncAll(bool forStep = false)
    {
        _shapesBehind = false;
        _deferredLayers = 0;
        _deferredCount = 0;
        int plannedGroups = _pairGrid.GroupCount;
        if (forStep) _pairGrid.Plan(_collides);
        Array.Fill(_firstColliderOf, -1, 0, _bodySlots.Count);
        var info = _info;
        for (int slot = _colliderSlots.Count - 1; slot >= 0; slot--)
        {
            if (slot >= FetchAhead) FetchAheadOf(slot - FetchAhead);
            var c = _colliders[slot];
            if (c is null) continue;
            SyncSlot(slot, c, forStep);
            ref var entry = ref info[slot];
            entry.Listed = true;
            entry.Next = -1;
            if (entry.Body != 0)
            {
                // Walked from the back so each body's list runs in slot order.
                entry.Next = _firstColliderOf[entry.Body - 1];
                _firstColliderOf[entry.Body - 1] = slot;
            }
        }
        // A group first seen in this sync (a collider that found its body, say) may pair with the
        // groups of shapes left behind: plan again and take those in now.
        if (forStep && _pairGrid.GroupCount != plannedGroups) TakeInDeferred();
        _hashLayers = 0;
        _syncedFrame = _runtime.Time.FrameCount;
    }

    /// <summary>Plans the pairing groups again, and takes in the left shapes whose group now pairs.</summary>
    private void TakeInDeferred()
    {
        _pairGrid.Plan(_collides);
        for (int k = 0; k < _deferredCount; k++)
        {
            int slot = _deferred[k];
            var c = _colliders[slot];
            ref var info = ref _info[slot];
            if (c is null || _pairGrid.Idle(info.Group)) continue;
            TakeShape(slot, c, _bodyOf[slot]);
            _pairGrid.Set(slot, info.Bounds, info.Live ? info.Group : -1, info.Body);
        }
    }

    // How far ahead of the sync the collider and placement of a slot are asked for, and how much of
    // each: a collider's fields end about 100 bytes in; a placement's stamps, local values and world
    // matrix lie in its first 192.
    private const int FetchAhead = 16;
    private const int ColliderBytes = 112;
    private const int PlacementBytes = 192;

    /// <summary>
    /// Asks for the collider of <paramref name="slot"/> and the placement whose matrix places it (its
    /// parent's for a child only offset from it) ahead of the sync: the waits on thousands of
    /// scattered objects overlap instead of following one another.
    /// </summary>
    private void FetchAheadOf(int slot)
    {
        ref var r = ref _records[slot];
        MemoryHint.Prefetch(_colliders[slot], ColliderBytes);
        MemoryHint.Prefetch(r.Above ?? r.Placement, PlacementBytes);
    }

    private void SyncSlot(int slot, Collider c, bool mayDefer = false)
    {
        ref var info = ref _info[slot];
        info.Layer = (byte)(c.ObjectLayer & 31);
        info.Trigger = c.isTrigger;
        var body = BodyOf(slot);
        _bodyOf[slot] = body;
        info.Body = _records[slot].BodySlot + 1;
        long groupKey = PairGrid.KeyOf(info.Layer, info.Trigger, body is not null, c.excludeLayers);
        if (info.GroupKey != groupKey || info.Group < 0)
        {
            info.GroupKey = groupKey;
            info.Group = _pairGrid.GroupOf(groupKey);
        }
        if (mayDefer && _pairGrid.Idle(info.Group))
        {
            _shapesBehind = true;
            _pairGrid.Set(slot, info.Bounds, -1, info.Body);
            _deferredLayers |= 1u << info.Layer;
            if (_deferredCount == _deferred.Length) Array.Resize(ref _deferred, _deferredCount * 2);
            _deferred[_deferredCount++] = slot;
            return;
        }
        TakeShape(slot, c, body);
        _pairGrid.Set(slot, info.Bounds, info.Live ? info.Group : -1, info.Body);
    }

    /// <summary>
    /// Stores the collider's shape when it changed. A shape that is not a number (its object under a
    /// parent scaled to nothing, say) takes no part until it is sound again: in the hash it would hide
    /// every other collider from queries.
    /// </summary>
    private void TakeShape(int slot, Collider c, Rigidbody? body)
    {
        ref var info = ref _info[slot];
        if (StoreShape(slot, c, body)) info.Live = IsFinite(info.Bounds.Min) && IsFinite(info.Bounds.Max);
    }

    /// <summary>
    /// Takes the collider's world shape into its slot, unless the slot already holds it: same world
    /// stamp of the placement and same shape fields as when it was stored (most fighters of a fight
    /// stand). A collider carried by a body whose pose has left its placement is always taken afresh.
    /// True when the shape was taken.
    /// </summary>
    private bool StoreShape(int slot, Collider c, Rigidbody? body)
    {
        ref var record = ref _records[slot];
        var placement = record.Placement;
        bool detached = body is not null && record.OnBodyObject && _bodyDetached[record.BodySlot];
        c.ShapeInputs(out var center, out var extra);
        // A child that is only offset from its parent (a fighter's zones and body) is placed from the
        // parent's matrix, read once for all its children: the child's own matrix is not made here.
        ReadPlacement(ref record);
        // The newest stamp up the chain, walked without bringing any matrix up to date: one that
        // stands still is compared, not made again.
        long version = record.OffsetOnly ? Math.Max(record.OwnStamp, record.Above!.ChainStamp) : placement.ChainStamp;
        if (!detached && record.ShapeCurrent && record.Version == version && record.Center == center && record.Extra == extra) return false;
        Matrix4x4 world;
        if (detached) world = ShapeMatrix(c, body);
        else if (!record.OffsetOnly) world = placement.LocalToWorld;
        else
        {
            ref readonly var above = ref record.Above!.CurrentWorld();
            world = above;
            world.Translation = Vector3.Transform(record.Offset, above);
        }
        ref var shape = ref _shapes[slot];
        ref var info = ref _info[slot];
        c.ComputeShape(world, out shape, out info.Bounds);
        record.ShapeCurrent = !detached;
        record.Version = version;
        record.Center = center;
        record.Extra = extra;
        info.Kind = shape.Kind;
        info.P0 = shape.P0;
        info.P1 = shape.P1;
        info.Radius = shape.Radius;
        return true;
    }

    /// <summary>Builds the hash over the colliders on <paramref name="layers"/> (a body's proxy when any of its colliders is).</summary>
    private void RebuildHash(uint layers)
    {
        _hashLayers = layers;
        _hash.Clear(_cellSize, _colliderSlots.Live);
        _proxyCount = 0;
        if (_bodyProxyBuild.Length < _bodySlots.Count) Array.Resize(ref _bodyProxyBuild, _bodies.Length);
        _proxyBuild++;
        for (int slot = 0; slot < _colliderSlots.Count; slot++)
        {
            if (_colliders[slot] is null || (layers & (1u << _info[slot].Layer)) == 0) continue;
            // A collider enabled since the last full sync, or whose body has left, is not in a body's
            // list: a proxy of its own.
            var body = _bodyOf[slot];
            if (body is null || body.Slot < 0 || !_info[slot].Listed)
            {
                AddProxy(slot, single: true);
                continue;
            }
            if (_bodyProxyBuild[body.Slot] == _proxyBuild) continue;
            _bodyProxyBuild[body.Slot] = _proxyBuild;
            AddProxy(_firstColliderOf[body.Slot], single: false);
        }
        _hash.Build();
    }

    /// <summary>Enters a proxy whose bounds hold all its colliders; outside a rebuild it is a late one-collider proxy.</summary>
    private void AddProxy(int first, bool single)
    {
        int p = _proxyCount++;
        if (p == _proxyFirst.Length)
        {
            Array.Resize(ref _proxyFirst, p * 2);
            Array.Resize(ref _proxySingle, p * 2);
        }
        _proxyFirst[p] = first;
        _proxySingle[p] = single;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int flags = 0;
        uint layers = 0;
        for (int s = first; s >= 0; s = single ? -1 : _info[s].Next)
        {
            if (_colliders[s] is null || !_info[s].Live) continue;
            layers |= 1u << _info[s].Layer;
            min = Vector3.Min(min, _info[s].Bounds.Min);
            max = Vector3.Max(max, _info[s].Bounds.Max);
            if (_info[s].Trigger) flags |= TriggerFlag;
        }
        var body = _bodyOf[first];
        _hash.Insert(p, min, max, flags, body is null ? 0 : body.Slot + 1, layers);
    }

    /// <summary>The next collider slot of a proxy after <paramref name="slot"/>, or -1.</summary>
    private int NextInProxy(int proxy, int slot) => _proxySingle[proxy] ? -1 : _info[slot].Next;

    /// <summary>The colliders of a body, in slot order, as of the last sync (walk with <see cref="ColliderInfo.Next"/>).</summary>
    private int FirstColliderOf(Rigidbody body) => body.Slot >= 0 && body.Slot < _bodySlots.Count ? _firstColliderOf[body.Slot] : -1;
}
