using Events;
using Throng.Engine.Core;

namespace Characters.Base;

/// <summary>
/// Hands the level start and the level win to the enabled fighters of a runtime. The fighters come
/// and go with every death and every hand-out of their pools, thousands in a fight; one listener on
/// the progression hub per runtime keeps each coming and going a constant-time step that allocates
/// nothing, where a listener per fighter would copy the hub's whole list each time.
/// </summary>
internal sealed class CharacterHub
{
    private readonly List<Character> _members = new();
    private readonly Action _started;
    private readonly Action _completed;
    private readonly Runtime _runtime;
    private Subscription? _startedListener, _completedListener;

    private CharacterHub(Runtime runtime)
    {
        _runtime = runtime;
        _started = Started;
        _completed = Completed;
    }

    public static CharacterHub Of(Runtime runtime) => runtime.GetOrAddService(static r => new CharacterHub(r));

    public int Count => _members.Count;

    public void Join(Character c)
    {
        if (c.HubSlot >= 0) return;
        if (_members.Count == 0)
        {
            var progression = ProgressionState.Of(_runtime);
            _startedListener = progression.Started.Subscribe(_started);
            _completedListener = progression.Completed.Subscribe(_completed);
        }
        c.HubSlot = _members.Count;
        _members.Add(c);
    }

    public void Leave(Character c)
    {
        int slot = c.HubSlot;
        if (slot < 0 || slot >= _members.Count || !ReferenceEquals(_members[slot], c)) return;
        int last = _members.Count - 1;
        var moved = _members[last];
        _members[slot] = moved;
        moved.HubSlot = slot;
        _members.RemoveAt(last);
        c.HubSlot = -1;
        if (_members.Count == 0)
        {
            _startedListener?.Dispose();
            _completedListener?.Dispose();
        }
    }

    // Listeners that join or leave while one of these runs count from the next raise, as with the hub's own lists.
    private void Started() => Raise(static c => c.OnLevelStarted());

    private void Completed() => Raise(static c => c.Dance());

    private readonly List<Character> _raising = new();

    private void Raise(Action<Character> call)
    {
        _raising.Clear();
        _raising.AddRange(_members);
        foreach (var c in _raising)
        {
            if (c.HubSlot < 0) continue;
            try { call(c); }
            catch (Exception ex) { _runtime.ReportFault(c, "progression listener", ex); }
        }
        _raising.Clear();
    }
}
