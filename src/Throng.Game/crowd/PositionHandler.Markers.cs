using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Characters.Handler;

// The formation in the debug overlay: a ring on the ground for each slot a fighter of the crowd
// stands on, and a cross at the centre.
public partial class PositionHandler : IDebugMarker
{
    private static readonly Color SlotMarkerColor = new(1f, 1f, 1f, 220f / 255f);

    void IDebugMarker.DrawMarker(MarkerDrawer drawer)
    {
        var handler = SceneObject.Parent?.GetComponent<PlayerHandler>();
        int count = Math.Min(SlotCount, Math.Max(1, handler?.Spawner?.Players.Count ?? 1));
        drawer.Color = SlotMarkerColor;
        drawer.Matrix = Matrix4x4.Identity;
        var lift = new Vector3(0f, 0.05f, 0f);
        for (int i = 0; i < count; i++) drawer.DrawFlatCircle(PositionAt(i) + lift, 0.14f);
        var centre = Placement.Position + lift;
        drawer.DrawLine(centre - new Vector3(0.3f, 0f, 0f), centre + new Vector3(0.3f, 0f, 0f));
        drawer.DrawLine(centre - new Vector3(0f, 0f, 0.3f), centre + new Vector3(0f, 0f, 0.3f));
    }
}
