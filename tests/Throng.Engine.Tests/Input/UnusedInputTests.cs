using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Tests.UI;

namespace Throng.Engine.Tests.Input;

/// <summary>Input sent when nothing could take it is told apart by its source; what was queued can be read before the frame.</summary>
public sealed class UnusedInputTests
{
    private sealed class ReadsEscape : Component
    {
        protected internal override void OnUpdate() => InputState.Of(Runtime).WasPressed(Key.Escape);
    }

    private static List<int> Unused(UiFixture ui)
    {
        var sources = new List<int>();
        ui.Input.CollectUnused(sources);
        return sources;
    }

    [Fact]
    public void TapsNothingCouldTake_AndKeysNothingRead_AreUnused_BySource()
    {
        var ui = new UiFixture();
        new SceneObject("reader").AddComponent<ReadsEscape>();
        ui.Input.QueueTap(new Vector2(10, 10), source: 1);      // no button shown, no tap listener
        ui.Input.QueueKey(Key.Escape, down: true, source: 2);   // read every frame
        ui.Input.QueueKey(Key.Q, down: true, source: 3);        // read by nothing
        ui.Input.QueueKey(Key.W, down: true);                   // source 0: not told
        ui.Input.QueueTap(new Vector2(20, 20));

        Assert.Equal([new Vector2(10, 10), new Vector2(20, 20)], ui.Input.QueuedTaps);
        Assert.Equal(3, ui.Input.QueuedKeys.Count(k => k.Down));
        ui.Runtime.Step(1f / 60f);

        Assert.Equal([1, 3], Unused(ui));
        Assert.Empty(Unused(ui));
        Assert.Empty(ui.Input.QueuedTaps);
    }

    [Fact]
    public void ATap_IsUsed_WhenAButtonTakesIt_OrShows_OrAListenerMarksIt()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Button(ui.Canvas.SceneObject, "Start", new Vector2(0.5f), new Vector2(200, 100), journal);
        ui.Input.QueueTap(new Vector2(270, 480), source: 1);   // on the button
        ui.Input.QueueTap(new Vector2(5, 5), source: 2);       // beside it, while it shows
        ui.Runtime.Step(1f / 60f);
        Assert.Equal(["click Start"], journal);
        Assert.Empty(Unused(ui));

        ui.Canvas.Enabled = false;
        bool running = false;
        ui.Input.Tapped.Subscribe(_ => { if (running) ui.Input.MarkTapHeard(); });
        ui.Input.QueueTap(new Vector2(270, 480), source: 3);   // nothing shown, the listener not running
        ui.Runtime.Step(1f / 60f);
        Assert.Equal([3], Unused(ui));

        running = true;
        ui.Input.QueueTap(new Vector2(270, 480), source: 4);
        ui.Runtime.Step(1f / 60f);
        Assert.Empty(Unused(ui));
    }
}
