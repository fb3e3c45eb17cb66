/*
 * Checks the surface that NavigationWorld builds from ground blocks and carvers: its area, holes,
 * heights and nearest points, and when it is rebuilt. Levels are made through NavFixture, and
 * NavFixture.Built forces a rebuild at once, while the carver test lets frames run so that the
 * rebuild comes from the runtime. Expected areas start from the bare 171 and lose the part of each
 * grown footprint that lies on the shrunken ground.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    // Two blocks make 20 x 10; shrunk by 0.5 that is 19 x 9 = 171. A wall carves its footprint grown by 0.5.
    [Theory]
    [InlineData("no wall", 0f, 0f, 0f, 0f, 171f, 0)]
    [InlineData("wall inside: a hole", 0f, 0f, 2f, 1f, 165f, 1)]
    [InlineData("wall across: two pieces", 5f, 0f, 1f, 12f, 153f, 0)]
    [InlineData("wall on the edge: a notch", 0f, 5f, 2f, 2f, 168f, 0)]
    // A 24-gon round a circle of radius 1, grown by 0.5: 24 tan(pi/24) 1.5^2 = 7.109.
    [InlineData("pillar: a round hole", 10f, 0f, -1f, 0f, 163.891f, 1)]
    public void TwoBlocksMinusAWall_AreaAndHoles(string label, float wx, float wz, float sx, float sz, float area, int holes)
    {
        // Worked areas: the 2 x 1 wall grows to 3 x 2 and takes 6; the wall across takes 2 x 9 =
        // 18; the one on the edge covers z from 3.5 but the surface stops at 4.5, so it takes 3 x
        // 1 = 3.
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        if (sx > 0) NavFixture.Wall(new Vector3(wx, 0, wz), sx, sz);
        // A negative sx marks the pillar row and carries its radius, here 1; zero means no carver.
        if (sx < 0)
        {
            var pillar = NavFixture.Wall(new Vector3(wx, 0, wz), 0, 0);
            pillar.shape = NavCarverShape.Circle;
            pillar.radius = -sx;
        }
        var surface = NavFixture.Built(rt);
        Assert.True(MathF.Abs(surface.Area - area) < 0.01f, $"{label}: area {surface.Area}, expected {area}");
        Assert.Equal(holes, surface.HoleCount);
        // The row without a wall is let off by sx != 0, since its point (0, 0) is open ground.
        Assert.False(surface.Contains(new Vector3(wx, 0, wz)) && sx != 0, label);
        // The shrunken edge lies at -4.5, so these two points test it from 0.1 on either side.
        Assert.True(surface.Contains(new Vector3(-4.4f, 0, -4.4f)), label);
        Assert.False(surface.Contains(new Vector3(-4.6f, 0, 0)), label);
    }

    [Fact]
    public void PiecesOfTwoHeights_GiveTheirTopsAndConnect()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.Ground(new Vector3(0, 0, 0), 10, 10);
        NavFixture.Ground(new Vector3(10, 1.5f, 0), 10, 10);
        var surface = NavFixture.Built(rt);
        // The heights asked with, 7 and -3, are far from the tops, so the answer must depend on x
        // and z alone.
        Assert.True(surface.TryGetHeight(new Vector3(0, 7, 0), out float low));
        Assert.True(surface.TryGetHeight(new Vector3(12, -3, 1), out float high));
        Assert.Equal(0f, low);
        Assert.Equal(1.5f, high);

        var path = new NavPath();
        Assert.True(NavigationWorld.Of(rt).CalculatePath(new Vector3(-3, 0, 2), new Vector3(13, 0, -2), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The end was given at height 0, yet the last corner takes the height of the upper block.
        Assert.Equal(1.5f, path.Corners[^1].Y);
    }

    [Fact]
    public void NearestPoint_FindsTheEdgeWithinReachOnly()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        var surface = NavFixture.Built(rt);
        // The edge at 14.5 is 5.5 away from x = 20, inside a reach of 10 but outside a reach of 5.
        Assert.True(surface.NearestPoint(new Vector3(20, 3, 0), 10f, out var near));
        Assert.True(MathF.Abs(near.X - 14.5f) < 0.01f && MathF.Abs(near.Z) < 0.01f && near.Y == 0, $"{near}");
        Assert.False(surface.NearestPoint(new Vector3(20, 0, 0), 5f, out _));
    }

    [Fact]
    public void ChangedCarver_RebuildsTheSurfaceAtTheNavigationPhase()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        rt.AdvanceFrames(1);
        var world = NavigationWorld.Of(rt);
        int version = world.SurfaceVersion;
        Assert.Equal(171f, world.Surface.Area, 2);

        var wall = NavFixture.Wall(new Vector3(0, 0, 0), 2, 1);
        // Adding a carver does not rebuild at once; the surface stays as it was until the next
        // frame runs.
        Assert.Equal(version, world.SurfaceVersion);
        rt.AdvanceFrames(1);
        Assert.Equal(version + 1, world.SurfaceVersion);
        Assert.Equal(165f, world.Surface.Area, 2);

        // Frames without a change must not rebuild, or the version would climb past one.
        rt.AdvanceFrames(3);
        Assert.Equal(version + 1, world.SurfaceVersion);

        wall.Placement.Position = new Vector3(0, 0, 5); // now a notch on the edge
        rt.AdvanceFrames(1);
        Assert.Equal(169.5f, world.Surface.Area, 2); // 3 x 0.5 notch

        wall.Enabled = false;
        rt.AdvanceFrames(1);
        Assert.Equal(171f, world.Surface.Area, 2);
        // One rebuild each for adding, moving and disabling the wall; several changes were never
        // made within one frame here.
        Assert.Equal(version + 3, world.SurfaceVersion);
    }

    [Fact]
    public void NoGround_GivesAnEmptySurfaceAndInvalidPaths()
    {
        var rt = NavFixture.NewRuntime();
        var surface = NavFixture.Built(rt);
        Assert.True(surface.IsEmpty);
        var path = new NavPath();
        Assert.False(NavigationWorld.Of(rt).CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }
}
