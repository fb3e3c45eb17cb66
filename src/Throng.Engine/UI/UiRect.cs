using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A screen rectangle placed in its parent's rectangle, in reference units (the reference screen is
/// 540 x 960; x to the right, y up). The anchors mark points of the parent rectangle (0,0 its bottom
/// left, 1,1 its top right); <see cref="size"/> is added to the span between them, so with equal
/// anchors it is the size and with spread anchors it widens or narrows the span. The pivot (0 to 1 of
/// the own rectangle) sits at the anchors' point plus <see cref="anchoredPosition"/>. The placement's
/// local position adds an offset, its z rotation turns and its local scale scales about the pivot.
/// An element without a rectangle fills its parent's.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    public Vector2 Pivot { get => pivot; set => pivot = value; }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    public Vector2 Size { get => size; set => size = value; }

    /// <summary>Anchors both at <paramref name="anchor"/>, with the given size and position.</summary>
    public UiRect Anchor(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        anchorMin = anchorMax = anchor;
        this.size = size;
        this.anchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        size = new Vector2(-2f * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// The four corners on a screen of <paramref name="screenSize"/> pixels (y down), bottom left,
    /// bottom right, top right, top left; false when the rectangle is on no drawn canvas.
    /// </summary>
    public bool TryGetScreenCorners(Vector2 screenSize, Span<Vector2> corners)
    {
        if (!UiLayout.TryGetFrame(SceneObject, screenSize, out var frame)) return false;
        frame.Corners(corners);
        return true;
    }

    /// <summary>True when the screen point (pixels, y down) falls inside this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Vector2 screenSize) =>
        UiLayout.TryGetFrame(SceneObject, screenSize, out var frame) && frame.Contains(screenPoint);
}
