using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Engine.UI;

namespace UI.Screen;

/// <summary>
/// One full screen: fades its alpha group in and out and switches its canvas on and off. Its object
/// also carries the canvas and the alpha group.
/// </summary>
public class GameScreenUI : Component
{
    [RuntimeOnly] public Action? OnShow;
    [RuntimeOnly] public Action? OnHide;
    public bool startHidden = true;
    public float showDelay;
    public float showDuration = 0.25f;
    public float hideDelay;
    public float hideDuration = 0.25f;

    private Canvas? _canvas;
    private AlphaGroup? _alphaGroup;

    protected override void OnCreate() => GetComponents();

    protected override void OnFirstFrame() => Initialize();

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    /// <summary>Switches the canvas on and fades the screen in.</summary>
    public virtual void Show() => FadeCanvas(true);

    /// <summary>Stops taking taps at once, fades the screen out, then switches the canvas off.</summary>
    public virtual void Hide() => FadeCanvas(false);

    /// <summary>
    /// Hides a shown or fading screen at once: its fade is stopped, its alpha is 0 and its canvas is
    /// off. A screen already hidden is left as it is.
    /// </summary>
    public void HideNow()
    {
        if (_canvas is null || !_canvas.Enabled) return;
        if (_alphaGroup is { } group)
        {
            TweenWorld.Of(Runtime).Kill(group);
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksInput = false;
        }
        DisableCanvas();
    }

    public virtual void EnableCanvas()
    {
        if (_canvas is not null) _canvas.Enabled = true;
    }

    public virtual void DisableCanvas()
    {
        if (_canvas is not null) _canvas.Enabled = false;
    }

    private void GetComponents()
    {
        _canvas = GetComponent<Canvas>();
        _alphaGroup = GetComponent<AlphaGroup>();
        if (_canvas is null || _alphaGroup is null)
            Runtime.Logger.Warning($"{GetType().Name} on '{Name}' needs a {(_canvas is null ? nameof(Canvas) : nameof(AlphaGroup))} on the same object; the screen will not fade or switch");
    }

    private void Initialize()
    {
        if (startHidden) DisableCanvas();
        else EnableCanvas();
    }

    private void FadeCanvas(bool show)
    {
        float duration = show ? showDuration : hideDuration;
        float delay = show ? showDelay : hideDelay;
        if (show) EnableCanvas();
        var group = _alphaGroup;
        if (group is not null)
        {
            group.Interactable = show;
            group.BlocksInput = show;
            group.Alpha = show ? 0f : 1f;
            var fade = TweenWorld.Of(Runtime).To(() => group.Alpha, a => group.Alpha = a, show ? 1f : 0f, duration, group).SetDelay(delay);
            if (!show) fade.OnComplete(DisableCanvas);
        }
        else if (!show) DisableCanvas();
        if (show) OnShow?.Invoke();
        else OnHide?.Invoke();
    }
}
