/*
 * Turns a tap-point event into a hint animation on the overlay. While enabled it listens to
 * LevelEvents; each event's world position is projected through the main camera, the hand's
 * rectangle is moved there, and the fade-in, turn and fade-out restart together. Only their delays
 * put the three in sequence.
 */
using System.Numerics;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Tweening;
using Throng.Engine.UI;
using Utilities.Tween;

namespace UI._Temp;

/// <summary>A hint hand on the screen overlay that shows up over each tap point, turns and fades out.</summary>
public class HandPointer : Component
{
    public SceneObject? pointer;
    public UiImage? image;
    public TweenSetup fadeIn = new();
    public TweenSetup rotate = new();
    public TweenSetup fadeOut = new();
    private Camera? _camera;
    private float _zRot;
    private Vector3 _targetPos;

    protected override void OnCreate()
    {
        _camera = Camera.MainOf(Runtime);
        if (image is null) return;
        float z = image.Placement.LocalEulerAngles.Z % 360f;
        // Brings the authored angle into 0 up to 360, since % keeps the sign: -30 becomes 330.
        // Rotate later turns to this angle.
        _zRot = z < 0f ? z + 360f : z;
        image.Enabled = false;
    }

    protected override void OnEnable() => LevelEvents.OnShowTapPointAction += OnTap;

    protected override void OnDisable() => LevelEvents.OnShowTapPointAction -= OnTap;

    private void OnTap(Vector3 position)
    {
        // The camera may come with a later scene than the hand; look again if it was not there yet.
        if (_camera is null || _camera.IsDestroyed) _camera = Camera.MainOf(Runtime);
        if (_camera is null) return;
        var screenSize = ScreenMetrics.Of(Runtime).Size;
        var screen = _camera.WorldToScreenPoint(position, screenSize);
        _targetPos = screen;
        if (pointer?.GetComponent<UiRect>() is { } rect)
        {
            // Both anchors go to the canvas's zero corner, so anchoredPosition is measured from
            // there.
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = UiLayout.ScreenToCanvas(new Vector2(screen.X, screen.Y), screenSize);
        }
        TapAnimation();
    }

    private void TapAnimation()
    {
        if (image is null) return;
        image.Enabled = true;
        // The fades run on the image and the turn on its Placement, so both are cleared before a
        // quick second tap starts new tweens.
        Tweens.Kill(image);
        image.Placement.KillTweens();
        FadeIn();
        Rotate();
        FadeOut();
    }

    private void FadeIn()
    {
        if (image is null) return;
        image.FadeTo(1f, fadeIn.Duration).SetDelay(fadeIn.Delay);
    }

    private void Rotate()
    {
        if (image is null) return;
        // Each turn starts from zero rotation, wherever the last one stopped.
        image.Placement.LocalRotation = Quaternion.Identity;
        image.Placement.LocalRotateTo(new Vector3(0f, 0f, _zRot), rotate.Duration).SetDelay(rotate.Delay).SetEase(rotate.Ease);
    }

    private void FadeOut()
    {
        if (image is null) return;
        image.FadeTo(0f, fadeOut.Duration).SetDelay(fadeOut.Delay);
    }
}
