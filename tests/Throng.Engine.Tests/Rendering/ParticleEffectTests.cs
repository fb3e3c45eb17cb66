/*
 * Checks particle bursts: the same seed repeats them, they start at the effect within a cone, fall
 * under gravity and end with their lifetime or when switched off. Burst makes a playing copy from
 * a template, and the tests advance the Runtime before they look at the particles. Randomness
 * depends on the seed given to the Runtime.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// The effect is dormant on the template and plays on the copy. Since the copy is moved after
    /// it is made, particles must start from where it stands at the first step.
    /// </summary>
    private static ParticleEffect Burst(Runtime rt, Vector3 at)
    {
        var template = SceneObject.CreateTemplate("Splash");
        var fx = new ParticleEffect { count = 30, lifetime = 1f, spread = 60f };
        template.AddComponentDormant(fx);
        var copy = rt.Instantiate(template);
        // Placed after it was made, as an effect put under a parent is.
        copy.Placement.Position = at;
        return copy.GetComponent<ParticleEffect>()!;
    }

    /// <summary>
    /// Copies the positions out, so that bursts from separate runtimes can be compared value by
    /// value.
    /// </summary>
    private static Vector3[] Positions(ParticleEffect fx)
    {
        var list = new List<Vector3>();
        foreach (var p in fx.Particles) list.Add(p.Position);
        return list.ToArray();
    }

    [Fact]
    public void SameSeed_GivesTheSameBurst_AnotherSeedAnother()
    {
        Vector3[] Run(int seed)
        {
            var rt = new Runtime(seed);
            using var current = rt.MakeCurrent();
            var fx = Burst(rt, new Vector3(1, 0, 2));
            rt.AdvanceFrames(10);
            return Positions(fx);
        }

        var a = Run(7);
        Assert.Equal(30, a.Length);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Burst_StartsWhereTheEffectIs_RisesWithinTheCone_AndDiesWithinItsLifetime()
    {
        var rt = new Runtime(3);
        using var current = rt.MakeCurrent();
        var fx = Burst(rt, new Vector3(0, 1, 0));
        Assert.True(fx.IsPlaying);
        rt.Step(1f / 60f);

        Assert.Equal(30, fx.AliveCount);
        foreach (var p in fx.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // The spread is measured from straight up: cos 60° is 0.5, so with the slack Y must be
            // at least 0.45. The slack is there because one step has already changed the velocity.
            Assert.True(dir.Y >= MathF.Cos(60f * EulerMath.Deg2Rad) - 0.05f, $"{dir} is outside the cone");
            Assert.True(Vector3.Distance(p.Position, new Vector3(0, 1, 0)) < 0.2f);
        }

        // Together with the first step this is past the 1 second lifetime, so even the
        // longest-lived particle is gone.
        rt.AdvanceSeconds(1.05f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndDisablingClearsThem()
    {
        var rt = new Runtime(5);
        using var current = rt.MakeCurrent();
        var fx = Burst(rt, Vector3.Zero);
        // Must be set before the first step, when particles get their lifetime. With equal
        // lifetimes none dies early, so index 0 is the same particle in both readings.
        fx.lifetimeRandomness = 0f;
        rt.AdvanceFrames(2);
        float rising = fx.Particles[0].Velocity.Y;
        rt.AdvanceSeconds(0.5f);
        // Half a second takes 9.81 * 0.5 = 4.905 off the upward speed.
        Assert.Equal(rising - 9.81f * 0.5f, fx.Particles[0].Velocity.Y, 1);

        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }
}
