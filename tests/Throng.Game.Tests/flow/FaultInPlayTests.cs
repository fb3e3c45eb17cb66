/*
 * Plays the first shipped level from start to finish with a component in it that keeps throwing.
 * The content is copied to a temporary folder, the faulty object is spliced into the level file
 * there, and the game is started on the copy. The test then presses start, taps the enemy group
 * and steps until the level ends. Finally it compares the component's own failure count with the
 * logged errors.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Flow;

/// <summary>A component that throws while a shipped level is played: the fault is logged and the level goes on to its end.</summary>
public sealed class FaultInPlayTests : GameTest
{
    /// <summary>Fails in its per-frame step every half second, from the level's first frame to its last.</summary>
    public sealed class ThrowingStep : Component
    {
        public int failures;

        protected override void OnUpdate()
        {
            if (Time.FrameCount % 30 != 0) return;
            // Counted before the throw, so the total can be matched one for one with the logged
            // errors.
            failures++;
            throw new InvalidOperationException("a fault injected in play");
        }
    }

    [Fact]
    public void AThrowingComponentInTheFirstLevel_IsLoggedWithItsObjectAndType_AndTheLevelIsWon()
    {
        string content = CopyShippedContent();
        string level = Path.Combine(content, "Scenes", "Level01.scene.json");
        string text = File.ReadAllText(level);
        // The position just behind the first opening of a children list. This relies on the level
        // file spelling it exactly so, and on another child following, because the inserted text
        // ends with a comma.
        int at = text.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        File.WriteAllText(level, text[..at] + """ { "name": "Faulty", "components": [ { "type": "ThrowingStep" } ] }, """ + text[at..]);
        StartGame(content);
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.SceneLoaded && UIManager.Instance is not null, 600));
        Runtime.AdvanceSeconds(0.5f);

        PressStart(frames: 0);
        Runtime.AdvanceSeconds(0.5f);
        Assert.Equal(Progress.Started, ProgressionEvents.currentProgress);
        TapGround(Runtime.FindObject("EnemyGroup")!.Placement.Position, frames: 0);

        // Stops at either ending, so a lost level fails on the next assert with its state shown
        // and not by running out of frames.
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress is Progress.Completed or Progress.Failed, 1200), "the level did not end");
        Assert.Equal(Progress.Completed, ProgressionEvents.currentProgress);
        Assert.Equal(0, Runtime.FindFirst<global::Characters.EnemyParent>()!.enemyGroupCount);
        var faulty = Runtime.FindFirst<ThrowingStep>()!;
        var errors = Journal.Logs("error").ToList();
        // At least three failures show that the component was still being stepped after its first
        // fault.
        Assert.True(faulty.failures >= 3, $"only {faulty.failures} failures");
        // Equal counts mean that each failure is logged once and that nothing else logged an
        // error.
        Assert.Equal(faulty.failures, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("ThrowingStep on 'Faulty' failed in", e));
        Assert.Contains("a fault injected in play", errors[0]);
    }

    /// <summary>
    /// The level file is edited, so the shipped content must stay untouched. File.Copy throws if
    /// the target exists, which is why the copy goes into a new folder.
    /// </summary>
    private string CopyShippedContent()
    {
        string shipped = FlowContent.Shipped();
        string copy = Path.Combine(TempFolder(), "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    // As the program starts the game, with this test's component types readable by the content.
    private void StartGame(string content)
    {
        // A fresh folder holds no save, so play begins at the first level, the one that was
        // edited.
        string data = TempFolder();
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, content, data, typeof(ThrowingStep).Assembly);
    }
}
