using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// A text standing at a world point and facing the camera: a <see cref="UiText"/> on a world-space
/// canvas. When created it adds the text to its object if there is none, and a world-space canvas if
/// none is above it.
/// </summary>
public sealed class WorldText : Component
{
    private UiText? _text;

    public UiText Text => _text ??= GetComponent<UiText>() ?? AddComponent<UiText>();

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponentInParent<Canvas>(includeInactive: true) is null)
            AddComponent<Canvas>().space = CanvasSpace.World;
        _ = Text;
    }

    /// <summary>Makes a world text object of <paramref name="runtime"/> at <paramref name="worldPoint"/>, under <paramref name="parent"/> if given.</summary>
    public static WorldText Create(Runtime runtime, string text, Vector3 worldPoint, SceneObject? parent = null, float fontSize = 50f)
    {
        var obj = new SceneObject("WorldText", runtime);
        if (parent is not null) obj.SetParent(parent, keepWorldPlacement: false);
        obj.Placement.Position = worldPoint;
        var wt = obj.AddComponent<WorldText>();
        wt.Text.text = text;
        wt.Text.fontSize = fontSize;
        return wt;
    }
}
