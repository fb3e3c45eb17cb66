/*
 * Sets up a small user interface scene in code for a test. The constructor makes a runtime
 * current, gives it a window size and creates one canvas, under which tests hang elements through
 * the helpers. Items collects the draw list from the state as it stands, without stepping a frame,
 * while Tap does step one.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Logging;
using Throng.Engine.UI;

namespace Throng.Engine.Tests.UI;

/// <summary>A runtime with a screen canvas and helpers to hang rectangles, images and buttons under it.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Runtime;
    public readonly MemoryLogSink Log = new();
    public readonly Canvas Canvas;

    public UiFixture(Vector2? screen = null)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        Runtime = new Runtime(1, logger);
        Runtime.MakeCurrent(); // the test's runtime, current on its thread until the next test makes its own
        ScreenMetrics.Of(Runtime).Size = screen ?? ScreenMetrics.Reference;
        // Comes after MakeCurrent because the SceneObject constructor is handed no runtime, so the
        // current one has to be in place by then.
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public InputState Input => InputState.Of(Runtime);

    public UiWorld Ui => UiWorld.Of(Runtime);

    public Vector2 Screen => ScreenMetrics.Of(Runtime).Size;

    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPlacement: false);
        var r = o.AddComponent<UiRect>().Anchor(anchor, size, position);
        r.pivot = pivot ?? new Vector2(0.5f);
        return o;
    }

    public UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 size, List<string> journal)
    {
        var o = Element(parent, name, anchor, size);
        o.AddComponent<UiImage>();
        var b = o.AddComponent<UiButton>();
        b.onClick.AddListener(() => journal.Add($"click {name}"));
        return b;
    }

    public List<UiDrawItem> Items()
    {
        var items = new List<UiDrawItem>();
        Ui.Collect(Screen, items);
        return items;
    }

    public void Tap(Vector2 screenPoint)
    {
        // The tap is queued before the step so that the single frame run next can take it up.
        Input.QueueTap(screenPoint);
        Runtime.Step(1f / 60f);
    }
}
