using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>Something a canvas draws in its element's rectangle: an image or a text.</summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether taps hit it (and stop at it); images do by default, texts do not.</summary>
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Makes sure a UI world exists, so taps are looked at even before any canvas is enabled.</summary>
    protected internal override void OnEnable() => UiWorld.Of(Runtime);
}
