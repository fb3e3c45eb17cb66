namespace Throng.Engine.Core;

/// <summary>A typed event with two arguments; otherwise as <see cref="EventChannel"/>.</summary>
public sealed class EventChannel<T1, T2> : IListenerList
{
    private Action<T1, T2>? _listeners;

    /// <summary>The listeners as one callback (a raiser that guards each listener walks its invocation list).</summary>
    public Action<T1, T2>? Listeners { get => _listeners; set => _listeners = value; }

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public Subscription Subscribe(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
        return new Subscription(this, listener);
    }

    public void Raise(T1 first, T2 second) => _listeners?.Invoke(first, second);

    void IListenerList.Remove(Delegate listener) => _listeners = (Action<T1, T2>?)Delegate.Remove(_listeners, listener);
}
