using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>What an entry of the UI's draw list is.</summary>
public enum UiItemKind
{
    Image = 0,
    Text = 1,

    /// <summary>A button's rectangle: not drawn, only hit by taps.</summary>
    HitArea = 2,
}

/// <summary>
/// One entry of the UI's draw list, in drawing order: the element, where it is on the screen, the
/// alpha its groups give it, whether taps reach it and the button a tap on it clicks.
/// </summary>
public readonly record struct UiDrawItem(UiItemKind Kind, Component Element, Canvas Canvas, UiFrame Frame, float Alpha,
    bool Interactable, bool BlocksInput, UiButton? Button)
{
    public UiImage? Image => Element as UiImage;

    public UiText? Text => Element as UiText;
}
