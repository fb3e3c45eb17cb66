/*
 * Checks the hexagonal formation, first as plain arithmetic in Formation and then as the slot
 * table of a PositionHandler. Slot 0 is the centre, and each ring around it starts on the +X side
 * and adds six more slots than the ring before. The handler sizes its table by the rings its
 * maxCap needs and adds the centre's current position to each offset. The Handler helper makes
 * such a component with given fields.
 */
using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Game.Tests.Support;
using Utilities.Helpers;

namespace Throng.Game.Tests.Crowd;

public sealed class FormationTests : GameTest
{
    /// <summary>
    /// The height of an equilateral triangle with side 1. It places the neighbours at 60 degrees:
    /// (0.5, H) has length 1, as (1, 0) has.
    /// </summary>
    private static readonly float H = MathF.Sqrt(3f) / 2f;

    // Offsets from the centre in units of spacing, in slot order: the centre, ring 1, ring 2.
    private static readonly Vector2[] WorkedExample =
    [
        new(0, 0),
        new(1, 0), new(0.5f, H), new(-0.5f, H), new(-1, 0), new(-0.5f, -H), new(0.5f, -H),
        new(2, 0), new(1.5f, H), new(1, 2 * H), new(0, 2 * H), new(-1, 2 * H), new(-1.5f, H),
        new(-2, 0), new(-1.5f, -H), new(-1, -2 * H), new(0, -2 * H), new(1, -2 * H), new(1.5f, -H),
    ];

    /// <summary>
    /// The centre counts as a ring only once there are others, so 1 fighter gives 0 and 2 give 2.
    /// Full formations hold 1, 7, 19, 37 and 61. For 1000, 17 outer rings hold 919 and 18 hold
    /// 1027, so with the centre that makes 19.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(19, 3)]
    [InlineData(20, 4)]
    [InlineData(37, 4)]
    [InlineData(38, 5)]
    [InlineData(61, 5)]
    [InlineData(1000, 19)]
    [InlineData(-5, 0)]
    public void RingCount_FollowsTheRingCapacities(int fighters, int rings) => Assert.Equal(rings, Formation.RingCount(fighters));

    [Fact]
    public void HexFormationPositions_WalksEachRingFromPlusX_InTheWorkedOrder()
    {
        var centre = new Vector3(3, 1.5f, -2);
        const float spacing = 0.8f;
        // The second argument is a number of rings with the centre included: none or fewer gives
        // no points, 1 the centre alone, 2 gives 7 and 3 gives 19.
        Assert.Empty(Formation.HexFormationPositions(centre, 0, spacing));
        Assert.Empty(Formation.HexFormationPositions(centre, -1, spacing));
        Assert.Equal([centre], Formation.HexFormationPositions(centre, 1, spacing));
        Assert.Equal(19, Formation.HexFormationPositions(centre, 3, spacing).Count);

        var points = Formation.HexFormationPositions(centre, 3, spacing);
        for (int i = 0; i < WorkedExample.Length; i++)
        {
            var expected = centre + new Vector3(WorkedExample[i].X, 0, WorkedExample[i].Y) * spacing;
            Assert.True(Vector3.Distance(expected, points[i]) < 1e-5f, $"slot {i}: expected {expected}, got {points[i]}");
            Assert.Equal(centre.Y, points[i].Y);
        }
        Assert.Equal(7, Formation.HexFormationPositions(centre, 2, spacing).Count);
    }

    /// <summary>
    /// Capacity is rounded up to whole rings, so 8 gets 19 slots. A capacity of 1 needs 0 rings and
    /// has no slot at all.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 7)]
    [InlineData(7, 7)]
    [InlineData(8, 19)]
    [InlineData(1000, 1027)]
    public void SlotTable_IsSizedByTheRingsOfItsCapacity(int maxCap, int slots) => Assert.Equal(slots, Handler(maxCap, 1f).SlotCount);

    [Fact]
    public void PositionAt_FollowsTheCentre_AndIgnoresItsTurn()
    {
        var handler = Handler(19, 0.5f, at: new Vector3(1, 0, 1));
        // ToList works the positions out now; a lazy query would run after the move and compare
        // the new positions with themselves.
        var before = Enumerable.Range(0, 19).Select(handler.PositionAt).ToList();
        Assert.Equal(new Vector3(1, 0, 1) + new Vector3(0.5f, 0, 0), before[1]);

        handler.Placement.Position += new Vector3(2, 0, -3);
        // The turn of 70 degrees must leave no trace: each slot shifts by the move alone.
        handler.Placement.LocalEulerAngles = new Vector3(0, 70, 0);
        for (int i = 0; i < 19; i++) Assert.Equal(before[i] + new Vector3(2, 0, -3), handler.PositionAt(i));
    }

    [Fact]
    public void ZeroSpacing_PutsEverySlotOnTheCentre()
    {
        var handler = Handler(7, 0f, at: new Vector3(4, 0, 4));
        for (int i = 0; i < 7; i++) Assert.Equal(new Vector3(4, 0, 4), handler.PositionAt(i));
    }

    /// <summary>
    /// Valid indices run from 0 to SlotCount - 1. With a capacity of 1 the table is empty, so even
    /// index 0 fails.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(7, -1)]
    [InlineData(1, 0)]
    public void PositionAt_OutsideTheTable_FailsWithItsIndex(int maxCap, int index)
    {
        var handler = Handler(maxCap, 1f);
        var error = Assert.Throws<IndexOutOfRangeException>(() => handler.PositionAt(index));
        Assert.Equal($"Position index invalid at {index}", error.Message);
    }

    // The table is built when the component is created, from the fields it has then (as content sets them).
    private PositionHandler Handler(int maxCap, float spacing, Vector3 at = default)
    {
        var crowd = new SceneObject("Crowd");
        crowd.Placement.Position = at;
        var proto = new SceneObject("Positions");
        // The model is inactive while its fields are set, and so is its copy until
        // SetActive(true), so the table sees the wanted capacity and spacing.
        proto.SetActive(false);
        var p = proto.AddComponent<PositionHandler>();
        (p.maxCap, p.spacing) = (maxCap, spacing);
        var copy = Runtime.Instantiate(proto, crowd);
        copy.SetActive(true);
        return copy.GetComponent<PositionHandler>()!;
    }
}
