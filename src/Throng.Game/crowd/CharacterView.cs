using System.Collections;
using Characters.Base;

namespace Characters.Handler;

/// <summary>
/// A live filtered view of a crowd's fighter list: each walk looks at the list and the fighters as
/// they are at that moment. A struct with a struct enumerator, so walking it allocates nothing.
/// <see cref="Count"/>, <see cref="Any"/> and <see cref="First"/> are the spawner's census, counted
/// again only after a fighter or the list changed.
/// </summary>
public readonly struct CharacterView : IEnumerable<Character>
{
    /// <summary>Which entries the view keeps.</summary>
    public enum Filter
    {
        Alive = 0,
        PatrolFinished = 1,
    }

    private readonly PlayerSpawner _owner;
    private readonly List<Character> _list;
    private readonly Filter _filter;

    internal CharacterView(PlayerSpawner owner, List<Character> list, Filter filter)
    {
        _owner = owner;
        _list = list;
        _filter = filter;
    }

    /// <summary>The number of entries the view keeps now.</summary>
    public int Count => _owner.Census(_filter).Count;

    /// <summary>Whether the view keeps any entry now.</summary>
    public bool Any => Count > 0;

    /// <summary>The first entry the view keeps, or null.</summary>
    public Character? First => _owner.Census(_filter).First;

    /// <summary>Copies the kept entries, in list order, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<Character> into)
    {
        into.Clear();
        for (int i = 0; i < _list.Count; i++) if (Keeps(_list[i])) into.Add(_list[i]);
    }

    private bool Keeps(Character c) => Keeps(_filter, c);

    internal static bool Keeps(Filter filter, Character c) => filter == Filter.Alive ? !c.IsDead : c.PatrolPathFinished;

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Character> IEnumerable<Character>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Character>
    {
        private readonly CharacterView _view;
        private int _index;

        internal Enumerator(CharacterView view)
        {
            _view = view;
            _index = -1;
        }

        public readonly Character Current => _view._list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var list = _view._list;
            while (++_index < list.Count)
                if (_view.Keeps(list[_index])) return true;
            return false;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
