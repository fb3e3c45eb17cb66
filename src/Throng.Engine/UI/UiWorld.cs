using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

/// <summary>
/// The UI of a runtime: its enabled canvases, the draw list the window draws from, and the screen
/// buttons, which look at every tap before the tap source reports it.
/// </summary>
public sealed class UiWorld
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _order = new();
    private readonly List<UiDrawItem> _hitItems = new();

    private UiWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's UI, made and hooked to the tap claims of its input on first use.</summary>
    public static UiWorld Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var ui = new UiWorld(r);
        InputState.Of(r).TapClaimCheck += ui.OnTap;
        return ui;
    });

    /// <summary>Raised after any button's click has run (a click sound, say).</summary>
    public readonly EventChannel<UiButton> Clicked = new();

    internal void RaiseClicked(UiButton button) => Clicked.Raise(button);

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with everything drawn on a screen of
    /// <paramref name="screenSize"/> pixels, in drawing order: world-space canvases, then screen
    /// canvases, each kind by sort order (equal orders in the order they were enabled), each canvas in
    /// hierarchy order. Inactive objects, disabled elements and switched-off canvases are left out.
    /// </summary>
    public void Collect(Vector2 screenSize, List<UiDrawItem> items)
    {
        items.Clear();
        _order.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsRoot || !c.IsDrawn) continue;
            int at = _order.Count;
            while (at > 0 && Before(c, _order[at - 1])) at--;
            _order.Insert(at, c);
        }
        var canvasToScreen = UiLayout.CanvasToScreen(screenSize);
        var canvasSize = UiLayout.CanvasSize(screenSize);
        for (int i = 0; i < _order.Count; i++)
        {
            var canvas = _order[i];
            float alpha = 1f;
            bool interactable = true, blocks = true;
            for (var o = canvas.SceneObject.Parent; o is not null; o = o.Parent) AlphaGroup.Combine(o, ref alpha, ref interactable, ref blocks);
            var state = new Walk(alpha, interactable, blocks, null);
            if (canvas.space == CanvasSpace.World) WalkWorld(canvas.SceneObject, true, canvas, screenSize, state, items);
            else WalkScreen(canvas.SceneObject, true, Matrix3x2.Identity, Vector2.Zero, canvasSize, canvasToScreen, canvas, state, items);
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        int ka = a.space == CanvasSpace.World ? 0 : 1, kb = b.space == CanvasSpace.World ? 0 : 1;
        return ka != kb ? ka < kb : a.sortOrder < b.sortOrder;
    }

    private readonly record struct Walk(float Alpha, bool Interactable, bool BlocksInput, UiButton? Button);

    private static void WalkScreen(SceneObject obj, bool isCanvas, Matrix3x2 parentToCanvas, Vector2 parentMin, Vector2 parentMax,
        Matrix3x2 canvasToScreen, Canvas canvas, Walk state, List<UiDrawItem> items)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (!isCanvas && obj.GetComponent<Canvas>() is { Enabled: false }) return;
        Matrix3x2 toCanvas;
        Vector2 min, max;
        if (isCanvas) (toCanvas, min, max) = (parentToCanvas, parentMin, parentMax);
        else UiLayout.Place(obj, parentMin, parentMax, parentToCanvas, out toCanvas, out min, out max);
        state = Enter(obj, state);
        AddElements(obj, new UiFrame(toCanvas * canvasToScreen, min, max), canvas, state, items);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            WalkScreen(children[i], false, toCanvas, min, max, canvasToScreen, canvas, state, items);
    }

    private static void WalkWorld(SceneObject obj, bool isCanvas, Canvas canvas, Vector2 screenSize, Walk state, List<UiDrawItem> items)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (!isCanvas && obj.GetComponent<Canvas>() is { Enabled: false }) return;
        state = Enter(obj, state);
        if (HasElements(obj) && UiLayout.TryPlaceInWorld(obj, canvas, screenSize, out var frame))
            AddElements(obj, frame, canvas, state, items);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) WalkWorld(children[i], false, canvas, screenSize, state, items);
    }

    private static Walk Enter(SceneObject obj, Walk state)
    {
        float alpha = state.Alpha;
        bool interactable = state.Interactable, blocks = state.BlocksInput;
        AlphaGroup.Combine(obj, ref alpha, ref interactable, ref blocks);
        var button = state.Button;
        if (obj.GetComponent<UiButton>() is { } b) button = b;
        return new Walk(alpha, interactable, blocks, button);
    }

    private static bool HasElements(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic or UiButton) return true;
        return false;
    }

    private static void AddElements(SceneObject obj, UiFrame frame, Canvas canvas, Walk state, List<UiDrawItem> items)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            UiItemKind kind;
            switch (c)
            {
                case UiButton: kind = UiItemKind.HitArea; break;
                case UiImage: kind = UiItemKind.Image; break;
                case UiText: kind = UiItemKind.Text; break;
                default: continue;
            }
            items.Add(new UiDrawItem(kind, c, canvas, frame, state.Alpha, state.Interactable, state.BlocksInput, state.Button));
        }
    }

    // ---- taps ----

    /// <summary>
    /// The topmost element that catches a tap at <paramref name="screenPoint"/>: a button's area or a
    /// graphic that is a tap target, under groups that all block input. False when the tap hits nothing.
    /// </summary>
    public bool TryHit(Vector2 screenPoint, Vector2 screenSize, out UiDrawItem hit)
    {
        Collect(screenSize, _hitItems);
        for (int i = _hitItems.Count - 1; i >= 0; i--)
        {
            var item = _hitItems[i];
            if (!item.BlocksInput) continue;
            if (item.Kind != UiItemKind.HitArea && item.Element is not UiGraphic { raycastTarget: true }) continue;
            if (!item.Frame.Contains(screenPoint)) continue;
            hit = item;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The button a tap at <paramref name="screenPoint"/> would click, if any.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint, Vector2 screenSize)
    {
        if (!TryHit(screenPoint, screenSize, out var hit) || hit.Button is not { } button) return null;
        if (!hit.Interactable || !button.IsActiveAndEnabled || !button.interactable) return null;
        return button;
    }

    private void OnTap(Vector2 screenPoint)
    {
        if (_canvases.Count == 0) return;
        var input = InputState.Of(_runtime);
        if (ButtonAt(screenPoint, ScreenMetrics.Of(_runtime).Size) is not { } button)
        {
            // A tap beside the buttons still came when the screen could take one.
            if (AnyButtonShown()) input.MarkTapHeard();
            return;
        }
        input.ClaimTap();
        button.Click();
    }

    // Of the items the last hit test collected: a button that a tap could press.
    private bool AnyButtonShown()
    {
        for (int i = 0; i < _hitItems.Count; i++)
        {
            var item = _hitItems[i];
            if (item.Button is { } b && item.Interactable && item.BlocksInput && b.IsActiveAndEnabled && b.interactable) return true;
        }
        return false;
    }
}
