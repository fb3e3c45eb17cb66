using Throng.Engine.Rendering;

namespace Items;

// The blast's reach in the debug overlay.
public partial class ItemExplosive : IDebugMarker
{
    void IDebugMarker.DrawMarker(MarkerDrawer drawer) => DrawGizmos(drawer);
}
