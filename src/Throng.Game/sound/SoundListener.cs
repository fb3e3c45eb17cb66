using System.Numerics;
using Throng.Engine.Core;

namespace Sounds;

/// <summary>Where the game hears from: the player's crowd. Sounds of hazards fade with their distance from it.</summary>
public sealed class SoundListener
{
    /// <summary>Full loudness up to this distance.</summary>
    public const float Near = 6f;

    /// <summary>Silent beyond this distance.</summary>
    public const float Far = 24f;

    public static SoundListener Of(Runtime runtime) => runtime.GetOrAddService(static _ => new SoundListener());

    public Vector3 Position { get; set; }

    /// <summary>False while no crowd is in play: every sound is heard at full loudness.</summary>
    public bool Known { get; set; }

    /// <summary>The share of its loudness a sound at <paramref name="position"/> keeps, 0 to 1.</summary>
    public float Falloff(Vector3 position)
    {
        if (!Known) return 1f;
        float d = Vector3.Distance(position, Position);
        return Math.Clamp(1f - (d - Near) / (Far - Near), 0f, 1f);
    }
}
