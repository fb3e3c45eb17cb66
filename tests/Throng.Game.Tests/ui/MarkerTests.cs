/*
 * Covers three markers tied to the crowds: the start banner that moves out of their way, the
 * counter over a crowd, and the marker at a tapped point. The first two need a tagged main camera,
 * since crowds stand in the world and are compared with or shown on the screen. Each test changes
 * the crowd or raises a LevelEvents call, advances some frames, and reads the result from the
 * components. The Pointer helper builds the tap marker the way a prefab is used.
 */
using System.Numerics;
using Characters;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI.Animation;
using UI.Characters;

namespace Throng.Game.Tests.UI;

public sealed class MarkerTests : CrowdTest
{
    [Fact]
    public void TheStartBanner_LeavesThePlaceWhereItWouldCoverACrowd()
    {
        Ground();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Throng.Engine.Rendering.Camera>();
        // The camera sits eight up and ten back, tilted down by 0.6 radians, so the crowd at z 14
        // appears high on the screen, behind the banner's first place.
        camera.Placement.SetPositionAndRotation(new Vector3(0, 8, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f));
        Crowd("Far", CharacterType.Enemy, 6, new Vector3(0, 0, 14));
        var screen = new SceneObject("Start");
        screen.AddComponent<Canvas>();
        var banner = Child(screen, "Banner");
        var rect = banner.AddComponent<UiRect>();
        (rect.anchorMin, rect.anchorMax, rect.pivot, rect.size) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(300, 420));
        var clear = banner.AddComponent<global::UI.ClearOfCrowds>();
        // Places are listed by preference. Hanging from the top edge, the 420 tall banner covers
        // 10 to 430 pixels down in the first and starts at 530 in the second.
        clear.places.AddRange([new Vector2(0, -10), new Vector2(0, -530)]);
        Runtime.AdvanceFrames(3);
        Assert.Equal(new Vector2(0, -530), rect.anchoredPosition);

        // With the crowd gone the banner goes back where it was designed to be.
        foreach (var h in Runtime.FindAll<global::Characters.Handler.PlayerHandler>())
            foreach (var c in h.Spawner!.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceFrames(3);
        Assert.Equal(new Vector2(0, -10), rect.anchoredPosition);

        // A crowd that comes in place of one that went is seen too (the level built again, say).
        foreach (var h in Runtime.FindAll<global::Characters.Handler.PlayerHandler>()) Runtime.DestroyNow(h.SceneObject);
        Crowd("Again", CharacterType.Enemy, 6, new Vector3(0, 0, 14));
        Runtime.AdvanceFrames(3);
        Assert.Equal(new Vector2(0, -530), rect.anchoredPosition);
    }

    [Fact]
    public void TheCounter_ShowsTheLivingCount_AndVanishesAtZero()
    {
        Ground();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Throng.Engine.Rendering.Camera>();
        camera.Placement.SetPositionAndRotation(new Vector3(0, 8, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f));
        // The counter is added to the prototype, so the crowd made from it carries its own copy,
        // looked up below by the path Follower/Counter.
        var crowd = Crowd("Player", CharacterType.Player, 3, Vector3.Zero, extra: proto =>
        {
            var counter = Child(proto.Find("Follower")!, "Counter");
            counter.Placement.LocalPosition = new Vector3(0, 2, 0);
            counter.AddComponent<Canvas>();
            var badge = Child(counter, "Badge").AddComponent<UiRect>();
            Child(badge.SceneObject, "Number").AddComponent<UiText>();
            counter.AddComponent<CharacterCounter>().badge = badge;
        });
        Runtime.AdvanceFrames(2);
        var counterObject = crowd.SceneObject.Find("Follower/Counter")!;
        var counter = counterObject.GetComponent<CharacterCounter>()!;
        Assert.Equal("3", counterObject.Find("Badge/Number")!.GetComponent<UiText>()!.text);
        Assert.True(counter.IsShown);
        Assert.True(counterObject.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(CounterBoard.PlayerHeight, counter.Box.H);

        // Killing all three members takes the count to zero without destroying the crowd itself.
        foreach (var c in crowd.Spawner!.Players.ToList()) c.OnHit(false);
        Runtime.AdvanceFrames(2);
        Assert.False(counter.IsShown);
        Assert.False(counterObject.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// Builds the marker inactive so nothing runs before its fields are set, then copies it and
    /// destroys the source, leaving one marker to answer the events. The half second lets
    /// startHidden take effect, so callers get it at scale zero.
    /// </summary>
    private (TapPointer Pointer, UIPunch Punch) Pointer(UIPunch.Punch kind)
    {
        var marker = new SceneObject("TapPointer");
        marker.SetActive(false);
        marker.Placement.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var punch = marker.AddComponent<UIPunch>();
        (punch.punch, punch.startHidden) = (kind, true);
        var top = Child(marker, "Top");
        marker.AddComponent<TapPointer>().top = top;
        var copy = Runtime.Instantiate(marker);
        Runtime.DestroyNow(marker);
        copy.SetActive(true);
        Runtime.AdvanceSeconds(0.5f);
        return (copy.GetComponent<TapPointer>()!, copy.GetComponent<UIPunch>()!);
    }

    [Fact]
    public void TheTapMarker_StartsHidden_PopsAtEachTap_AndHidesOnArrival()
    {
        var (pointer, _) = Pointer(UIPunch.Punch.Scale);
        var p = pointer.Placement;
        Assert.Equal(Vector3.Zero, p.LocalScale);

        LevelEvents.OnShowTapPoint(new Vector3(3, 0, 4));
        Assert.Equal(new Vector3(3, 0, 4), p.Position);
        Runtime.AdvanceSeconds(0.3f);
        // The pop ends at the scale the marker was built with, 1.5, and not at 1, so that size has
        // to survive the hidden start.
        Assert.Equal(new Vector3(1.5f), p.LocalScale);

        // A second tap without a hide in between must move the marker at once.
        LevelEvents.OnShowTapPoint(new Vector3(-1, 0, 2));
        Runtime.AdvanceFrames(2);
        Assert.Equal(new Vector3(-1, 0, 2), p.Position);

        LevelEvents.OnHideTapPoint();
        Runtime.AdvanceSeconds(0.4f);
        Assert.Equal(Vector3.Zero, p.LocalScale);
        // The top keeps turning even while the marker is shrunk to nothing.
        var turned = pointer.top!.Placement.LocalRotation;
        Runtime.AdvanceSeconds(0.25f);
        Assert.NotEqual(turned, pointer.top.Placement.LocalRotation);
    }

    [Fact]
    public void APositionPunch_StaysShrunkAfterAHide()
    {
        // With startHidden set, the marker is already at scale zero when the tap comes. A position
        // punch moves it but doesn't restore the scale, so it stays invisible.
        var (pointer, _) = Pointer(UIPunch.Punch.Position);
        LevelEvents.OnShowTapPoint(new Vector3(3, 0, 4));
        Runtime.AdvanceSeconds(0.3f);
        Assert.Equal(Vector3.Zero, pointer.Placement.LocalScale);
    }
}
