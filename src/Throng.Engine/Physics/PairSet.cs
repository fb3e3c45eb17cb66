using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The pairs that overlapped, by nonzero 64-bit key, each with the last step it was seen in; one
/// probe tells whether a pair is new. Open addressing; old pairs are dropped when the table fills,
/// into a spare table of the same size, so nothing is allocated once it has grown.
/// </summary>
internal sealed class PairSet
{
    private struct Slot
    {
        public long Key;
        public int Seen;
    }

    private Slot[] _slots = new Slot[1024];
    private Slot[] _spare = new Slot[1024];
    private int _mask = 1023;
    private int _count;
    private int _step = 1;

    public void NextStep() => _step++;

    /// <summary>Asks for the table slot where <paramref name="key"/> is looked for, ahead of <see cref="Touch"/>.</summary>
    public void Prefetch(long key) => MemoryHint.Prefetch(_slots, Hash(key) & _mask, 16);

    /// <summary>Marks the pair as seen in this step; true when it was not seen in the step before.</summary>
    public bool Touch(long key)
    {
        if ((_count + 1) * 2 > _slots.Length) Compact();
        var slots = _slots;
        for (int i = Hash(key) & _mask; ; i = (i + 1) & _mask)
        {
            ref var s = ref slots[i];
            if (s.Key == key)
            {
                bool fresh = s.Seen < _step - 1;
                s.Seen = _step;
                return fresh;
            }
            if (s.Key != 0) continue;
            s.Key = key;
            s.Seen = _step;
            _count++;
            return true;
        }
    }

    /// <summary>Keeps only the pairs of this step and the one before, growing while they fill a third of it.</summary>
    private void Compact()
    {
        var old = _slots;
        int live = 0;
        for (int i = 0; i < old.Length; i++)
            if (old[i].Key != 0 && old[i].Seen >= _step - 1) live++;
        int size = old.Length;
        while ((live + 1) * 3 > size) size *= 2;
        if (size == old.Length)
        {
            _slots = _spare;
            Array.Clear(_slots);
            _spare = old;
        }
        else
        {
            _slots = new Slot[size];
            _spare = new Slot[size];
        }
        _mask = size - 1;
        _count = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (old[i].Key == 0 || old[i].Seen < _step - 1) continue;
            int j = Hash(old[i].Key) & _mask;
            while (_slots[j].Key != 0) j = (j + 1) & _mask;
            _slots[j] = old[i];
            _count++;
        }
    }

    private static int Hash(long key)
    {
        ulong x = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(x >> 32);
    }
}
