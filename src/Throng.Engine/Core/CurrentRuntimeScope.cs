namespace Throng.Engine.Core;

/// <summary>The time a runtime is current on a thread (see <see cref="Runtime.MakeCurrent"/>); disposing it brings back the runtime current before.</summary>
public readonly struct CurrentRuntimeScope : IDisposable
{
    private readonly Runtime? _previous;

    internal CurrentRuntimeScope(Runtime? previous) => _previous = previous;

    public void Dispose() => Runtime.RestoreCurrent(_previous);
}
