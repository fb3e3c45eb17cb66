using System.Numerics;
using Characters;
using Items;
using Throng.Engine.Content;
using Throng.Game.Tests.Obstacles;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Items;

/// <summary>A bomb throws what stands within the radius its level maker gave it, and nothing past it.</summary>
public sealed class BlastRadiusTests : HazardTest
{
    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(9f)]
    public void ABomb_ThrowsTheFightersWithinItsOwnRadius_OnlyThem(float radius)
    {
        var content = new ContentLibrary(FlowContent.Shipped(), Runtime.Layers, GameAssembly.Assembly);
        Ground();
        SplashParent();
        // One fighter a little inside the reach and one a little outside, on either side of the bomb.
        var inside = HazardCrowd("Inside", CharacterType.Enemy, 1, new Vector3(radius - 0.6f, 0f, 0f));
        var outside = HazardCrowd("Outside", CharacterType.Enemy, 1, new Vector3(-(radius + 0.6f), 0f, 0f));
        Runtime.AdvanceFrames(1);
        var bomb = Runtime.Instantiate(content.LoadTemplate("Prefabs/Items/Bomb")!, null).GetComponent<ItemExplosive>()!;
        bomb.explosionRadius = radius;
        bomb.Use();

        Assert.True(BodyOf(inside.Spawner!.Players[0]).IsDynamic, $"a fighter {radius - 0.6f} from a bomb of radius {radius} was not thrown");
        Assert.False(BodyOf(outside.Spawner!.Players[0]).IsDynamic, $"a fighter {radius + 0.6f} from a bomb of radius {radius} was thrown");
    }
}
