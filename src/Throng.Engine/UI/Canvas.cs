using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// The root of a piece of UI and its drawing switch: the elements below it are drawn while it is
/// enabled on an active object. A canvas below another canvas is a switch for its part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn later, over those with a lower one.</summary>
    public int sortOrder;

    public CanvasSpace space = CanvasSpace.Screen;

    /// <summary>World-space canvases: the world size of one UI unit (a font size of 50 is half a unit high).</summary>
    public float worldUnitsPerUnit = 0.01f;

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    public CanvasSpace Space
    {
        get => space;
        set => space = value;
    }

    /// <summary>True while this canvas and every canvas above it are enabled on active objects.</summary>
    public bool IsDrawn
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } outer && !outer.Enabled) return false;
            return true;
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => UiWorld.Of(Runtime).Register(this);

    protected internal override void OnDisable() => UiWorld.Of(Runtime).Unregister(this);
}
