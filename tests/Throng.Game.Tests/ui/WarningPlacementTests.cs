/*
 * Loads Level 2 from a save written by hand, sends the crowd straight at the group named Big, and
 * watches 60 frames of the walk. On each frame it collects the drawn UI items, turns every visible
 * "!" into a box, and requires that no shown character counter overlaps it.
 */
using System.Numerics;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;
using UI.Characters;

namespace Throng.Game.Tests.UI;

/// <summary>The "!" over a group a walk would run into unaimed, as Level 2 shows it: over the group's count, never on it.</summary>
public sealed class WarningPlacementTests : GameTest
{
    [Fact]
    public void AWalkStraightToTheBigGroup_WarnsOfTheSmallOnes_WithTheirCountsLeftReadable()
    {
        var data = TempFolder();
        File.WriteAllText(Path.Combine(data, "save.json"),
            """{"Progress": {"_levelCount": 2, "_levelSceneIndex": 1, "_enviSceneIndex": 1, "_winStreak": 0, "_failStreak": 0}}""");
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, FlowContent.Shipped(), data);
        // Waits for the curtain to be fully open as well, not just for the scenes to be loaded.
        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.SceneLoaded && Runtime.FindFirst<SceneCurtain>() is { Alpha: 0f }, 600));
        PressStart(frames: 10);
        // Single throws unless exactly one group bears this name, so a change to the level's
        // content shows up here.
        var big = Runtime.FindAll<PlayerHandler>().Single(h => h.SceneObject.Name == "Big");
        var screen = ScreenMetrics.Of(Runtime).Size;
        TapGround(big.Placement.Position);

        var items = new List<UiDrawItem>();
        // Counts the marks seen; without it the test would pass when no warning is drawn at all.
        int warned = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            Runtime.AdvanceFrames(1);
            UiWorld.Of(Runtime).Collect(screen, items);
            // Item frames come out in screen pixels; this factor brings them to the reference size
            // in which they are compared with the counters' boxes.
            var toReference = ScreenMetrics.Reference / screen;
            foreach (var item in items)
            {
                if (item.Text is not { text: "!" } || item.Alpha <= 0f) continue;
                warned++;
                var (min, max) = (item.Frame.ToScreenPoint(item.Frame.Min) * toReference, item.Frame.ToScreenPoint(item.Frame.Max) * toReference);
                // Screen y runs opposite to the frame's, so Min can land below Max; taking the
                // smaller corner and absolute sizes gives a proper box either way.
                var mark = new CounterBox(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
                foreach (var counter in Runtime.FindAll<CharacterCounter>())
                    Assert.False(counter.IsShown && counter.Box.Overlaps(mark),
                        $"frame {frame}: the \"!\" at {mark} covers the count {counter.Count} at {counter.Box}");
            }
        }
        Assert.True(warned > 0, "no group was warned of");
    }
}
