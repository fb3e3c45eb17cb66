using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>Keeps the virtual camera at a fixed world offset from the followed point.</summary>
public sealed class OffsetBody : CameraBody
{
    public Vector3 offset = new(0f, 10f, -10f);

    /// <summary>Seconds to catch up along each of the camera's axes (0: at once).</summary>
    public Vector3 damping = Vector3.Zero;

    public override void PlaceCamera(VirtualCamera camera, Vector3 target, float deltaTime, bool snap, float aspect) =>
        MoveDamped(camera.Placement, target + offset, damping, deltaTime, snap);
}
