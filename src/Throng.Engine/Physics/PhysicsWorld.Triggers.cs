using Throng.Engine.Core;

namespace Throng.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>An overlapping pair that may report, keyed by the two registration numbers (lower first).</summary>
    private struct TriggerPair : IComparable<TriggerPair>
    {
        public long Key;
        public Collider First;
        public Collider Second;

        public readonly int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
    }

    private TriggerPair[] _pairs = new TriggerPair[256];
    private int _pairCount;
    private long[] _previousKeys = new long[256];
    private int _previousCount;
    private long[] _currentKeys = new long[256];
    private TriggerPair[] _entering = new TriggerPair[64];
    private int _enteringCount;
    private readonly List<Component> _receivers = new();

    /// <summary>
    /// Finds the overlapping pairs that may report: at least one trigger, at least one rigid body (not
    /// both colliders of one body), layers that meet. Then keeps those that did not overlap last step.
    /// </summary>
    private void DetectTriggers()
    {
        _pairCount = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            if (!_triggerOf[i]) continue;
            var ci = _colliders[i];
            if (ci is null) continue;
            ref var si = ref _shapes[i];
            var bi = _bodyOf[i];
            uint meets = _collides[_layerOf[i]];
            _hash.BeginQuery();
            _hash.AddBox(si.Min, si.Max, _slotCount);
            for (int k = 0; k < _hash.CandidateCount; k++)
            {
                int j = _hash.Candidates[k];
                if (j == i || (_triggerOf[j] && j < i)) continue; // two triggers: found from the lower slot
                var cj = _colliders[j];
                if (cj is null) continue;
                var bj = _bodyOf[j];
                if (bi is null ? bj is null : ReferenceEquals(bi, bj)) continue;
                if ((meets & (1u << _layerOf[j])) == 0) continue;
                if (!ShapeOverlap.Overlap(si, _shapes[j])) continue;
                AddPair(ci, cj);
            }
        }
        if (_pairCount > 1) Array.Sort(_pairs, 0, _pairCount);

        // Pairs new since the last step, by a walk of both sorted lists.
        if (_currentKeys.Length < _pairCount) _currentKeys = new long[Math.Max(_pairCount, _currentKeys.Length * 2)];
        _enteringCount = 0;
        int p = 0;
        for (int n = 0; n < _pairCount; n++)
        {
            long key = _pairs[n].Key;
            _currentKeys[n] = key;
            while (p < _previousCount && _previousKeys[p] < key) p++;
            if (p < _previousCount && _previousKeys[p] == key) continue;
            if (_enteringCount == _entering.Length) Array.Resize(ref _entering, _entering.Length * 2);
            _entering[_enteringCount++] = _pairs[n];
        }
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _previousCount = _pairCount;
        Array.Clear(_pairs, 0, _pairCount); // drop the references until the next step
    }

    private void AddPair(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new TriggerPair { Key = ((long)a.Id << 32) | (uint)b.Id, First = a, Second = b };
    }

    /// <summary>
    /// Tells both sides of each new pair, lower registration first. A pair whose collider left during
    /// the notifications of this step is skipped.
    /// </summary>
    private void RaiseTriggerEnters()
    {
        for (int n = 0; n < _enteringCount; n++)
        {
            var pair = _entering[n];
            _entering[n] = default;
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
        var own = self.SceneObject;
        NotifyObject(own, other);
        var body = FindBody(own);
        if (body is not null && !ReferenceEquals(body.SceneObject, own)) NotifyObject(body.SceneObject, other);
    }

    private void NotifyObject(SceneObject target, Collider other)
    {
        _receivers.Clear();
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerEnterHandler) _receivers.Add(comps[i]);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { ((ITriggerEnterHandler)c).OnTriggerEnter(other); }
            catch (Exception ex) { _runtime.ReportFault(c, "trigger-enter step", ex); }
        }
        _receivers.Clear();
    }
}
