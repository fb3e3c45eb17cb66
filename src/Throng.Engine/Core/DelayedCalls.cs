using System.Reflection;

namespace Throng.Engine.Core;

/// <summary>
/// Calls of a component's own method, named by text, after a delay of scaled time. A call is made
/// while its component lives, enabled or not; destroying the component cancels its calls.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Pending
    {
        public Component Owner = null!;
        public string Method = "";
        public MethodInfo? Target;
        public double DueAt;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    // Calls made and gone are kept for the next ones: a fight asks for a few every frame.
    private readonly Stack<Pending> _free = new();
    private long _order;

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string method, float delay, float repeat)
    {
        var target = MethodCache.GetOwnNoArgMethod(owner.GetType(), method);
        if (target is null)
        {
            _runtime.Logger.Error($"{owner.GetType().Name} on '{owner.Name}': no method '{method}' without arguments to call later");
            return;
        }
        var p = _free.Count > 0 ? _free.Pop() : new Pending();
        p.Owner = owner;
        p.Method = method;
        p.Target = target;
        p.DueAt = _runtime.Time.Time + Math.Max(0f, delay);
        p.Repeat = repeat;
        p.Order = _order++;
        p.Cancelled = false;
        _pending.Add(p);
    }

    internal bool IsPending(Component owner, string? method)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && ReferenceEquals(p.Owner, owner) && (method is null || p.Method == method)) return true;
        return false;
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var p in _pending)
            if (ReferenceEquals(p.Owner, owner) && (method is null || p.Method == method)) p.Cancelled = true;
    }

    /// <summary>Makes the calls that are due, earliest first, then in the order they were asked for.</summary>
    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = _runtime.Time.Time + 1e-6;
        _due.Clear();
        foreach (var p in _pending)
            if (!p.Cancelled && p.DueAt <= now) _due.Add(p);
        if (_due.Count == 0) { RemoveFinished(); return; }
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Owner.IsDestroyed) { p.Cancelled = true; continue; }
            if (p.Repeat > 0) p.DueAt += p.Repeat;
            else p.Cancelled = true;
            Runtime.SafeInvoke(p.Owner, p.Target!, p.Method);
        }
        _due.Clear();
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Cancelled || p.Owner.IsDestroyed)
            {
                p.Owner = null!;
                p.Target = null;
                _free.Push(p);
                continue;
            }
            _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
