/*
 * Watches a LoadingBar through two real scene loads, the first set and then a swap to another,
 * using small generated content. After each frame it samples the fill's horizontal scale while the
 * canvas is on, then checks that the samples only grow and that the bar is gone once the set is
 * ready.
 */
using Events;
using Managers.Level.Controllers;
using Throng.Engine.Core;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;
using Utilities;

namespace Throng.Game.Tests.UI;

public sealed class LoadingBarTests : GameTest
{
    [Fact]
    public void Bar_ShowsWhileASetLoads_FillsUpAsItGoes_AndGoesWhenTheSetIsReady()
    {
        new FlowContent(TempFolder()).Game(["Core", "Main"], ["L1", "L2"], ["E1", "E2"]).Install(Runtime);
        FlowContent.LoadAndWait(Runtime, "Core");
        var controller = Runtime.FindFirst<SceneController>()!;
        var o = new SceneObject("Loading");
        var canvas = o.AddComponent<Canvas>();
        // Starting with the canvas off means that only the bar can have switched it on.
        canvas.Enabled = false;
        var fill = new SceneObject("Fill");
        fill.SetParent(o, false);
        var bar = o.AddComponent<LoadingBar>();
        bar.fill = fill.AddComponent<UiRect>();
        bool ready = false;
        ProgressionEvents.OnSceneLoaded += () => ready = true;

        // The second pass reuses the same bar, so a fill left over from the first load would fail
        // the check on its first sample.
        foreach (var swap in new[] { false, true })
        {
            ready = false;
            if (swap) controller.LoadNewScenes(1, 1);
            else controller.Init(0, 0);
            var fills = new List<float>();
            while (!ready)
            {
                Runtime.AdvanceFrames(1);
                if (canvas.Enabled) fills.Add(fill.Placement.LocalScale.X);
            }
            // The bar gets one more frame to notice that the set is ready and hide itself.
            Runtime.AdvanceFrames(1);

            // Drawn on every frame of the load, growing from near empty towards full.
            Assert.True(fills.Count >= 4, $"drawn on {fills.Count} frames only");
            Assert.InRange(fills[0], 0f, 0.5f);
            Assert.InRange(fills[^1], 0.7f, 1f);
            for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the bar shrank: {string.Join(", ", fills)}");
            Assert.False(canvas.Enabled);
        }
        Assert.False(SceneSetProgress.Of(Runtime).IsLoading);
        Assert.Equal(1f, SceneSetProgress.Of(Runtime).Progress);
    }
}
