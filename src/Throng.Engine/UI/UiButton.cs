using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A tap area that raises its designer-wired <see cref="onClick"/> when a tap lands in its element's
/// rectangle, on top, while it is active and enabled and every alpha group above it is interactable.
/// The tap still reaches the tap source afterwards.
/// </summary>
public sealed class UiButton : Component
{
    public DesignerEvent onClick = new();

    public bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>True when it reacts to a click: active, enabled, interactable, and under interactable alpha groups only.</summary>
    public bool CanClick
    {
        get
        {
            if (!IsActiveAndEnabled || !interactable) return false;
            AlphaGroup.Resolve(SceneObject, out _, out bool groups, out _);
            return groups;
        }
    }

    /// <summary>Raises <see cref="onClick"/> as a tap would; false (and nothing raised) when it cannot be clicked.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        onClick.Invoke();
        UiWorld.Of(Runtime).RaiseClicked(this);
        return true;
    }

    protected internal override void OnEnable() => UiWorld.Of(Runtime);
}
