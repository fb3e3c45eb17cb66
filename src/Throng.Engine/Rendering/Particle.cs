using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Size multiplier drawn with the particle (the effect's scale at emission).</summary>
    public float Scale;

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
