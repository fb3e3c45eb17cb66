namespace Throng.Engine.Core;

/// <summary>
/// One listener on one <see cref="EventChannel"/> or <see cref="EventChannel{T}"/>; disposing it takes
/// the listener off again (once: a second dispose does nothing).
/// </summary>
public sealed class Subscription : IDisposable
{
    private IListenerList? _channel;
    private readonly Delegate _listener;

    internal Subscription(IListenerList channel, Delegate listener)
    {
        _channel = channel;
        _listener = listener;
    }

    public bool IsActive => _channel is not null;

    public void Dispose()
    {
        _channel?.Remove(_listener);
        _channel = null;
    }
}

/// <summary>What a subscription needs of its channel: taking its listener off.</summary>
internal interface IListenerList
{
    void Remove(Delegate listener);
}
