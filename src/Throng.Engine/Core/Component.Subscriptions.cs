namespace Throng.Engine.Core;

public abstract partial class Component
{
    private List<Subscription>? _subscriptions;

    /// <summary>
    /// Adds <paramref name="listener"/> to <paramref name="channel"/> until this component is disabled
    /// or destroyed, when it is taken off by itself. Call it from the enable step, so a component that
    /// comes back on listens again, once. The subscription returned may be disposed earlier, by a
    /// component that stops listening to one channel while it stays on.
    /// </summary>
    public Subscription Listen(EventChannel channel, Action listener) => Keep(channel.Subscribe(listener));

    /// <inheritdoc cref="Listen(EventChannel, Action)"/>
    public Subscription Listen<T>(EventChannel<T> channel, Action<T> listener) => Keep(channel.Subscribe(listener));

    /// <inheritdoc cref="Listen(EventChannel, Action)"/>
    public Subscription Listen<T1, T2>(EventChannel<T1, T2> channel, Action<T1, T2> listener) => Keep(channel.Subscribe(listener));

    /// <summary>How many listeners this component has on channels now (for tests and tools).</summary>
    public int SubscriptionCount
    {
        get
        {
            int count = 0;
            if (_subscriptions is not null)
                foreach (var s in _subscriptions) if (s.IsActive) count++;
            return count;
        }
    }

    private Subscription Keep(Subscription subscription)
    {
        var list = _subscriptions ??= new List<Subscription>();
        // Ones disposed early go here, so a component that re-targets each level does not pile them up.
        list.RemoveAll(static s => !s.IsActive);
        list.Add(subscription);
        return subscription;
    }

    // Run by the runtime after the disable step and after the destruction step.
    internal void DropSubscriptions()
    {
        if (_subscriptions is null || _subscriptions.Count == 0) return;
        // Newest first, so a listener added twice comes off as it went on.
        for (int i = _subscriptions.Count - 1; i >= 0; i--) _subscriptions[i].Dispose();
        _subscriptions.Clear();
    }
}
