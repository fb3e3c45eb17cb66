/*
 * Asks NavigationWorld.CalculatePath for routes over small levels and checks the status, corners
 * and length it writes into the NavPath passed in. Levels come from NavFixture, with ground and
 * walls placed so that the expected corners can be worked out by hand. A partial path still
 * returns true and ends at the nearest reachable point; a start off the surface returns false and
 * leaves no corners.
 */
using System.Numerics;
using Throng.Engine.Navigation;

namespace Throng.Engine.Tests.Navigation;

public sealed class NavPathTests
{
    // Two blocks (x -5..15, z -5..5) with a wall at x = 5 from z = -5 to z = 3: the way round is the gap at z > 3.
    private static NavigationWorld WalledLevel()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        // The wall really reaches z = -6, past the ground's edge, so there is no way round on that
        // side. Grown by the agent radius it fills x 4 to 6 up to z = 3.5, and the surface ends at
        // z = 4.5, which leaves a gap one unit wide.
        NavFixture.Wall(new Vector3(5, 0, -1.5f), 1, 9);
        var world = NavigationWorld.Of(rt);
        world.Rebuild();
        return world;
    }

    [Fact]
    public void FreeLine_IsStraightWithoutASearch()
    {
        var world = WalledLevel();
        long searches = world.SearchCount;
        var path = new NavPath();
        Assert.True(world.CalculatePath(new Vector3(-3, 0, -3), new Vector3(3, 0, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(3, 0, 2), path.Corners[1]);
        Assert.Equal(searches, world.SearchCount);
    }

    [Fact]
    public void BlockedLine_GoesRoundTheWallOnTheSurface()
    {
        var world = WalledLevel();
        long searches = world.SearchCount;
        var path = new NavPath();
        var start = new Vector3(0, 0, -3);
        var end = new Vector3(10, 0, -3);
        Assert.True(world.CalculatePath(start, end, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(searches + 1, world.SearchCount);
        var c = path.Corners;
        Assert.Equal(start, c[0]);
        Assert.Equal(end, c[^1]);
        // Round the wall's end: two corners at its grown corners (x 4 and 6, z 3.5).
        Assert.Equal(4, c.Length);
        Assert.True(MathF.Abs(c[1].X - 4f) < 0.01f && MathF.Abs(c[1].Z - 3.5f) < 0.01f, $"{c[1]}");
        Assert.True(MathF.Abs(c[2].X - 6f) < 0.01f && MathF.Abs(c[2].Z - 3.5f) < 0.01f, $"{c[2]}");
        // Corners lie exactly on the surface's edge, so each leg is shortened by a thousandth at
        // both ends to keep rounding there from failing the check.
        for (int i = 1; i < c.Length; i++)
            Assert.True(world.Surface.IsStraightWalkable(c[i - 1] + (c[i] - c[i - 1]) * 1e-3f, c[i] - (c[i] - c[i - 1]) * 1e-3f), $"leg {i}");
        // The outer legs each span 4 in x and 6.5 in z, about 7.63 long, and the leg past the
        // wall's end is 2, which gives about 17.26.
        Assert.Equal(2 * MathF.Sqrt(16 + 6.5f * 6.5f) + 2, path.Length, 2);
    }

    /// <summary>
    /// The ground's edge at 15 less the radius gives 14.5. From x = 5.2 the carved wall's side at 6
    /// is 0.8 away and the one at 4 is 1.2 away, so 6 is nearest.
    /// </summary>
    [Theory]
    [InlineData("beyond the ground", 30f, 0f, 14.5f, 0f)]
    [InlineData("inside the wall", 5.2f, -2f, 6f, -2f)]
    public void EndOffTheSurface_GivesAPartialPathToTheNearestPoint(string label, float ex, float ez, float nx, float nz)
    {
        var world = WalledLevel();
        var path = new NavPath();
        // For the wall case the start is on the same side as the expected end point, so the path
        // needs no way round.
        var start = label == "inside the wall" ? new Vector3(12, 0, -2) : new Vector3(0, 0, 0);
        Assert.True(world.CalculatePath(start, new Vector3(ex, 0, ez), path), label);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var last = path.Corners[^1];
        Assert.True(MathF.Abs(last.X - nx) < 0.01f && MathF.Abs(last.Z - nz) < 0.01f, $"{label}: {last}");
    }

    [Fact]
    public void EndOnAPieceOutOfReach_GivesAPartialPathToTheNearestReachablePoint()
    {
        var rt = NavFixture.NewRuntime(0.5f);
        NavFixture.TwoBlocks();
        NavFixture.Wall(new Vector3(5, 0, 0), 1, 12);
        var world = NavigationWorld.Of(rt);
        var path = new NavPath();
        // Rebuild is not called first, so this passes only if CalculatePath itself sees to an
        // up-to-date surface.
        Assert.True(world.CalculatePath(new Vector3(0, 0, 1), new Vector3(10, 0, 1), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var last = path.Corners[^1];
        Assert.True(MathF.Abs(last.X - 4f) < 0.01f && MathF.Abs(last.Z - 1f) < 0.01f, $"{last}");
    }

    [Fact]
    public void StartOffTheSurface_GivesAnInvalidPath()
    {
        var world = WalledLevel();
        var path = new NavPath();
        Assert.False(world.CalculatePath(new Vector3(30, 0, 0), new Vector3(0, 0, 0), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }
}
