/*
 * Brings a big level's start screen up by one of three routes and checks that the camera stands
 * still while the curtain opens. A save file written by hand picks the level; for the next-level
 * and retry routes a level is started, ended through the events, and left by its button. The last
 * part then samples the camera on 90 uncovered frames and compares each with the first.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.UI;

/// <summary>A big level's start screen as the curtain opens on it: the whole level stands still, with no swoop out from the last view.</summary>
public sealed class OverviewArrivalTests : GameTest
{
    public enum Arrival { FirstLoad, NextLevel, Retry }

    [Theory]
    [InlineData(13, Arrival.FirstLoad)]
    [InlineData(13, Arrival.NextLevel)]
    [InlineData(13, Arrival.Retry)]
    [InlineData(16, Arrival.NextLevel)]
    public void TheCurtainOpensOnTheWholeLevel_AndTheViewDoesNotMoveWhileTheStartScreenShows(int level, Arrival arrival)
    {
        // Winning moves on by one level, so to arrive at 13 that way the save must stand at 12;
        // the other two routes load the saved level itself.
        int saved = arrival == Arrival.NextLevel ? level - 1 : level;
        var data = TempFolder();
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal. The scene indices count from zero: level 12 is written with index 11.
        File.WriteAllText(Path.Combine(data, "save.json"),
            $$$"""{"Progress": {"_levelCount": {{{saved}}}, "_levelSceneIndex": {{{saved - 1}}}, "_enviSceneIndex": {{{saved - 1}}}, "_winStreak": 0, "_failStreak": 0}}""");
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, FlowContent.Shipped(), data);
        if (arrival != Arrival.FirstLoad)
        {
            Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.SceneLoaded && Runtime.FindFirst<SceneCurtain>() is { Alpha: 0f }, 600));
            // Play starts, so the view is the crowd's own when the level ends.
            PressStart(frames: 2);
            Runtime.AdvanceSeconds(2f);
            bool won = arrival == Arrival.NextLevel;
            if (won) LevelEvents.OnLevelWon();
            else LevelEvents.OnLevelLose();
            ProgressionEvents.SetProgress(won ? Progress.Completed : Progress.Failed);
            Runtime.AdvanceSeconds(1f);
            PressScreenButton(frames: 2);
            // The progress was set to Completed or Failed above, so this cannot pass on the old
            // set.
            Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.SceneLoaded, 600));
        }

        var seen = new List<Vector3>();
        // The cap of 600 frames makes a curtain that stays shut fail the count check below instead
        // of looping forever.
        for (int frame = 0; frame < 600 && seen.Count < 90; frame++)
        {
            Runtime.AdvanceFrames(1);
            var curtain = Runtime.FindFirst<SceneCurtain>();
            if (curtain is null || curtain.Alpha >= 1f || ProgressionEvents.currentProgress != Progress.SceneLoaded) continue;
            seen.Add(Camera.MainOf(Runtime)!.Placement.Position);
        }

        Assert.True(seen.Count == 90, $"the start screen showed for {seen.Count} frames");
        Assert.NotNull(Runtime.FindObject($"Level{level:00}"));
        // Distance is measured from the first uncovered frame, so a slow drift adds up and is
        // caught too.
        float moved = seen.Max(p => Vector3.Distance(p, seen[0]));
        Assert.True(moved < 0.01f, $"the view moved {moved} units after the curtain began to open");
    }
}
