/*
 * Checks a camera's screen mapping against itself and against its matrices, then which camera
 * MainOf picks. World points go to pixels and depth through WorldToScreenPoint and come back
 * through ScreenPointToRay and ScreenToWorldPoint; the same points are also projected by hand
 * through the view and projection matrices. The tests make a Runtime current before calling
 * MakeCamera, since the SceneObject it creates is not handed one.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    private static readonly Vector2 Screen = new(540, 960);

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.Placement.Position = position;
        cam.Placement.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Position, Euler angles, field of view and a world point. The point must lie in front of the
    /// camera, as the round trip asserts a positive depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Views => new()
    {
        { new(0, 0, 0), new(0, 0, 0), 60f, new(1, 2, 10) },
        { new(0, 12, -14), new(36, 0, 0), 60f, new(-3, 0, 2) },
        { new(5, 3, 1), new(20, 135, 10), 40f, new(0, 0, -4) },
        { new(-2, 8, -6), new(60, -30, 0), 75f, new(1.5f, 0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WorldToScreen_ThenScreenToRay_PassesThroughThePoint(Vector3 position, Vector3 euler, float fov, Vector3 world)
    {
        using var current = new Runtime().MakeCurrent();
        var cam = MakeCamera(position, euler, fov);

        var screen = cam.WorldToScreenPoint(world, Screen);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);

        Assert.True(screen.Z > 0, "the point is in front of the camera");
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // With a direction of length one, the dot product is the distance along the ray to the
        // spot nearest the point.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen, Screen), world) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void ViewAndProjectionMatrices_GiveTheSameScreenPoint(Vector3 position, Vector3 euler, float fov, Vector3 world)
    {
        using var current = new Runtime().MakeCurrent();
        var cam = MakeCamera(position, euler, fov);

        // System.Numerics treats vectors as rows, so the view matrix stands on the left and is
        // applied first.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.GetProjectionMatrix(Screen));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // Maps -1..1 to pixels. Y is turned over because pixels count down from the top: (0, 0)
        // gives (270, 480), and a y of 1 gives 0.
        var fromMatrices = new Vector2((ndc.X + 1) / 2 * Screen.X, (1 - ndc.Y) / 2 * Screen.Y);
        var screen = cam.WorldToScreenPoint(world, Screen);

        Assert.True(Vector2.Distance(fromMatrices, new Vector2(screen.X, screen.Y)) < 0.01f);
        Assert.Equal(screen.Z, clip.W, 3);
    }

    [Fact]
    public void Screen_IsRightForPlusX_UpForPlusY_AndDepthRunsNearToFar()
    {
        using var current = new Runtime().MakeCurrent();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5), Screen);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5), Screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5), Screen);

        Assert.Equal(new Vector3(270, 480, 5), centre);
        Assert.True(right.X > 270 && right.Y == 480);
        Assert.True(up.Y < 480 && up.X == 270);

        var proj = cam.GetProjectionMatrix(Screen);
        // Depth is only comparable after the divide by W; it then runs from -1 at the near plane
        // to 1 at the far one.
        float NdcZ(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), proj); return c.Z / c.W; }
        Assert.Equal(-1f, NdcZ(cam.nearClip), 4);
        Assert.Equal(1f, NdcZ(cam.farClip), 3);
    }

    [Fact]
    public void Main_IsTheFirstEnabledCameraTaggedMainCamera()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        Assert.Null(Camera.MainOf(rt));
        var untagged = new SceneObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.MainOf(rt));
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(first, Camera.MainOf(rt));
        Assert.Null(Camera.MainOf(new Runtime()));

        // Switching off the component, and then deactivating the other camera's object, each take
        // a camera out of the search.
        first.Enabled = false;
        Assert.Same(second, Camera.MainOf(rt));
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.MainOf(rt));
        Assert.NotNull(untagged);
    }
}
