using System.Numerics;
using Characters;
using Characters.Handler;
using Settings;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

/// <summary>The view takes its tilt, distance and framing point from the camera settings the level maker chose.</summary>
public sealed class CameraSettingsTests : CrowdTest
{
    [Fact]
    public void TheView_FramesTheCrowd_AsItsSettingsSay()
    {
        Ground();
        var cam = new SceneObject("Crowd Camera");
        var vcam = cam.AddComponent<VirtualCamera>();
        var body = cam.AddComponent<FramingBody>();
        var settings = new CameraSettings { cameraAngleX = 50f, initialCameraDistance = 20f, screenX = 0.3f, screenY = 0.65f };
        Crowd("Player", CharacterType.Player, 8, Vector3.Zero, extra: proto =>
        {
            var handler = proto.AddComponent<CameraHandler>();
            (handler.camSettings, handler.vCam, handler.distancePerRing) = (settings, vcam, 2f);
        });
        Runtime.AdvanceFrames(2);

        // 8 fighters stand in 3 rings: 2 m back for each.
        Assert.Equal(26f, body.cameraDistance, 3);
        Assert.Equal((0.3f, 0.65f), (body.screenX, body.screenY));
        Assert.True(Vector3.Distance(new Vector3(50, 0, 0), vcam.Placement.EulerAngles) < 1e-3f, $"tilted {vcam.Placement.EulerAngles}");
    }
}
