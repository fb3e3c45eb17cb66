/*
 * Sends taps through a real camera and ground and checks whether they move the crowd and announce
 * a point. Level builds the scene and collects the announced points in _shown, Tap aims at a world
 * point through that scene's camera, and Centre reads where the formation stands. Level must
 * therefore run before Tap, which needs the camera it stores.
 */
using System.Numerics;
using Characters;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Crowd;

public sealed class TapTests : CrowdTest
{
    private readonly List<Vector3> _shown = new();
    private Camera _camera = null!;

    private PlayerHandler Level(bool screens)
    {
        // With a UIManager in the scene, taps wait for Progress.Started; without one, only the
        // first tap is dropped.
        if (screens) new SceneObject("GameUI").AddComponent<UIManager>();
        Ground();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Placement.Position = new Vector3(0, 20, -12);
        cam.Placement.LookAt(new Vector3(0, 0, 6));
        _camera = cam.AddComponent<Camera>();
        // groundLayer is a bit mask, not a layer number: layer 3, for instance, would be given as
        // 8.
        var crowd = Crowd("Player", CharacterType.Player, 3, Vector3.Zero, extra: proto =>
            proto.AddComponent<TouchHandler>().groundLayer = 1 << GroundLayer);
        LevelEvents.OnShowTapPointAction += _shown.Add;
        Runtime.AdvanceFrames(1);
        return crowd;
    }

    private void Tap(Vector3 world) => TapGround(world, _camera);

    private static Vector3 Centre(PlayerHandler crowd) => crowd.Positions!.Placement.Position;

    [Fact]
    public void TheFirstTap_IsNeverActedOn_EvenWithoutScreens()
    {
        var crowd = Level(screens: false);
        Tap(new Vector3(2, 0, 5));
        Assert.Equal(Vector3.Zero, Centre(crowd));
        Assert.Empty(_shown);

        // The same point is tapped again, so only the tap's turn can explain the different
        // outcome.
        Tap(new Vector3(2, 0, 5));
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), Centre(crowd)) < 1e-3f);
        var shown = Assert.Single(_shown);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), shown) < 1e-3f);
    }

    [Fact]
    public void TapsBeforeTheStart_AreCountedAndIgnored_AndAfterTheEndIgnored()
    {
        var crowd = Level(screens: true);
        Tap(new Vector3(1, 0, 4));
        Tap(new Vector3(1, 0, 4));
        Assert.Equal(Vector3.Zero, Centre(crowd));
        Assert.Equal(2, crowd.GetComponent<TouchHandler>()!.TapCount);

        // Two taps have been counted by now, so the next is the third and cannot be dropped as a
        // first tap.
        ProgressionEvents.SetProgress(Progress.Started);
        Tap(new Vector3(-2, 0, 6));
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 6), Centre(crowd)) < 1e-3f);

        ProgressionEvents.SetProgress(Progress.Completed);
        Tap(new Vector3(3, 0, 3));
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 6), Centre(crowd)) < 1e-3f);
        // Of the four taps only the one made during play was announced.
        Assert.Single(_shown);
    }

    [Fact]
    public void ARay_ThroughOtherLayers_StillFindsTheGround_AndOneMissingItDoesNothing()
    {
        var crowd = Level(screens: false);
        var crate = new SceneObject("Crate");
        crate.Placement.Position = new Vector3(0, 3, 5);
        crate.Placement.LocalScale = new Vector3(3, 3, 3);
        crate.AddComponent<BoxCollider>();
        // This tap is used up as the ignored first one; the next has to get past the crate, which
        // is not given the ground layer.
        Tap(new Vector3(0, 0, 5));

        Tap(new Vector3(0, 0, 5));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), Centre(crowd)) < 1e-3f);

        Tap(new Vector3(0, 0, 200)); // past the ground's end and beyond the ray's reach
        Assert.Single(_shown);
    }

    [Fact]
    public void TheTappedHeight_ReachesTheAnnouncement_NotTheCrowd()
    {
        var crowd = Level(screens: false);
        // The step is on the ground layer, so the ray stops on its top at 1 + 0.5 = 1.5. That
        // height must show in the announced point while the crowd's centre stays at 0.
        var step = new SceneObject("Step") { Layer = GroundLayer };
        step.Placement.Position = new Vector3(4, 1, 6);
        step.AddComponent<BoxCollider>();
        Tap(new Vector3(4, 1.5f, 6));
        Tap(new Vector3(4, 1.5f, 6));
        var shown = Assert.Single(_shown);
        Assert.InRange(shown.Y, 1.49f, 1.51f);
        Assert.Equal(0f, Centre(crowd).Y);
    }
}
