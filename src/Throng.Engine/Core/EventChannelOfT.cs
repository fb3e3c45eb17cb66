namespace Throng.Engine.Core;

/// <summary>A typed event with one argument; otherwise as <see cref="EventChannel"/>.</summary>
public sealed class EventChannel<T> : IListenerList
{
    private Action<T>? _listeners;

    /// <summary>The listeners as one callback, for the hubs' callback fields.</summary>
    public Action<T>? Listeners { get => _listeners; set => _listeners = value; }

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public Subscription Subscribe(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
        return new Subscription(this, listener);
    }

    public void Raise(T value) => _listeners?.Invoke(value);

    void IListenerList.Remove(Delegate listener) => _listeners = (Action<T>?)Delegate.Remove(_listeners, listener);
}
