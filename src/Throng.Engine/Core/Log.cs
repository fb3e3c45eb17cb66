namespace Throng.Engine.Core;

/// <summary>
/// The platform log for code that has no runtime at hand: writes to the logger of the runtime of this
/// thread, or to <see cref="Fallback"/> where none is current (tools, early start-up, a helper thread).
/// Code that has a runtime (every component has its own) writes to <see cref="Runtime.Logger"/>.
/// </summary>
public static class Log
{
    private static Logger s_fallback = new();

    /// <summary>
    /// Takes the lines written where no runtime is current. A program with one game sets its game's
    /// logger here (see <see cref="RouteFallbackTo"/>), so a line from a helper thread reaches the
    /// console and the log file instead of a logger nobody reads.
    /// </summary>
    public static Logger Fallback => Volatile.Read(ref s_fallback);

    public static Logger Current => Runtime.Current?.Logger ?? Fallback;

    /// <summary>
    /// Sends the lines with no current runtime to <paramref name="logger"/> until the returned scope is
    /// disposed, which brings back the fallback of before (if no one routed it elsewhere since).
    /// </summary>
    public static IDisposable RouteFallbackTo(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var previous = Interlocked.Exchange(ref s_fallback, logger);
        return new FallbackRoute(logger, previous);
    }

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);

    private sealed class FallbackRoute(Logger routed, Logger previous) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 0) Interlocked.CompareExchange(ref s_fallback, previous, routed);
        }
    }
}
