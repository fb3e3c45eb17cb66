using Throng.Engine.Core;

namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair that began to overlap, keyed by the two registration numbers (lower first).</summary>
    private struct TriggerPair
    {
        public long Key;
        public Collider First;
        public Collider Second;
    }

    private readonly PairSet _pairs = new();
    private TriggerPair[] _entering = new TriggerPair[64];
    private long[] _enteringKeys = new long[64];
    private int[] _enteringOrder = new int[64];
    private int _enteringCount;
    private readonly List<Component> _receivers = new();

    /// <summary>The trigger handlers found on an object, as of a version of its list of components.</summary>
    private struct HandlerRecord
    {
        public SceneObject? Object;
        public int Version;
        public int Count;
        public Component? First;
    }

    // Per collider slot: the handlers of its object and of its body's object.
    private HandlerRecord[] _ownHandlers = new HandlerRecord[64];
    private HandlerRecord[] _bodyHandlers = new HandlerRecord[64];
    private HandlerRecord _looseHandlers;

    /// <summary>
    /// Finds the overlapping pairs that may report (at least one trigger, at least one rigid body and
    /// not both colliders of one body, layers that meet and are not excluded) and keeps those that
    /// did not overlap in the last step.
    /// </summary>
    private void DetectTriggers()
    {
        _enteringCount = 0;
        _pairGrid.Find(_colliderSlots.Count, _collides, _cellSize);
        var candidates = _pairGrid.Candidates;
        var info = _info;
        int count = _pairGrid.CandidateCount;
        _pairs.NextStep(count);
        for (int k = 0; k < count; k++)
        {
            // The second slot of a pair lies anywhere, and so does the pair's entry in the table of
            // pairs seen: both are asked for ahead (the entry once the slots have come), so that a
            // melee's thousands of pairs wait on memory side by side.
            if (k + 2 * PairsAhead < count) MemoryHint.Prefetch(info, candidates[k + 2 * PairsAhead].Second, InfoBytes);
            if (k + PairsAhead < count) _pairs.Prefetch(PairKey(info[candidates[k + PairsAhead].First].Id, info[candidates[k + PairsAhead].Second].Id));
            int i = candidates[k].First, j = candidates[k].Second;
            ref var ci = ref info[i];
            ref var cj = ref info[j];
            bool overlap = ci.Kind != ShapeKind.Box && cj.Kind != ShapeKind.Box
                ? RoundsOverlap(ci, cj)
                : ShapeOverlap.Overlap(_shapes[i], _shapes[j]);
            if (overlap) AddPair(i, ci.Id, j, cj.Id);
        }
        // The order sorted by key alone, the pairs left where they are: a thousand new pairs a step in a melee.
        for (int n = 0; n < _enteringCount; n++) _enteringOrder[n] = n;
        if (_enteringCount > 1) Array.Sort(_enteringKeys, _enteringOrder, 0, _enteringCount);
    }

    private static bool RoundsOverlap(in ColliderInfo a, in ColliderInfo b)
    {
        float r = a.Radius + b.Radius;
        if (a.Kind == ShapeKind.Sphere)
        {
            var q = b.Kind == ShapeKind.Sphere ? b.P0 : ShapeMath.ClosestOnSegment(a.P0, b.P0, b.P1);
            return (a.P0 - q).LengthSquared() <= r * r;
        }
        if (b.Kind == ShapeKind.Sphere) return (b.P0 - ShapeMath.ClosestOnSegment(b.P0, a.P0, a.P1)).LengthSquared() <= r * r;
        return ShapeMath.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
    }

    private const int PairsAhead = 8;

    /// <summary>A collider slot's record is 88 bytes, over up to three lines.</summary>
    private const int InfoBytes = 192;

    /// <summary>The key of a pair: the two registration numbers, lower first.</summary>
    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private void AddPair(int i, int idI, int j, int idJ)
    {
        if (idI > idJ)
        {
            (i, j) = (j, i);
            (idI, idJ) = (idJ, idI);
        }
        long key = PairKey(idI, idJ);
        if (!_pairs.Touch(key)) return;
        if (_enteringCount == _entering.Length)
        {
            Array.Resize(ref _entering, _entering.Length * 2);
            Array.Resize(ref _enteringKeys, _entering.Length);
            Array.Resize(ref _enteringOrder, _entering.Length);
        }
        _enteringKeys[_enteringCount] = key;
        _entering[_enteringCount++] = new TriggerPair { Key = key, First = _colliders[i]!, Second = _colliders[j]! };
    }

    /// <summary>
    /// Tells both sides of each new pair, in the order the colliders were enabled. A pair whose
    /// collider left during the notifications of this step is skipped.
    /// </summary>
    private void RaiseTriggerEnters()
    {
        for (int n = 0; n < _enteringCount; n++)
        {
            int at = _enteringOrder[n];
            var pair = _entering[at];
            _entering[at] = default;
            if (!StillRegistered(pair.First, (int)(pair.Key >> 32)) || !StillRegistered(pair.Second, (int)pair.Key)) continue;
            Notify(pair.First, pair.Second);
            Notify(pair.Second, pair.First);
        }
        _enteringCount = 0;
    }

    private static bool StillRegistered(Collider c, int id) => c.Slot >= 0 && c.Id == id;

    /// <summary>The components of the collider's object, then those of its body's object if that is another.</summary>
    private void Notify(Collider self, Collider other)
    {
        // A collider that left while the other side was told is still told, looked through afresh.
        int slot = self.Slot;
        var own = self.SceneObject;
        NotifyObject(ref slot >= 0 ? ref _ownHandlers[slot] : ref _looseHandlers, own, other);
        var body = BodyOf(self);
        slot = self.Slot;
        if (body is not null && !ReferenceEquals(body.SceneObject, own))
            NotifyObject(ref slot >= 0 ? ref _bodyHandlers[slot] : ref _looseHandlers, body.SceneObject, other);
    }

    /// <summary>
    /// Tells the trigger handlers of <paramref name="target"/>, found in its components once and
    /// kept in <paramref name="seen"/> until its list of components changes: most objects of a
    /// melee's pairs (a fighter's model, say) have none, and are then not looked through again.
    /// </summary>
    private void NotifyObject(ref HandlerRecord seen, SceneObject target, Collider other)
    {
        if (!ReferenceEquals(seen.Object, target) || seen.Version != target.ComponentsVersion) FindHandlers(ref seen, target);
        if (seen.Count == 0) return;
        if (seen.Count == 1)
        {
            Deliver(seen.First!, other);
            return;
        }
        // A handler may add or take components: the list is copied first.
        _receivers.Clear();
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerEnterHandler) _receivers.Add(comps[i]);
        for (int i = 0; i < _receivers.Count; i++) Deliver(_receivers[i], other);
        _receivers.Clear();
    }

    private static void FindHandlers(ref HandlerRecord seen, SceneObject target)
    {
        seen.Object = target;
        seen.Version = target.ComponentsVersion;
        seen.Count = 0;
        seen.First = null;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerEnterHandler) continue;
            seen.First ??= comps[i];
            seen.Count++;
        }
    }

    private void Deliver(Component c, Collider other)
    {
        if (!c.IsActiveAndEnabled) return;
        try { ((ITriggerEnterHandler)c).OnTriggerEnter(other); }
        catch (Exception ex) { _runtime.ReportFault(c, "trigger-enter step", ex); }
    }
}
