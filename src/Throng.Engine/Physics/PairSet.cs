using Throng.Engine.Core;

namespace Throng.Engine.Physics;

/// <summary>
/// The pairs that overlap in this step and those that overlapped in the step before, by nonzero
/// 64-bit key; one probe into each tells whether a pair is new. Two open-addressing tables of keys
/// change roles at every step: the last step's is read, this step's is filled, and the one left
/// over is emptied for the next. No step ever sweeps a table full of old pairs, so a melee's
/// thousands of new pairs a step cost the same at every step, and nothing is allocated once the
/// tables have grown to the most pairs a step has had.
/// </summary>
internal sealed class PairSet
{
    private long[] _now = new long[1024];
    private int _nowMask = 1023;
    private int _nowCount;
    private long[] _before = new long[1024];
    private int _beforeMask = 1023;

    /// <summary>
    /// Starts a step in which at most <paramref name="mostPairs"/> pairs will be touched: this step's
    /// pairs become the step before's, and this step starts with none.
    /// </summary>
    public void NextStep(int mostPairs)
    {
        (_before, _now) = (_now, _before);
        _beforeMask = _nowMask;
        int size = 1024;
        while (size < 2L * mostPairs) size *= 2;
        if (_now.Length < size) _now = new long[size];
        _nowMask = size - 1;
        _nowCount = 0;
        Array.Clear(_now, 0, size);
    }

    /// <summary>Asks for the slots where <paramref name="key"/> is looked for, ahead of <see cref="Touch"/>.</summary>
    public void Prefetch(long key)
    {
        int h = Hash(key);
        MemoryHint.Prefetch(_now, h & _nowMask, sizeof(long));
        MemoryHint.Prefetch(_before, h & _beforeMask, sizeof(long));
    }

    /// <summary>Marks the pair as overlapping in this step; true when it did not overlap in the step before.</summary>
    public bool Touch(long key)
    {
        int h = Hash(key);
        if (!Add(key, h)) return false;
        var before = _before;
        for (int i = h & _beforeMask; ; i = (i + 1) & _beforeMask)
        {
            long k = before[i];
            if (k == key) return false;
            if (k == 0) return true;
        }
    }

    /// <summary>Enters the key in this step's table; false when it is there already.</summary>
    private bool Add(long key, int h)
    {
        // A step that touches more pairs than it said still finds room: the table grows, keys kept.
        if ((_nowCount + 1) * 2 > _nowMask + 1) Grow();
        var now = _now;
        for (int i = h & _nowMask; ; i = (i + 1) & _nowMask)
        {
            long k = now[i];
            if (k == key) return false;
            if (k != 0) continue;
            now[i] = key;
            _nowCount++;
            return true;
        }
    }

    private void Grow()
    {
        var old = _now;
        int oldSize = _nowMask + 1;
        int size = oldSize * 2;
        _now = new long[size];
        _nowMask = size - 1;
        for (int i = 0; i < oldSize; i++)
        {
            long key = old[i];
            if (key == 0) continue;
            int j = Hash(key) & _nowMask;
            while (_now[j] != 0) j = (j + 1) & _nowMask;
            _now[j] = key;
        }
    }

    private static int Hash(long key)
    {
        ulong x = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(x >> 32);
    }
}
