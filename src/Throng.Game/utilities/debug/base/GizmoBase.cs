using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Utilities.Debug.Base;

/// <summary>A marker that shows an invisible part of a level (a target point, a volume, a spawn spot) in the debug overlay; no effect on play.</summary>
public abstract class GizmoBase : Component, IDebugMarker
{
    /// <summary>The yellow of markers: (255, 235, 4) in 8-bit channels.</summary>
    public static readonly Color DefaultColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Color color = DefaultColor;

    /// <summary>Draws the marker: its colour, and its object's local-to-world matrix for the shapes that follow.</summary>
    public virtual void DrawSelected(MarkerDrawer gizmos)
    {
        gizmos.Color = color;
        gizmos.Matrix = Placement.LocalToWorld;
    }

    void IDebugMarker.DrawMarker(MarkerDrawer drawer) => DrawSelected(drawer);
}
