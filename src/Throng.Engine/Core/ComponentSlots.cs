namespace Throng.Engine.Core;

/// <summary>
/// The components that take one kind of step, in the order they started. Removal leaves a hole that
/// is closed at the end of the frame, so removing during a step never skips or repeats anyone.
/// </summary>
internal sealed class ComponentSlots
{
    public enum Kind { Update, Late, Physics }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _holes;

    public ComponentSlots(Kind kind) => _kind = kind;

    public int Count { get; private set; }

    public Component? this[int index]
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _items[index];
    }

    public int LiveCount => Count - _holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = c;
        SetSlot(c, Count);
        Count++;
    }

    public void Remove(Component c)
    {
        int slot = Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    private int Slot(Component c) => _kind switch
    {
        Kind.Update => c.UpdateSlot,
        Kind.Late => c.LateSlot,
        _ => c.PhysicsSlot,
    };

    private void SetSlot(Component c, int value)
    {
        switch (_kind)
        {
            case Kind.Update: c.UpdateSlot = value; break;
            case Kind.Late: c.LateSlot = value; break;
            default: c.PhysicsSlot = value; break;
        }
    }
}
