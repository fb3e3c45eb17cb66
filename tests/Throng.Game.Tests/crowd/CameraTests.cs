/*
 * Checks how the camera follows a player crowd and draws back as the crowd grows. Level builds the
 * ground, a virtual camera with one of two body kinds, and a crowd whose template carries the
 * CameraHandler, then runs two frames so the first view is set. The distance is 12 plus
 * distancePerRing for each ring of the formation, with a lone fighter counting as no ring. The
 * tests read the result from the shared _vcam field, which Level must fill first.
 */
using System.Numerics;
using Characters;
using Characters.Handler;
using Settings;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Crowd;

public sealed class CameraTests : CrowdTest
{
    private VirtualCamera _vcam = null!;

    private PlayerHandler Level(int count, float distancePerRing = 1f, bool framing = true, bool settings = true)
    {
        Ground();
        var cam = new SceneObject("Crowd Camera");
        _vcam = cam.AddComponent<VirtualCamera>();
        if (framing) cam.AddComponent<FramingBody>();
        else cam.AddComponent<OffsetBody>();
        var crowd = Crowd("Player", CharacterType.Player, count, Vector3.Zero, extra: proto =>
        {
            var handler = proto.AddComponent<CameraHandler>();
            handler.camSettings = settings ? new CameraSettings() : null;
            handler.vCam = _vcam;
            handler.distancePerRing = distancePerRing;
        });
        Runtime.AdvanceFrames(2);
        return crowd;
    }

    /// <summary>
    /// Valid only after Level with framing on; with an OffsetBody the cast throws.
    /// </summary>
    private float Distance => ((FramingBody)_vcam.Body!).cameraDistance;

    /// <summary>
    /// The steps fall where a ring is full. Two to seven fighters make 2 rings, 12 + 2 = 14; the
    /// eighth opens a third, giving 15, and the twentieth a fourth, giving 16.
    /// </summary>
    [Theory]
    [InlineData(1, 12f)]
    [InlineData(2, 14f)]
    [InlineData(7, 14f)]
    [InlineData(8, 15f)]
    [InlineData(19, 15f)]
    [InlineData(20, 16f)]
    public void TheDistance_FollowsTheCrowdsRings(int count, float distance)
    {
        var crowd = Level(count);
        Assert.Equal(distance, Distance);
        var body = (FramingBody)_vcam.Body!;
        Assert.Equal((0.5f, 0.5f), (body.screenX, body.screenY));
        Assert.Same(crowd.Spawner!.Players[0].SceneObject, _vcam.Follow);
        Assert.True(Vector3.Distance(new Vector3(36, 0, 0), _vcam.Placement.EulerAngles) < 1e-3f);
    }

    // The same steps on past the table, up to the largest crowds the levels reach (2150 in the last one).
    [Theory]
    [InlineData(1027, 31f)]
    [InlineData(1028, 32f)]
    [InlineData(2150, 40f)]
    [InlineData(3000, 45f)]
    public void BigCrowds_PullTheCameraBackOneStepPerRing(int count, float distance)
    {
        var crowd = Level(3);
        var handler = crowd.GetComponent<CameraHandler>()!;
        // The count is passed in directly, so three fighters can stand in for thousands. 1027 fill
        // 19 rings, 12 + 19 = 31, and one more opens the twentieth.
        handler.SetCamPosition(crowd.Spawner!.Players[0].SceneObject, count);
        Assert.Equal(distance, Distance);
    }

    [Fact]
    public void NoDistancePerRing_KeepsTheFirstDistance()
    {
        // Nineteen fighters make 3 rings, but 12 + 3 * 0 is still 12.
        Level(19, distancePerRing: 0f);
        Assert.Equal(12f, Distance);
    }

    [Fact]
    public void AnotherKindOfBody_GetsTheAngleButNoDistance()
    {
        Level(8, framing: false);
        Assert.IsType<OffsetBody>(_vcam.Body);
        Assert.True(Vector3.Distance(new Vector3(36, 0, 0), _vcam.Placement.EulerAngles) < 1e-3f);
    }

    [Fact]
    public void WithoutSettings_EachCallWarns_AndTheViewStillFollows()
    {
        var crowd = Level(3, settings: false);
        var warnings = Journal.Logs("warning").ToList();
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Equal("Camera Settings/Virtual Camera are not attached in the inspector", w));
        Assert.Same(crowd.Spawner!.Players[0].SceneObject, _vcam.Follow);
    }

    [Fact]
    public void TheCamera_IsToldOnlyWhenTheCountChanges()
    {
        var crowd = Level(3);
        // Clearing Follow turns it into a marker: it stays null until the handler sets the camera
        // again.
        _vcam.Follow = null;
        Runtime.AdvanceFrames(3);
        Assert.Null(_vcam.Follow);

        // Fetched before the hit, because the list closes up when its first fighter dies.
        var second = crowd.Spawner!.Players[1];
        crowd.Spawner.Players[0].OnHit(false);
        Runtime.AdvanceFrames(1);
        Assert.Same(second.SceneObject, _vcam.Follow);
        Assert.Equal(14f, Distance);

        _vcam.Follow = null;
        // OnHit removes fighters from the list, so the loop runs over a copy.
        foreach (var c in crowd.Spawner.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceFrames(2);
        // The count did change, to zero, but nobody is left to follow and the cleared value stays.
        Assert.Null(_vcam.Follow);
    }
}
