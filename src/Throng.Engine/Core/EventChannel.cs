namespace Throng.Engine.Core;

/// <summary>
/// A typed event with no argument, owned by one runtime's service or one component. Listeners are
/// called in the order they were added; a raise calls exactly the listeners there when it began, so
/// a listener that adds or removes listeners changes only later raises. A component listens through
/// <see cref="Component.Listen(EventChannel, Action)"/>, which takes the listener off by itself when
/// the component is disabled or destroyed.
/// </summary>
public sealed class EventChannel : IListenerList
{
    private Action? _listeners;

    /// <summary>
    /// The listeners as one callback: the raw list for the hubs' callback fields, whose users add and
    /// remove with <c>+=</c> and <c>-=</c> themselves.
    /// </summary>
    public Action? Listeners { get => _listeners; set => _listeners = value; }

    public int ListenerCount => _listeners?.GetInvocationList().Length ?? 0;

    public Subscription Subscribe(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners += listener;
        return new Subscription(this, listener);
    }

    // A delegate is immutable: the invocation list read here is the snapshot the raise rule asks for.
    public void Raise() => _listeners?.Invoke();

    void IListenerList.Remove(Delegate listener) => _listeners = (Action?)Delegate.Remove(_listeners, listener);
}
