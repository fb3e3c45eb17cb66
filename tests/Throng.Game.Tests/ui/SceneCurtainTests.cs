using System.Numerics;
using Events;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Scenes;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.UI;

/// <summary>
/// Every swap of the shipped scene sets, frame by frame: no frame shows a set that is not whole (the
/// old level half gone, nothing at all, the new level before its environment), and the new set shows
/// once it is all there.
/// </summary>
public sealed class SceneCurtainTests : GameTest
{
    private readonly List<UiDrawItem> _items = new();
    private bool _wholeBefore;

    public enum Swap { FirstLoad, NextLevel, Retry, Reload }

    private void StartGame()
    {
        StartShippedGame();
    }

    private void TapTheButton()
    {
        PressScreenButton(frames: 0);
        Step();
    }

    // One frame, then what the player would see of it.
    private void Step()
    {
        Runtime.AdvanceFrames(1);
        // The boot scene is a picture of its own, the splash.
        bool boot = SceneManager.Of(Runtime).IsLoaded("Boot");
        bool whole = boot || IsWhole();
        // A set that has just come together runs its first frame before it is looked at.
        if (!boot && !(whole && _wholeBefore)) Assert.True(LevelHidden(), $"frame {Runtime.Time.FrameCount} shows the scenes {Scenes()} uncovered");
        _wholeBefore = whole;
    }

    // A whole set: the main scenes, one level and one environment.
    private bool IsWhole()
    {
        var names = SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name).ToList();
        return names.Contains("Main") && names.Count(n => n.StartsWith("Level", StringComparison.Ordinal)) == 1
            && names.Count(n => n.StartsWith("Environment", StringComparison.Ordinal)) == 1;
    }

    private string Scenes() => string.Join(", ", SceneManager.Of(Runtime).LoadedScenes.Select(s => s.Name));

    // An opaque picture over the whole screen, with nothing of a level or environment scene drawn over it
    // (the world is drawn under every screen canvas).
    private bool LevelHidden()
    {
        var screen = ScreenMetrics.Of(Runtime).Size;
        UiWorld.Of(Runtime).Collect(screen, _items);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (!Covers(_items[i], screen)) continue;
            for (int j = i + 1; j < _items.Count; j++)
                if (_items[j].Element.SceneObject.Scene?.Name is { } scene && (scene.StartsWith("Level", StringComparison.Ordinal) || scene.StartsWith("Environment", StringComparison.Ordinal)))
                    return false;
            return true;
        }
        return false;
    }

    private static bool Covers(in UiDrawItem item, Vector2 screen)
    {
        if (item.Image is not { } image || image.color.A * item.Alpha < 0.999f || item.Canvas.space != CanvasSpace.Screen) return false;
        var f = item.Frame;
        var a = f.ToScreenPoint(f.Min);
        var b = f.ToScreenPoint(f.Max);
        return MathF.Min(a.X, b.X) <= 0.5f && MathF.Min(a.Y, b.Y) <= 0.5f && MathF.Max(a.X, b.X) >= screen.X - 0.5f && MathF.Max(a.Y, b.Y) >= screen.Y - 0.5f;
    }

    private void UntilStartScreen()
    {
        for (int i = 0; i < 600 && !(ProgressionEvents.GetProgress == Progress.SceneLoaded && UIManager.Instance is not null); i++) Step();
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
    }

    [Theory]
    [InlineData(Swap.FirstLoad)]
    [InlineData(Swap.NextLevel)]
    [InlineData(Swap.Retry)]
    [InlineData(Swap.Reload)]
    public void NoFrameOfASwap_ShowsAHalfLoadedSet_AndTheNewSetShowsOnceWhole(Swap swap)
    {
        StartGame();
        UntilStartScreen();
        if (swap != Swap.FirstLoad)
        {
            for (int i = 0; i < 40; i++) Step();
            TapTheButton();
            for (int i = 0; i < 20; i++) Step();
            if (swap == Swap.NextLevel) ProgressionEvents.SetProgress(Progress.Completed);
            if (swap == Swap.Retry) ProgressionEvents.SetProgress(Progress.Failed);
            for (int i = 0; i < 40; i++) Step();
            if (swap == Swap.Reload) Assert.True(LevelReload.Reload(Runtime));
            else TapTheButton();
            for (int i = 0; i < 3; i++) Step();
            UntilStartScreen();
        }
        string level = swap == Swap.NextLevel ? "Level02" : "Level01";
        Assert.True(SceneManager.Of(Runtime).IsLoaded(level));

        // The curtain opens on the whole set within a moment.
        for (int i = 0; i < 60; i++) Step();
        Assert.False(LevelHidden(), $"the set {Scenes()} is still covered a second after it was ready");
    }
}
