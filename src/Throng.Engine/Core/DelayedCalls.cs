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
        public required Component Owner;
        public required string Method;
        public required MethodInfo? Target;
        public double DueAt;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly Runtime _runtime;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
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
        _pending.Add(new Pending
        {
            Owner = owner,
            Method = method,
            Target = target,
            DueAt = _runtime.Time.Time + Math.Max(0f, delay),
            Repeat = repeat,
            Order = _order++,
        });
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
        if (_due.Count == 0) { _pending.RemoveAll(static p => p.Cancelled || p.Owner.IsDestroyed); return; }
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Owner.IsDestroyed) { p.Cancelled = true; continue; }
            if (p.Repeat > 0) p.DueAt += p.Repeat;
            else p.Cancelled = true;
            Runtime.SafeInvoke(p.Owner, p.Target!, p.Method);
        }
        _pending.RemoveAll(static p => p.Cancelled || p.Owner.IsDestroyed);
    }
}
