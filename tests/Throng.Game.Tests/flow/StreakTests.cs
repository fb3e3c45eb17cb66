/*
 * Plays six results in a row through a small game of one Core scene and two levels, and reads the
 * saved win and fail streaks after each. The scene is written to a temporary folder and loaded
 * first. Once progress stands at SceneLoaded, each round raises Started, then Completed or Failed,
 * asks the level manager for the next level or a retry, and lets 30 frames pass before the streaks
 * are read.
 */
using Events;
using Managers.Data;
using Managers.Level;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

/// <summary>A win adds to the win streak and ends a fail streak; a loss the other way round.</summary>
public sealed class StreakTests : GameTest
{
    [Fact]
    public void EachResult_GrowsItsOwnStreak_AndEndsTheOther()
    {
        var content = new FlowContent(TempFolder());
        Runtime.SetService(SaveStore.Open(TempFolder(), Logger));
        content.Game(["Core"], ["L1", "L2"], ["E1"]).Install(Runtime);
        content.Write("Scenes/Core.scene.json", """
            { "objects": [
                { "name": "LevelManager", "components": [ { "type": "LevelManager" }, { "type": "SceneController" } ] },
                { "name": "DataManager", "components": [ { "type": "DataManager" } ] },
                { "name": "SettingsManager", "components": [ { "type": "SettingsManager", "_levelSettings": "@Settings/LevelSettings" } ] }
            ] }
            """);
        FlowContent.LoadAndWait(Runtime, "Core");
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.SceneLoaded && LevelManager.Instance is not null, 60));
        Runtime.AdvanceFrames(30);
        var manager = LevelManager.Instance!;

        var streaks = new List<(int Win, int Fail)>();
        foreach (bool won in new[] { false, false, true, true, false, true })
        {
            ProgressionEvents.SetProgress(Progress.Started);
            ProgressionEvents.SetProgress(won ? Progress.Completed : Progress.Failed);
            if (won) manager.Next();
            else manager.Retry();
            Runtime.AdvanceFrames(30);
            var saved = DataManager.Instance!.Progress;
            streaks.Add((saved.WinStreak, saved.FailStreak));
        }
        // The first win turns (0, 2) into (1, 0): the other streak drops straight to zero, not by
        // one.
        Assert.Equal([(0, 1), (0, 2), (1, 0), (2, 0), (0, 1), (1, 0)], streaks);
    }
}
