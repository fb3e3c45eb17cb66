namespace Throng.Engine.Physics;

/// <summary>
/// Hands out array slots, the last one given back first, so the same sequence of registrations
/// always lands in the same slots. Walks over 0..<see cref="Count"/> skip the free ones.
/// </summary>
internal sealed class SlotAllocator
{
    private int[] _free = new int[16];
    private int _freeCount;

    /// <summary>Slots ever used: every live slot is below this.</summary>
    public int Count { get; private set; }

    public int Live => Count - _freeCount;

    /// <summary>A free slot; <paramref name="isNew"/> when it lies past every slot used so far.</summary>
    public int Take(out bool isNew)
    {
        isNew = _freeCount == 0;
        return isNew ? Count++ : _free[--_freeCount];
    }

    public void Give(int slot)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
    }
}
