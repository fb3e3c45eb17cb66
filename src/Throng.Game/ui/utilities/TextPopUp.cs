using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;
using Throng.Engine.UI;
using Utilities.Tween;

namespace UI.Utilities;

/// <summary>
/// A floating text: pops out from nothing to full size, rises and fades away, then deactivates its
/// object. Each motion takes its timing from a designer-set <see cref="TweenSetup"/>.
/// </summary>
public class TextPopUp : Component
{
    public TweenSetup popOut = new();
    public bool enableMoveUp = true;
    public TweenSetup moveUp = new();
    public float heightTarget = 1f;
    public bool enableFadeOut = true;
    public TweenSetup fadeOut = new();

    private UiText? _text;

    /// <summary>Plays the popup again with the text it shows.</summary>
    public void Init() => Animate();

    /// <summary>Shows <paramref name="text"/> and plays the popup.</summary>
    public void Init(string text)
    {
        if (_text is not null) _text.Text = text;
        Animate();
    }

    protected override void OnCreate() => _text = GetComponent<UiText>();

    // Nothing may finish after the popup is gone: a late completion would deactivate a dead object.
    protected override void OnDestroy()
    {
        TweenWorld.Of(Runtime).Kill(Placement);
        if (_text is not null) TweenWorld.Of(Runtime).Kill(_text);
    }

    private void Animate()
    {
        PopOut();
        if (enableMoveUp) MoveUp();
        if (enableFadeOut) FadeOut();
    }

    private void PopOut()
    {
        Placement.LocalScale = Vector3.Zero;
        Placement.ScaleTo(Vector3.One, popOut.Duration).SetDelay(popOut.Delay).SetEase(popOut.Ease);
    }

    private void MoveUp() =>
        Placement.LocalMoveYTo(heightTarget, moveUp.Duration).SetRelative().SetDelay(moveUp.Delay).SetEase(moveUp.Ease);

    private void FadeOut()
    {
        var text = _text;
        if (text is null) return;
        TweenWorld.Of(Runtime).To(() => text.Alpha, a => text.Alpha = a, 0f, fadeOut.Duration, text)
            .SetDelay(fadeOut.Delay).SetEase(fadeOut.Ease)
            .OnComplete(() => SceneObject.SetActive(false));
    }
}
