using System.Numerics;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// What makes the clumsy bot a clumsy player: each tap lands a few tenths of a second after it was
/// meant, and up to a metre from where it was aimed. Its draws come from its own seeded generator, so a
/// run is the same for the same seed.
/// </summary>
internal sealed class Clumsiness
{
    public const double ShortestDelay = 0.2;
    public const double LongestDelay = 0.45;

    /// <summary>The farthest a tap lands from its aim, in metres on the ground.</summary>
    public const float LongestMiss = 1f;

    private readonly Random _random;
    private readonly List<(double Due, Vector2 Screen)> _pending = new();

    public Clumsiness(int seed) => _random = new Random(seed);

    /// <summary>Where a tap aimed at <paramref name="aim"/> on the ground lands: anywhere in a disc of <see cref="LongestMiss"/> round it.</summary>
    public Vector2 Miss(Vector2 aim)
    {
        float angle = (float)(_random.NextDouble() * Math.Tau);
        float reach = LongestMiss * MathF.Sqrt((float)_random.NextDouble());
        return aim + reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Holds a tap back by the player's reaction time.</summary>
    public void Queue(Vector2 screen, double now) =>
        _pending.Add((now + ShortestDelay + _random.NextDouble() * (LongestDelay - ShortestDelay), screen));

    /// <summary>Gives the taps whose time has come, in the order they were meant.</summary>
    public void Release(double now, Action<Vector2> tap)
    {
        while (_pending.Count > 0 && _pending[0].Due <= now)
        {
            var screen = _pending[0].Screen;
            _pending.RemoveAt(0);
            tap(screen);
        }
    }

    /// <summary>Taps not yet given are dropped (a new screen came before them).</summary>
    public void Forget() => _pending.Clear();
}
