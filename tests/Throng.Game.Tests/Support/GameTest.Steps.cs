using System.Numerics;
using Characters.Handler;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using UI;

namespace Throng.Game.Tests.Support;

// The steps a player takes, shared by every test that plays the game: start it, tap its button or
// the ground, and wait for something to happen. Each tap is then followed by the frames asked for.
public abstract partial class GameTest
{
    /// <summary>Where every screen's one button sits (START, NEXT LEVEL, RETRY), on the reference screen.</summary>
    protected static readonly Vector2 ScreenButton = new(270, 780);

    /// <summary>The shipped game started on a fresh data folder (whose path it returns), its save store a service.</summary>
    protected string StartShippedGame()
    {
        var data = TempFolder();
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, FlowContent.Shipped(), data);
        return data;
    }

    /// <summary>Steps until the screens are up and the level's crowd takes taps.</summary>
    protected void AdvanceUntilLevelReady(int maxFrames = 400) =>
        AdvanceUntil(() => UIManager.Instance is not null && Runtime.FindFirst<TouchHandler>() is not null, maxFrames, "the screens and the level's crowd");

    /// <summary>Steps until <paramref name="done"/>, failing with <paramref name="what"/> if it is not within <paramref name="maxFrames"/>.</summary>
    protected void AdvanceUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(Runtime.AdvanceUntil(done, maxFrames), $"not within {maxFrames} frames: {what}");

    /// <summary>A tap at <paramref name="reference"/> on the reference screen, then <paramref name="frames"/> frames.</summary>
    protected void TapScreen(Vector2 reference, int frames = 1)
    {
        InputState.Of(Runtime).QueueTap(ScreenMetrics.Of(Runtime).ReferenceToPixel(reference));
        Runtime.AdvanceFrames(frames);
    }

    /// <summary>A tap on the START button, then <paramref name="frames"/> frames.</summary>
    protected void PressStart(int frames = 1) => TapScreen(ScreenButton, frames);

    /// <summary>A tap on whichever screen's button is up (START, NEXT LEVEL, RETRY), then <paramref name="frames"/> frames.</summary>
    protected void PressScreenButton(int frames = 1) => TapScreen(ScreenButton, frames);

    /// <summary>A tap where <paramref name="world"/> shows through <paramref name="camera"/> (the main camera when none), then <paramref name="frames"/> frames.</summary>
    protected void TapGround(Vector3 world, Camera? camera = null, int frames = 1)
    {
        camera ??= Camera.MainOf(Runtime) ?? throw new InvalidOperationException("no main camera to tap the ground through");
        var screen = camera.WorldToScreenPoint(world, ScreenMetrics.Of(Runtime).Size);
        InputState.Of(Runtime).QueueTap(new Vector2(screen.X, screen.Y));
        Runtime.AdvanceFrames(frames);
    }
}
