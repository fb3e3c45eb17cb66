using System.Numerics;
using Characters;
using Items;
using Throng.Engine.Content;
using Throng.Game.Tests.Obstacles;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Items;

/// <summary>A bomb as its level maker set it: its radius, its force and lift, and the fighters' time to die once thrown.</summary>
public sealed class BlastTests : HazardTest
{
    private ItemExplosive Bomb(Vector3 at, Action<ItemExplosive>? setup = null)
    {
        var content = new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, GameAssembly.Assembly);
        var bomb = Runtime.Instantiate(content.LoadTemplate("Prefabs/Items/Bomb")!, null).GetComponent<ItemExplosive>()!;
        bomb.Placement.Position = at;
        setup?.Invoke(bomb);
        return bomb;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(9f)]
    public void ABomb_ThrowsTheFightersWithinItsOwnRadius_OnlyThem(float radius)
    {
        Ground();
        SplashParent();
        // One fighter a little inside the reach and one a little outside, on either side of the bomb.
        var inside = HazardCrowd("Inside", CharacterType.Enemy, 1, new Vector3(radius - 0.6f, 0f, 0f));
        var outside = HazardCrowd("Outside", CharacterType.Enemy, 1, new Vector3(-(radius + 0.6f), 0f, 0f));
        Runtime.AdvanceFrames(1);
        Bomb(Vector3.Zero, b => b.explosionRadius = radius).Use();

        Assert.True(BodyOf(inside.Spawner!.Players[0]).IsDynamic, $"a fighter {radius - 0.6f} from a bomb of radius {radius} was not thrown");
        Assert.False(BodyOf(outside.Spawner!.Players[0]).IsDynamic, $"a fighter {radius + 0.6f} from a bomb of radius {radius} was thrown");
    }

    [Fact]
    public void ABombsForce_SetsHowHardItThrows_AndItsLift_HowSteeply()
    {
        Ground(80f);
        SplashParent();
        // Three fighters far apart, each 2 m to the side of a bomb of its own.
        var crowds = new[] { 0f, 20f, -20f }.Select((x, i) => HazardCrowd("Crowd" + i, CharacterType.Enemy, 1, new Vector3(x + 2f, 0f, 0f))).ToArray();
        Runtime.AdvanceFrames(1);
        Bomb(new Vector3(0f, 0f, 0f)).Use();
        Bomb(new Vector3(20f, 0f, 0f), b => b.explosionForce *= 2f).Use();
        Bomb(new Vector3(-20f, 0f, 0f), b => b.upwardForce = 0f).Use();
        Runtime.AdvanceFrames(1);
        var v = crowds.Select(c => BodyOf(c.Spawner!.Players[0]).Velocity).ToArray();

        Assert.InRange(v[1].Length() / v[0].Length(), 1.8f, 2.2f);
        // With its lift the push comes from far below the bomb, so it is steep; without, it is
        // straight from the bomb, along the ground.
        Assert.True(v[0].Y > 2f * MathF.Abs(v[0].X), $"a lifted throw of {v[0]}");
        Assert.True(v[2].X > 2f * MathF.Abs(v[2].Y), $"a throw without lift of {v[2]}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void AThrownFighter_DiesItsOwnDelayAfterItCanDie(float deathDelay)
    {
        Ground();
        SplashParent();
        var crowd = HazardCrowd("Crowd", CharacterType.Enemy, 1, new Vector3(1f, 0f, 0f));
        foreach (var c in crowd.Spawner!.Players) c.GetComponent<global::Characters.Base.CharacterInteraction>()!.deathDelay = deathDelay;
        var deaths = DeathCounter(crowd);
        double start = Runtime.Time.Time;
        Bomb(Vector3.Zero).Use();

        Assert.True(Runtime.AdvanceUntil(() => deaths() == 1, maxFrames: 300));
        // It can die 0.2 s after the blast, and dies its delay after that.
        Assert.InRange(Runtime.Time.Time - start, 0.2 + deathDelay, 0.2 + deathDelay + 0.05);
    }
}
