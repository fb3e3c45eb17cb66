namespace Throng.Engine.Rendering;

/// <summary>
/// A component that shows something invisible of a level in the debug overlay (a volume, a reach,
/// formation slots). The overlay finds every one of the runtime's active markers and lets each draw
/// itself, so the window's renderer needs to know no game type.
/// </summary>
public interface IDebugMarker
{
    /// <summary>Draws the marker's shapes; called only while its component is active and enabled.</summary>
    void DrawMarker(MarkerDrawer drawer);
}
