/*
 * Checks that SplashPool keeps particle effects ready under a parent object, plays them at given
 * positions and reuses them once their burst is over. Reserve makes idle copies of a template, and
 * Play takes an idle copy, makes another if all are busy, or restarts the oldest at the cap. The
 * tests read this from outside, through the parent's child count and the number of children still
 * playing. The last test runs the same steps with the effects of the shipped fighter prefabs.
 */
using System.Numerics;
using Characters.Base;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Characters;

public sealed class SplashPoolTests : GameTest
{
    /// <summary>
    /// Four particles that live exactly 0.5 s, with no randomness, so a wait of 0.6 s is sure to
    /// outlast a burst.
    /// </summary>
    private static ParticleEffect Template()
    {
        var template = SceneObject.CreateTemplate("Splash");
        var fx = template.AddComponent<ParticleEffect>();
        (fx.count, fx.lifetime, fx.lifetimeRandomness) = (4, 0.5f, 0f);
        return fx;
    }

    /// <summary>
    /// Looks at direct children only; a child without a ParticleEffect gives null, fails the
    /// pattern and is not counted.
    /// </summary>
    private static int Playing(SceneObject parent)
    {
        int n = 0;
        foreach (var child in parent.Children)
            if (child.GetComponent<ParticleEffect>() is { IsPlaying: true }) n++;
        return n;
    }

    [Fact]
    public void ReservedSplashes_WaitForADeath_AndAreReusedOnceTheirBurstHasEnded()
    {
        var parent = new SceneObject("SplashParent");
        var template = Template();
        var pool = SplashPool.Of(parent);
        Assert.Same(pool, SplashPool.Of(parent));
        pool.Reserve(template, 3);
        // Two frames pass so that a reserved copy starting by itself would show up as playing.
        Runtime.AdvanceFrames(2);
        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(0, Playing(parent));

        for (int i = 0; i < 3; i++) pool.Play(template, new Vector3(i, 0, 5));
        Assert.Equal(3, Playing(parent));
        // A fourth while the three still burst: one more is made.
        pool.Play(template, new Vector3(9, 0, 5));
        Assert.Equal(4, parent.ChildCount);
        // The particles are counted after one step of simulation; four alive matches the
        // template's count.
        Runtime.Step(1f / 60f);
        Assert.Contains(parent.Children, c => c.Placement.Position == new Vector3(9, 0, 5) && c.GetComponent<ParticleEffect>()!.AliveCount == 4);

        Runtime.AdvanceSeconds(0.6f);
        Assert.Equal(0, Playing(parent));
        // All four bursts have ended, so four plays find four idle copies and the child count
        // stays at 4.
        for (int i = 0; i < 4; i++) pool.Play(template, Vector3.Zero);
        Assert.Equal(4, parent.ChildCount);
        Assert.Equal(4, Playing(parent));
    }

    [Fact]
    public void AFullPool_CutsItsOldestSplashShortInsteadOfGrowing()
    {
        var parent = new SceneObject("SplashParent");
        var template = Template();
        var pool = SplashPool.Of(parent);
        pool.Reserve(template, SplashPool.MaxPerTemplate + 50);
        Assert.Equal(SplashPool.MaxPerTemplate, pool.CountOf(template));
        // No frame passes between the plays, so no burst can end. The ten plays past the cap must
        // therefore take over running effects, and the number playing stays at the cap.
        for (int i = 0; i < SplashPool.MaxPerTemplate + 10; i++) pool.Play(template, new Vector3(i, 0, 0));
        Assert.Equal(SplashPool.MaxPerTemplate, parent.ChildCount);
        Assert.Equal(SplashPool.MaxPerTemplate, Playing(parent));
    }

    [Theory]
    [InlineData("Prefabs/PlayerCharacter")]
    [InlineData("Prefabs/EnemyCharacter")]
    public void AShippedFighter_PopsAsItDies_FromReservedEffects_GoneWithinAFifthOfASecond(string prefab)
    {
        var library = new Throng.Engine.Content.ContentLibrary(FlowContent.Shipped(), Runtime.Layers, Throng.Game.GameAssembly.Assembly).Install(Runtime);
        var fighter = library.LoadTemplate(prefab)!.GetComponent<Character>()!;
        var splash = fighter.splashParticleSystem!;
        var pop = fighter.deathPopParticleSystem!;
        // The two effects must be separate objects, as each is reserved and counted as a template
        // of its own.
        Assert.NotSame(splash.SceneObject, pop.SceneObject);

        var parent = new SceneObject("SplashParent");
        var pool = SplashPool.Of(parent);
        pool.Reserve(splash, 8);
        pool.Reserve(pop, 8);
        Runtime.AdvanceFrames(1);
        for (int i = 0; i < 8; i++)
        {
            pool.Play(splash, new Vector3(i, 0, 0));
            pool.Play(pop, new Vector3(i, 0, 0));
        }
        // Eight deaths at once use the kept effects: nothing is made in the fight.
        Assert.Equal(16, parent.ChildCount);
        Runtime.AdvanceFrames(1);
        Assert.All(parent.Children, c => Assert.True(c.GetComponent<ParticleEffect>()!.AliveCount > 0));

        // With the frame before it, about 0.24 s have passed since the plays: the pops are over
        // while all eight splashes still run.
        Runtime.AdvanceSeconds(0.22f);
        Assert.Equal(0, CountPlaying(parent, pop.SceneObject.Name));
        Assert.Equal(8, CountPlaying(parent, splash.SceneObject.Name));
    }

    /// <summary>
    /// Copies are told apart by the template name their own name begins with, so neither template's
    /// name may be the start of the other's.
    /// </summary>
    private static int CountPlaying(SceneObject parent, string name)
    {
        int n = 0;
        foreach (var child in parent.Children)
            if (child.Name.StartsWith(name, StringComparison.Ordinal) && child.GetComponent<ParticleEffect>() is { IsPlaying: true }) n++;
        return n;
    }
}
