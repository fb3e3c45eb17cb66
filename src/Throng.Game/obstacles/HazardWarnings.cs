using Obstacles.Base;
using Throng.Engine.Core;

namespace Obstacles;

/// <summary>
/// Where a hazard says what it is about to do: spikes about to rise, a hammer about to fall and a
/// blade about to sweep through the middle of its way announce it <see cref="LeadSeconds"/> ahead
/// (their own tell, and a cue the sound plays), then strike. One per runtime.
/// </summary>
public sealed class HazardWarnings
{
    /// <summary>How long before it strikes a hazard warns.</summary>
    public const float LeadSeconds = 0.5f;

    /// <summary>A hazard warns: it strikes in the given number of seconds.</summary>
    public readonly EventChannel<Obstacle, float> Warned = new();

    /// <summary>A hazard strikes now: spikes begin to rise, a hammer begins to fall.</summary>
    public readonly EventChannel<Obstacle> Struck = new();

    private HazardWarnings() { }

    public static HazardWarnings Of(Runtime runtime) => runtime.GetOrAddService(static _ => new HazardWarnings());

    internal void Warn(Obstacle hazard, float seconds) => Warned.Raise(hazard, seconds);

    internal void Strike(Obstacle hazard) => Struck.Raise(hazard);
}
