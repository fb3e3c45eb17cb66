namespace Throng.Engine.Pooling;

/// <summary>
/// A pool of reusable objects. <see cref="Get"/> hands out a stored object (or a new one from the
/// create callback), <see cref="Release"/> gives one back; callbacks run on hand-out, give-back and
/// discard. At most <c>maxSize</c> objects are stored: an object given back to a full pool is discarded.
/// </summary>
/// <remarks>Nothing is allocated on give-back, nor on hand-out of a stored object: room is made when an object is made.</remarks>
public sealed class ObjectPool<T> : IDisposable where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly Stack<T> _stored;
    private readonly HashSet<T>? _storedSet;
    private readonly int _maxSize;

    /// <param name="create">Makes a new object when none is stored.</param>
    /// <param name="onGet">Runs on every object handed out.</param>
    /// <param name="onRelease">Runs on every object given back, before it is stored or discarded.</param>
    /// <param name="onDestroy">Runs on every object the pool discards (pool full, or <see cref="Clear"/>).</param>
    /// <param name="collectionCheck">Refuse an object that the pool already stores (on by default).</param>
    /// <param name="defaultCapacity">Room made up front for stored objects.</param>
    /// <param name="maxSize">The most objects stored at once.</param>
    public ObjectPool(
        Func<T> create,
        Action<T>? onGet = null,
        Action<T>? onRelease = null,
        Action<T>? onDestroy = null,
        bool collectionCheck = true,
        int defaultCapacity = 10,
        int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentOutOfRangeException.ThrowIfNegative(defaultCapacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _maxSize = maxSize;
        _stored = new Stack<T>(defaultCapacity);
        // By reference: components compare equal to null once destroyed, which must not confuse the check.
        if (collectionCheck) _storedSet = new HashSet<T>(defaultCapacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Objects made by the pool and not discarded: handed out plus stored.</summary>
    public int CountAll { get; private set; }

    /// <summary>Objects handed out and not given back.</summary>
    public int CountActive => CountAll - CountInactive;

    /// <summary>Objects stored, ready to be handed out.</summary>
    public int CountInactive => _stored.Count;

    /// <summary>Hands out a stored object, or a new one; runs the hand-out callback on it.</summary>
    public T Get()
    {
        T item;
        if (_stored.Count > 0)
        {
            item = _stored.Pop();
            _storedSet?.Remove(item);
        }
        else
        {
            item = _create() ?? throw new InvalidOperationException("The pool's create callback returned null.");
            CountAll++;
            // Room to store every object made, so that giving them back never grows the store.
            int room = Math.Min(CountAll, _maxSize);
            _stored.EnsureCapacity(room);
            _storedSet?.EnsureCapacity(room);
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Gives an object back: runs the give-back callback, then stores it, or discards it when the pool is full.</summary>
    /// <exception cref="InvalidOperationException">The pool already stores this object (with collection checks on).</exception>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_storedSet is not null && _storedSet.Contains(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(item);
        // With nothing handed out, this object was made elsewhere: count it as the pool's own so the counts stay whole.
        if (CountActive == 0) CountAll++;
        if (_stored.Count < _maxSize)
        {
            _stored.Push(item);
            _storedSet?.Add(item);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Discards every stored object (running the discard callback on each); handed-out objects stay counted.</summary>
    public void Clear()
    {
        while (_stored.Count > 0)
        {
            var item = _stored.Pop();
            _storedSet?.Remove(item);
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    public void Dispose() => Clear();
}
