using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// A burst of particles thrown from the object, within a cone of <see cref="spread"/> degrees around
/// its up axis, falling under <see cref="gravity"/> and fading from the start to the end colour and
/// size. Particles live in world space and are simulated by the engine with the runtime's seeded
/// random numbers, so a run with the same seed gives the same particles.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int count = 20;

    /// <summary>Launch speed, world units per second.</summary>
    public float speed = 4f;

    /// <summary>0: every particle at <see cref="speed"/>; 1: anywhere from 0 to it.</summary>
    public float speedRandomness = 0.5f;

    /// <summary>Half-angle of the launch cone around the object's up axis, degrees (180 for every direction).</summary>
    public float spread = 45f;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>0: every particle lives <see cref="lifetime"/>; 1: anywhere from 0 to it.</summary>
    public float lifetimeRandomness = 0.3f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float radius;

    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    public float startSize = 0.3f;

    public float endSize = 0.05f;

    /// <summary>Bursts when enabled (an effect made from a template plays by itself).</summary>
    public bool playOnEnable = true;

    /// <summary>Speeds, sizes and the start radius grow with the object's scale.</summary>
    public bool scaleWithObject = true;

    private Particle[] _particles = [];
    private int _alive;
    private bool _burstPending;

    /// <summary>True from <see cref="Play"/> until the last particle of the burst has died.</summary>
    public bool IsPlaying => _burstPending || _alive > 0;

    public int AliveCount => _alive;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>
    /// Asks for a burst. It is thrown at the next particle update of the frame, from where the object
    /// is then, so an effect placed just after it was made bursts from its place.
    /// </summary>
    public void Play() => _burstPending = true;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _burstPending = false;
        _alive = 0;
    }

    /// <summary>The colour of a particle at a point of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(startColor, endColor, life01);

    /// <summary>The drawn size of a particle at a point of its life.</summary>
    public float SizeAt(in Particle p) => (startSize + (endSize - startSize) * p.Life01) * p.Scale;

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Runtime).Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime).Remove(this);
        Clear();
    }

    internal void Simulate(float dt, GameRandom random)
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit(random);
        }
        if (_alive == 0) return;
        var fall = new Vector3(0, -gravity * dt, 0);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the live ones packed at the front.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }
    }

    private void Emit(GameRandom random)
    {
        int n = Math.Max(0, count);
        if (_particles.Length < _alive + n) Array.Resize(ref _particles, _alive + n);
        var origin = Placement.Position;
        var rotation = Placement.Rotation;
        var lossy = Placement.LossyScale;
        float scale = scaleWithObject ? MathF.Max(MathF.Abs(lossy.X), MathF.Max(MathF.Abs(lossy.Y), MathF.Abs(lossy.Z))) : 1f;
        float cosSpread = PortableMath.Cos(Math.Clamp(spread, 0f, 180f) * EulerMath.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the spherical cap around +Y: cos of the angle uniform in [cos spread, 1].
            float cos = 1f - random.Value * (1f - cosSpread);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float turn = random.Value * 2f * MathF.PI;
            var local = new Vector3(sin * PortableMath.Cos(turn), cos, sin * PortableMath.Sin(turn));
            var dir = Vector3.Transform(local, rotation);
            float v = speed * (1f - Math.Clamp(speedRandomness, 0f, 1f) * random.Value) * scale;
            float life = lifetime * (1f - Math.Clamp(lifetimeRandomness, 0f, 1f) * random.Value);
            var start = radius > 0 ? random.InsideUnitSphere() * radius * scale : Vector3.Zero;
            _particles[_alive++] = new Particle
            {
                Position = origin + start,
                Velocity = dir * v,
                Age = 0f,
                Lifetime = MathF.Max(life, 1e-3f),
                Scale = scale,
            };
        }
    }
}
