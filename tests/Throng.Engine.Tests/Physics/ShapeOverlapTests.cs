using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Physics;
using static Throng.Engine.Tests.Physics.PhysicsFixture;

namespace Throng.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Shape A at the origin, shape B at (x, y, z) turned by yaw/roll degrees. Shapes: "s" sphere r 0.5,
    /// "c" capsule r 0.5 height 2 along y, "cx" the same along x, "b" unit box, "bw" box 4 x 1 x 1.
    /// </summary>
    [Theory]
    [InlineData("s", "s", 0.99f, 0, 0, 0, 0, true)]
    [InlineData("s", "s", 1.01f, 0, 0, 0, 0, false)]
    [InlineData("s", "c", 0.99f, 0, 0, 0, 0, true)]          // beside the capsule's straight part
    [InlineData("s", "c", 0, 1.49f, 0, 0, 0, true)]          // under its bottom cap
    [InlineData("s", "c", 0, 1.51f, 0, 0, 0, false)]
    [InlineData("s", "b", 0.99f, 0, 0, 0, 0, true)]          // face
    [InlineData("s", "b", 0.85f, 0.85f, 0, 0, 0, true)]      // edge: corner distance 0.495
    [InlineData("s", "b", 0.86f, 0.86f, 0, 0, 0, false)]
    [InlineData("s", "b", 1.19f, 0, 0, 45, 0, true)]         // turned box reaches 0.707 along x
    [InlineData("s", "b", 1.22f, 0, 0, 45, 0, false)]
    [InlineData("c", "c", 0.99f, 0, 0, 0, 0, true)]
    [InlineData("c", "cx", 0, 1.49f, 0, 0, 0, true)]         // cross: cap of one under the side of the other
    [InlineData("c", "cx", 0, 1.51f, 0, 0, 0, false)]
    [InlineData("c", "cx", 1.2f, 1.2f, 0, 0, 0, true)]       // ends of the segments 0.99 apart
    [InlineData("c", "cx", 1.22f, 1.22f, 0, 0, 0, false)]
    [InlineData("c", "b", 0.99f, 0, 0, 0, 0, true)]
    [InlineData("c", "b", 0, 1.49f, 0, 0, 0, true)]
    [InlineData("c", "b", 0, 1.51f, 0, 0, 0, false)]
    [InlineData("cx", "b", 0.9f, 0.9f, 0, 0, 0, true)]       // cap near a box edge
    [InlineData("cx", "b", 0.3f, 0.99f, 0, 0, 0, true)]      // side of the capsule under the box
    [InlineData("cx", "b", 0.3f, 1.01f, 0, 0, 0, false)]
    [InlineData("b", "b", 0.99f, 0, 0, 0, 0, true)]
    [InlineData("b", "b", 1.01f, 0, 0, 0, 0, false)]
    [InlineData("b", "b", 1.1f, 0, 0, 45, 0, true)]          // turned corner pokes in
    [InlineData("b", "b", 1.22f, 0, 0, 45, 0, false)]
    [InlineData("b", "b", 1.1f, 1.1f, 0, 45, 45, false)]     // only an edge axis separates them
    [InlineData("bw", "b", 2.4f, 0, 0, 0, 0, true)]
    [InlineData("bw", "b", 0, 0, 0.99f, 90, 0, true)]        // long box turned across
    public void Overlap_OfEveryPairOfShapes(string a, string b, float x, float y, float z, float yaw, float roll, bool expected)
    {
        var rt = NewRuntime();
        var ca = Make(a, Object("a", Vector3.Zero));
        var ob = Object("b", new Vector3(x, y, z));
        ob.Placement.LocalEulerAngles = new Vector3(0, yaw, roll);
        var cb = Make(b, ob);
        Assert.Equal(expected, ca.Overlaps(cb));
        Assert.Equal(expected, cb.Overlaps(ca));
        _ = rt;
    }

    [Fact]
    public void Shapes_FollowTheObjectsScaleAndRotation()
    {
        NewRuntime();
        var probe = Object("probe", new Vector3(0, 2.4f, 0)).Sphere(0.1f);

        var scaled = Object("scaled", Vector3.Zero);
        var sphere = scaled.Sphere(0.5f);
        Assert.False(sphere.Overlaps(probe));
        scaled.Placement.LocalScale = new Vector3(1, 5, 1); // the largest axis sizes the radius
        Assert.True(sphere.Overlaps(probe));

        var lying = Object("lying", Vector3.Zero);
        var capsule = lying.Capsule(0.2f, 5f, Axis.X);
        Assert.False(capsule.Overlaps(probe));
        lying.Placement.LocalEulerAngles = new Vector3(0, 0, 90); // x axis now points up
        Assert.True(capsule.Overlaps(probe));

        var parent = Object("parent", new Vector3(10, 0, 0));
        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        var box = Object("child", new Vector3(0, 1, 0), parent).Box(Vector3.One);
        box.center = new Vector3(0, 0.5f, 0);
        var b = box.Bounds;
        Assert.Equal(new Vector3(10, 3, 0), b.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(2, 2, 2), b.Size, new Vector3Comparer(1e-4f));
    }

    private static Collider Make(string kind, SceneObject o) => kind switch
    {
        "s" => o.Sphere(0.5f),
        "c" => o.Capsule(0.5f, 2f),
        "cx" => o.Capsule(0.5f, 2f, Axis.X),
        "b" => o.Box(Vector3.One),
        _ => o.Box(new Vector3(4, 1, 1)),
    };

    [Fact]
    public void CapsuleAgainstBox_DecidesAsTheExactDistanceDoes()
    {
        // The quick answers (out of reach of the grown box, an end within reach, the segment inside)
        // must never differ from the distance to the box's faces and edges.
        var random = new Random(5);
        float R(float scale) => (random.NextSingle() * 2f - 1f) * scale;
        for (int n = 0; n < 5000; n++)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(R(3f), R(3f), R(3f));
            var m = Matrix4x4.CreateFromQuaternion(turn);
            var box = WorldShape.Box(new Vector3(R(2f), R(2f), R(2f)), new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23),
                new Vector3(m.M31, m.M32, m.M33), new Vector3(0.1f + random.NextSingle(), 0.1f + random.NextSingle(), 0.1f + random.NextSingle()), out _);
            var a = new Vector3(R(3f), R(3f), R(3f));
            var b = n % 7 == 0 ? a : a + new Vector3(R(2f), R(2f), R(2f));
            float radius = random.NextSingle() * 1.2f;
            bool exact = ShapeMath.SegmentBox(box, a, b, out _, out _) <= radius * radius;
            Assert.True(exact == ShapeMath.SegmentTouchesBox(box, a, b, radius), $"case {n}: a {a}, b {b}, r {radius}");
        }
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
