/*
 * Packs items in a list while a dictionary records each one's position, so every add and remove
 * must update both together.
 */
namespace Throng.Engine.Rendering;

/// <summary>An unordered set of components with O(1) add and remove, walked by index without allocating.</summary>
internal sealed class ComponentSet<T> where T : class
{
    private readonly List<T> _items = new();
    /// <summary>
    /// Keys compare by reference, so a type's own Equals cannot make two instances count as one.
    /// </summary>
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        // Removing B from [A, B, C] moves C into slot 1 and re-records its index, giving [A, C];
        // order is not kept.
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }
        _items.RemoveAt(last);
    }
}
