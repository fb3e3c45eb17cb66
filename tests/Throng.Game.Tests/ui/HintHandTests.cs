/*
 * Checks the hint hand on the shipped first level, and ScreenShake's shake and lean on a bare
 * camera tagged MainCamera. The hand test plays through the start press and a ground tap, and
 * projects world positions to the screen to compare them with the fingertip. The two camera tests
 * step one frame at a time, keep the furthest offset from the home position, and then require the
 * camera to be back home once the effect is over.
 */
using System.Numerics;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;
using UI._Temp;
using Utilities;

namespace Throng.Game.Tests.UI;

/// <summary>The first level's hint hand and the screen shake, on the shipped content.</summary>
public sealed class HintHandTests : GameTest
{
    [Fact]
    public void TheHand_ShowsOnTheFirstLevelAfterTheStart_OverTheGroundShortOfTheRedGroup_UntilTheFirstGroundTap()
    {
        StartShippedGame();
        AdvanceUntilLevelReady();
        Runtime.AdvanceFrames(10);
        var hand = Runtime.FindFirst<HandPointer>()!;
        Assert.Equal(0f, hand.group!.Alpha);

        PressStart(frames: 30);
        Assert.Equal(Progress.Started, ProgressionEvents.currentProgress);
        Assert.Equal(1f, hand.group.Alpha);
        // The fingertip is between the crowd and the nearest red group, on the screen.
        var screen = ScreenMetrics.Of(Runtime).Size;
        var crowd = Runtime.FindFirst<TouchHandler>()!.GetComponent<PlayerHandler>()!;
        // The crowd's own handler is left out first; it would win at distance zero otherwise.
        var enemy = Runtime.FindAll<PlayerHandler>().Where(h => h != crowd).MinBy(h => Vector3.Distance(h.Placement.Position, crowd.Placement.Position))!;
        Assert.True(UiLayout.TryGetFrame(hand.pointer!, screen, out var frame));
        var tip = frame.ToScreenPoint(Vector2.Zero);
        var camera = Camera.MainOf(Runtime)!;
        var from = camera.WorldToScreenPoint(crowd.Placement.Position, screen);
        var to = camera.WorldToScreenPoint(enemy.Placement.Position, screen);
        // Screen y grows downwards, so the enemy further up gives the lower bound and the crowd
        // the upper one, with 5 px of slack at the enemy's end.
        Assert.InRange(tip.Y, to.Y - 5f, from.Y);
        Assert.InRange(tip.X, 0f, screen.X);

        TapGround(enemy.Placement.Position, frames: 30);
        Assert.Equal(0f, hand.group.Alpha);
    }

    [Fact]
    public void AShake_MovesTheCameraAndLeavesItWhereItWas()
    {
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var home = new Vector3(1, 5, -3);
        camera.Placement.Position = home;
        var shake = ScreenShake.Of(Runtime);
        shake.Add(0.3f, 0.25f);
        float furthest = 0f;
        // The peak is sampled on each frame, because a single reading at the end would find the
        // camera home again. The loop must outlast the shake, as IsShaking is expected to be false
        // right after it.
        for (int i = 0; i < 30; i++)
        {
            Runtime.AdvanceFrames(1);
            furthest = MathF.Max(furthest, Vector3.Distance(camera.Placement.Position, home));
        }
        Assert.InRange(furthest, 0.05f, ScreenShake.MaxAmplitude);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(camera.Placement.Position, home) < 1e-4f);
    }

    [Theory]
    [InlineData(6f, 0f, 1f, 0f)]    // off to the right: leans right, then back
    [InlineData(0f, 8f, 1f, 0f)]    // off the top: leans up
    [InlineData(40f, 0f, 1f, 0f)]   // far off: leans no more than its cap
    [InlineData(0.5f, 0f, 0f, 1f)]  // in view: the camera stays put
    public void ALean_EasesTheCameraTowardAnEffectOffScreen_AndBack(float x, float y, float leans, float stays)
    {
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var home = new Vector3(0, 0, 0);
        var shake = ScreenShake.Of(Runtime);
        shake.Lean(new Vector3(x, y, 10f), 1f, 0.5f);
        var furthest = Vector3.Zero;
        for (int i = 0; i < 45; i++)
        {
            Runtime.AdvanceFrames(1);
            var d = camera.Placement.Position - home;
            // The whole offset is kept, not just its length, because its direction is checked
            // against the effect's below.
            if (d.Length() > furthest.Length()) furthest = d;
        }
        Assert.False(shake.IsLeaning);
        Assert.True(Vector3.Distance(camera.Placement.Position, home) < 1e-4f);
        Assert.InRange(furthest.Length(), 0f, ScreenShake.MaxLean + 1e-4f);
        if (stays > 0f) Assert.Equal(Vector3.Zero, furthest);
        if (leans > 0f)
        {
            Assert.True(furthest.Length() > 0.3f, $"leaned {furthest}");
            Assert.True(Vector3.Dot(furthest, new Vector3(x, y, 0)) > 0f, $"toward the effect: {furthest}");
            // With the lean at its fullest, the effect's far edge is on screen (or the lean is at its cap).
            if (furthest.Length() < ScreenShake.MaxLean - 1e-3f)
            {
                var view = new Vector3(x, y, 10f) - furthest;
                // Half the view's height at depth 10 with a 60 degree field of view: 10 * tan(30°)
                // is about 5.77, and half the width is 5.77 * 540 / 960, about 3.25. An effect at
                // x = 6 reaches 7 with the 1 added below, so it needs a lean of about 3.75 to fit,
                // unless the cap stops it earlier.
                float half = 10f * MathF.Tan(30f * MathF.PI / 180f);
                Assert.True(MathF.Abs(view.X) + 1f <= half * 540f / 960f + 0.05f && MathF.Abs(view.Y) + 1f <= half + 0.05f, $"{view}");
            }
        }
    }
}
