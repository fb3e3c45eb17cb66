using Obstacles.Base;
using Throng.Engine.Core;

namespace Obstacles;

/// <summary>
/// Word that a hazard is about to strike (spikes about to rise, a hammer about to fall, a blade about
/// to sweep through the middle of its way), given <see cref="Lead"/> ahead so a player can time a crossing.
/// </summary>
public sealed class HazardWarnings
{
    /// <summary>A warning comes this many seconds before the strike, or at once when the hazard waits less.</summary>
    public const float Lead = 0.5f;

    public static HazardWarnings Of(Runtime runtime) => runtime.GetOrAddService(static _ => new HazardWarnings());

    /// <summary>The hazard and the seconds of game time left before it strikes.</summary>
    public event Action<Obstacle, float>? Warned;

    internal void Raise(Obstacle hazard, float secondsToStrike) => Warned?.Invoke(hazard, secondsToStrike);
}
