/*
 * Checks how virtual cameras drive the main camera: framing a followed target, damping, priority
 * and a missing target. Make builds a scene with one main camera, one virtual camera with a
 * FramingBody, and a target for it to follow. A test changes these, steps the runtime so that the
 * rig is applied, and then reads the main camera. Projecting the target through that camera turns
 * the framing settings into numbers that can be compared.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class CameraRigTests
{
    /// <summary>
    /// Handles to what Make created, so a test can move the target or change the rig between steps.
    /// </summary>
    private sealed record Rig(Runtime Runtime, Camera Main, VirtualCamera Virtual, FramingBody Body, SceneObject Target);

    private static Rig Make(float screenX, float screenY, float damping)
    {
        var rt = new Runtime();
        rt.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = new SceneObject("Fighter");
        target.Placement.Position = new Vector3(2, 0, 5);
        var vcamObject = new SceneObject("CM vcam");
        vcamObject.Placement.EulerAngles = new Vector3(36, 0, 0);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        var body = vcamObject.AddComponent<FramingBody>();
        body.cameraDistance = 14f;
        body.screenX = screenX;
        body.screenY = screenY;
        // With 0 the framing is reached in a single step; with 1 the camera lags behind a moving
        // target.
        body.xDamping = body.yDamping = body.zDamping = damping;
        vcam.Follow = target;
        return new Rig(rt, main, vcam, body, target);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.8f, 0.25f)]
    public void FramingBody_PutsTheTargetAtTheScreenPoint_AtTheDistance(float screenX, float screenY)
    {
        var rig = Make(screenX, screenY, damping: 0f);
        var size = ScreenMetrics.Of(rig.Runtime).Size;
        rig.Runtime.Step(1f / 60f);

        var seen = rig.Main.WorldToScreenPoint(rig.Target.Placement.Position, size);
        // The screen point is a fraction of the size, from the left and from the top: 0.3 and 0.7
        // on a 1000 by 2000 screen would be pixel (300, 1400).
        Assert.Equal(screenX * size.X, seen.X, 2);
        Assert.Equal(screenY * size.Y, seen.Y, 2);
        // Z is depth along the view direction, so cameraDistance is not the straight line to a
        // target that is off centre.
        Assert.Equal(14f, seen.Z, 3);
        Assert.Equal(36f, rig.Main.Placement.EulerAngles.X, 2);

        // The target moves and the distance grows: with no damping the next frame frames it again.
        rig.Target.Placement.Position += new Vector3(-4, 0, 9);
        rig.Body.cameraDistance = 16f;
        rig.Runtime.Step(1f / 60f);
        seen = rig.Main.WorldToScreenPoint(rig.Target.Placement.Position, size);
        Assert.Equal(screenX * size.X, seen.X, 2);
        Assert.Equal(screenY * size.Y, seen.Y, 2);
        Assert.Equal(16f, seen.Z, 3);
    }

    [Fact]
    public void Damping_SnapsWhenGoingLive_ThenCatchesUpOverTime()
    {
        var rig = Make(0.5f, 0.5f, damping: 1f);
        rig.Runtime.Step(1f / 60f);
        var framed = rig.Main.Placement.Position;
        // The first step reaches the full distance despite the damping, as there is no earlier
        // framing to lag behind.
        Assert.Equal(14f, rig.Main.WorldToScreenPoint(rig.Target.Placement.Position, ScreenMetrics.Reference).Z, 3);

        rig.Target.Placement.Position += new Vector3(0, 0, 10);
        rig.Runtime.Step(1f / 60f);
        float moved = Vector3.Distance(framed, rig.Main.Placement.Position);
        // After one frame the camera has covered between 0.1 and 2 of the 10 units: it follows,
        // but does not snap.
        Assert.InRange(moved, 0.1f, 2f);

        rig.Runtime.AdvanceSeconds(1.5f);
        // The angles do not change, so the camera must end up shifted by the same 10 units as the
        // target.
        Assert.Equal(10f, Vector3.Distance(framed, rig.Main.Placement.Position), 1);
    }

    [Fact]
    public void HighestPriorityIsLive_AndTheNextTakesOverWhenItIsDisabled()
    {
        var rig = Make(0.5f, 0.5f, damping: 0f);
        var other = new SceneObject("Overview");
        other.Placement.Position = new Vector3(0, 30, -30);
        other.Placement.EulerAngles = new Vector3(45, 0, 0);
        var overview = other.AddComponent<VirtualCamera>();
        // Above the priority Make leaves on its own virtual camera, which therefore has to give
        // way.
        overview.priority = 20;
        overview.fieldOfView = 40f;
        rig.Runtime.Step(1f / 60f);

        Assert.True(overview.IsLive);
        // No body: the camera stays where it was put.
        Assert.Equal(new Vector3(0, 30, -30), rig.Main.Placement.Position);
        // The field of view is handed over along with the placement.
        Assert.Equal(40f, rig.Main.fieldOfView);

        overview.Enabled = false;
        rig.Runtime.Step(1f / 60f);
        Assert.True(rig.Virtual.IsLive);
        Assert.Equal(14f, rig.Main.WorldToScreenPoint(rig.Target.Placement.Position, ScreenMetrics.Reference).Z, 3);
    }

    [Fact]
    public void WithoutTarget_OrWithADestroyedOne_TheVirtualCameraStays()
    {
        var rig = Make(0.5f, 0.5f, damping: 0f);
        rig.Virtual.Placement.Position = new Vector3(1, 2, 3);
        // The FramingBody is still attached, but without a target it must leave the position
        // alone.
        rig.Virtual.Follow = null;
        rig.Runtime.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 2, 3), rig.Main.Placement.Position);

        var gone = new SceneObject("Gone");
        rig.Virtual.Follow = gone;
        // Follow still refers to the destroyed object, which has to count as no target. The error
        // count shows that the step logged no error over it.
        rig.Runtime.Destroy(gone);
        rig.Runtime.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 2, 3), rig.Main.Placement.Position);
        Assert.Equal(0, rig.Runtime.Logger.ErrorCount);
    }
}
