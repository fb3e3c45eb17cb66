/*
 * Checks which EnvironmentLook the render world shows when several are enabled, and how a look
 * turns distance into fog. Looks enter and leave the choice as they are enabled, disabled,
 * deactivated or destroyed, and the test reads the world's Environment between those changes.
 */
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class EnvironmentLookTests
{
    [Fact]
    public void TheLookShown_IsTheOneEnabledLast_AndGoingBackWhenItLeaves()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var world = RenderWorld.Of(rt);
        Assert.Null(world.Environment);

        var meadow = new SceneObject("Meadow").AddComponent<EnvironmentLook>();
        var desert = new SceneObject("Desert").AddComponent<EnvironmentLook>();
        Assert.Same(desert, world.Environment);

        // Swapping environment scenes: the new one loads, the old one goes.
        meadow.SceneObject.SetActive(false);
        // Coming back on counts as being enabled last, so the meadow now wins although it was
        // created first.
        meadow.SceneObject.SetActive(true);
        Assert.Same(meadow, world.Environment);
        rt.Destroy(meadow.SceneObject);
        rt.AdvanceFrames(1);
        Assert.Same(desert, world.Environment);
        desert.Enabled = false;
        Assert.Null(world.Environment);
    }

    /// <summary>
    /// The fog is (distance - start) / (end - start), held within 0..1: (80 - 40) / (120 - 40) =
    /// 0.5. An end at or before the start gives 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 120f, 10f, 0f)]
    [InlineData(40f, 120f, 80f, 0.5f)]
    [InlineData(40f, 120f, 500f, 1f)]
    [InlineData(50f, 50f, 500f, 0f)] // an empty range is no fog, not a wall of it
    [InlineData(60f, 20f, 500f, 0f)]
    public void Fog_GrowsLinearlyFromStartToEnd(float start, float end, float distance, float expected)
    {
        using var current = new Runtime().MakeCurrent();
        var look = new SceneObject("Look").AddComponent<EnvironmentLook>();
        look.fogStart = start;
        look.fogEnd = end;
        Assert.Equal(expected, look.FogAt(distance), 4);
    }
}
