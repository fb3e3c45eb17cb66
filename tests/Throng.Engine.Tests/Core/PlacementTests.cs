/*
 * Checks how a scene object's placement turns local position, rotation and scale into world values
 * through a chain of parents, and back. Tests that build scene objects first make a new Runtime
 * current and hold it in a using variable, so the scene must be built after that line. They then
 * change a parent, a child or the parent link and compare world values through Near. Several read
 * a value before a change as well as after it, so that a result kept from the earlier read would
 * show up as a wrong position or an unchanged Version.
 */
using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

public sealed class PlacementTests
{
    /// <summary>
    /// Compares by distance, so tol bounds the combined error of the three axes rather than each
    /// one. A NaN in either vector fails the check, because NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPosition_FollowsParentRotationAndScale()
    {
        using var current = new Runtime().MakeCurrent();
        var parent = new SceneObject("p");
        parent.Placement.Position = new Vector3(10, 0, 0);
        parent.Placement.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        // The local offset is scaled, then turned, then moved: (0, 0, 1) becomes (0, 0, 2), yaw 90
        // makes it (2, 0, 0), and the parent's position gives (12, 0, 0).
        child.Placement.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns forward (+Z) to +X.
        Near(new Vector3(12, 0, 0), child.Placement.Position);
        Near(Vector3.UnitX, child.Placement.Forward);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacementWhenAsked()
    {
        using var current = new Runtime().MakeCurrent();
        var parent = new SceneObject("p");
        parent.Placement.Position = new Vector3(1, 2, 3);
        parent.Placement.LocalEulerAngles = new Vector3(0, 45, 0);
        var child = new SceneObject("c");
        child.Placement.Position = new Vector3(5, 5, 5);
        child.SetParent(parent, keepWorldPlacement: true);
        // The world position must survive the new parent, so the local one has to change. The next
        // check sends that local value back through the parent's matrix, which proves the two
        // agree.
        Near(new Vector3(5, 5, 5), child.Placement.Position);
        Near(new Vector3(5, 5, 5), Vector3.Transform(child.Placement.LocalPosition, parent.Placement.LocalToWorld));

        // Without keeping, the local placement stays and the world one follows: out of the turned parent, somewhere else.
        var local = child.Placement.LocalPosition;
        // The local value is about (1.41, 3, 4.24): the offset (4, 3, 2) from the parent, turned
        // back by 45 degrees. With no parent it becomes the world position, about 4.2 away from
        // (5, 5, 5), well over the limit of 1 below.
        child.SetParent(null, keepWorldPlacement: false);
        Near(local, child.Placement.Position);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), child.Placement.Position) > 1f);
    }

    /// <summary>
    /// Rotations are compared instead of the angles, since different Euler triples can describe the
    /// same rotation and ToEuler may return another triple than the one passed in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(45, 90, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(EulerMath.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        using var current = new Runtime().MakeCurrent();
        var o = new SceneObject("o");
        o.Placement.Position = new Vector3(0, 5, -5);
        o.Placement.LookAt(Vector3.Zero);
        // The target lies 5 down and 5 ahead, so the pitch is exactly 45 degrees.
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), o.Placement.Forward);
        // Pitching down: the Euler X angle is positive.
        Assert.Equal(45f, o.Placement.EulerAngles.X, 2);
    }

    /// <summary>
    /// Version has to cover the whole parent chain: the leaf's number must change when an ancestor
    /// moves, even though the leaf's own local values stay the same.
    /// </summary>
    [Fact]
    public void Version_ChangesWithEveryChangeUpTheChain_AndWorldPlacementFollows()
    {
        using var current = new Runtime().MakeCurrent();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.SetParent(root, keepWorldPlacement: false);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(mid, keepWorldPlacement: false);
        var other = new SceneObject("other");
        other.Placement.Position = new Vector3(0, 5, 0);

        var seen = new HashSet<int> { leaf.Placement.Version };
        void Changed(string what)
        {
            // HashSet.Add returns false for a number already in the set, so a version must differ
            // from all those recorded before, not just from the last one. Going back to an older
            // number would fail too.
            Assert.True(seen.Add(leaf.Placement.Version), $"{what} did not change the version");
        }

        // Moves of an ancestor while the leaf has not been read in between, then after a read.
        root.Placement.Position = new Vector3(1, 0, 0);
        Changed("a move of the root");
        root.Placement.Position = new Vector3(2, 0, 0);
        Changed("a second move before any read");
        Near(new Vector3(2, 0, 0), leaf.Placement.Position);
        mid.Placement.LocalEulerAngles = new Vector3(0, 90, 0);
        Changed("a turn of the parent");
        leaf.Placement.LocalPosition = new Vector3(0, 0, 1);
        Changed("its own move");
        // The leaf's (0, 0, 1) is turned to (1, 0, 0) by its parent and added to the root's (2, 0,
        // 0).
        Near(new Vector3(3, 0, 0), leaf.Placement.Position);
        leaf.SetParent(other, keepWorldPlacement: false);
        Changed("a new parent");
        Near(new Vector3(0, 5, 1), leaf.Placement.Position);
        other.Placement.Position = new Vector3(0, 6, 0);
        Changed("a move of the new parent");
        Near(new Vector3(0, 6, 1), leaf.Placement.Position);
        int before = leaf.Placement.Version;
        // The root is no longer above the leaf, so moving it must leave the leaf's version alone.
        // This guards against a link to the old parent surviving the change.
        root.Placement.Position = new Vector3(9, 9, 9);
        Assert.Equal(before, leaf.Placement.Version);
    }

    /// <summary>
    /// World setters under a parent have to convert through the parent's inverse, so this covers
    /// that conversion as well as the rule that writing an equal value does not count as a change.
    /// </summary>
    [Fact]
    public void WorldPlacementSet_UnderAMovedParent_LandsWhereAsked_AndUnchangedSetsKeepTheVersion()
    {
        using var current = new Runtime().MakeCurrent();
        var parent = new SceneObject("p");
        parent.Placement.Position = new Vector3(1, 0, 0);
        parent.Placement.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPlacement: false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        child.Placement.SetPositionAndRotation(new Vector3(5, 0, 0), turn);
        Near(new Vector3(5, 0, 0), child.Placement.Position);

        int version = child.Placement.Version;
        // Writes back the values just read. The last write goes to the parent, whose change would
        // otherwise reach the child's version through the chain.
        child.Placement.LocalPosition = child.Placement.LocalPosition;
        child.Placement.LocalRotation = child.Placement.LocalRotation;
        child.Placement.LocalScale = child.Placement.LocalScale;
        parent.Placement.Position = parent.Placement.Position;
        Assert.Equal(version, child.Placement.Version);

        // Each parent move must give the children a fresh world-to-local.
        foreach (var to in new[] { new Vector3(2, 0, 0), new Vector3(2, 3, -4) })
        {
            // The parent is moved and turned just before the child's world position is set.
            // Converting with the inverse of the earlier parent placement would put the child
            // somewhere else.
            parent.Placement.Position = to;
            parent.Placement.Rotate(new Vector3(0, 30, 0));
            child.Placement.Position = new Vector3(5, 0, 0);
            Near(new Vector3(5, 0, 0), child.Placement.Position);
            child.Placement.SetPositionAndRotation(new Vector3(0, 1, 0), turn);
            Near(new Vector3(0, 1, 0), child.Placement.Position);
            // The world rotation must equal the one asked for, although the parent has itself
            // turned by a further 30 degrees in each pass.
            Near(Vector3.Transform(Vector3.UnitZ, turn), child.Placement.Forward);
            Near(Vector3.UnitX, parent.Placement.InverseTransformPoint(parent.Placement.TransformPoint(Vector3.UnitX)));
        }
    }

    [Fact]
    public void Grandchild_ReadBeforeAndAfterChangesAbove_FollowsEachOfThem()
    {
        using var current = new Runtime().MakeCurrent();
        var top = new SceneObject("top");
        var mid = new SceneObject("mid");
        mid.SetParent(top, keepWorldPlacement: false);
        mid.Placement.LocalPosition = new Vector3(0, 0, 1);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(mid, keepWorldPlacement: false);
        leaf.Placement.LocalPosition = new Vector3(1, 0, 0);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Placement.Position = new Vector3(0, 10, 0);
        // This read comes before the changes on purpose, so that the later checks also cover a
        // leaf whose world placement was already worked out.
        Near(new Vector3(1, 0, 1), leaf.Placement.Position);

        top.Placement.Position = new Vector3(5, 0, 0);
        Near(new Vector3(6, 0, 1), leaf.Placement.Position);
        top.Placement.LocalEulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 on the top turns the leaf's offset (1, 0, 1) into (1, 0, -1), and adding (5, 0,
        // 0) gives (6, 0, -1).
        Near(new Vector3(6, 0, -1), leaf.Placement.Position);
        Near(new Vector3(0, 0, -1), leaf.Placement.Right);
        mid.SetParent(elsewhere, keepWorldPlacement: false);
        // Keeping the local values drops the old top's move and turn: (0, 10, 0) plus mid's (0, 0,
        // 1) plus the leaf's (1, 0, 0).
        Near(new Vector3(1, 10, 1), leaf.Placement.Position);
        elsewhere.Placement.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(2, 10, 2), leaf.Placement.Position);
        // Worked backwards: (4, 10, 2) less the leaf's position (2, 10, 2) is (2, 0, 0), and the
        // inherited scale of 2 halves it to (1, 0, 0).
        Near(new Vector3(1, 0, 0), leaf.Placement.InverseTransformPoint(new Vector3(4, 10, 2)));
    }

    /// <summary>
    /// Takes the first, middle and last child away in turn, since removal from a list of children
    /// may disturb the remaining ones differently depending on the place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ChildrenLeft_AfterOneMovesAway_StillFollowTheParent(int leaving)
    {
        using var current = new Runtime().MakeCurrent();
        var parent = new SceneObject("p");
        var other = new SceneObject("o");
        var kids = new SceneObject[3];
        for (int i = 0; i < kids.Length; i++)
        {
            kids[i] = new SceneObject($"k{i}");
            kids[i].SetParent(parent, keepWorldPlacement: false);
            kids[i].Placement.LocalPosition = new Vector3(i, 0, 0);
            // Reads the world position before the parents move, so the later check covers children
            // that were already up to date once. The same is done for the leaving child under its
            // new parent.
            _ = kids[i].Placement.Position;
        }
        kids[leaving].SetParent(other, keepWorldPlacement: false);
        _ = kids[leaving].Placement.Position;

        parent.Placement.Position = new Vector3(0, 0, 10);
        other.Placement.Position = new Vector3(0, 5, 0);
        for (int i = 0; i < kids.Length; i++)
            Near(i == leaving ? new Vector3(i, 5, 0) : new Vector3(i, 0, 10), kids[i].Placement.Position);
    }
}
