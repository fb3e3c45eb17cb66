using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// Places the virtual camera back along its own forward axis so that the followed point lies
/// <see cref="cameraDistance"/> in front of it and shows at the screen point
/// (<see cref="screenX"/>, <see cref="screenY"/>): 0 left / top, 1 right / bottom, 0.5 the centre.
/// </summary>
public sealed class FramingBody : CameraBody
{
    public float cameraDistance = 10f;

    public float screenX = 0.5f;

    public float screenY = 0.5f;

    /// <summary>Seconds to catch up along the camera's right axis (0: at once).</summary>
    public float xDamping = 1f;

    public float yDamping = 1f;

    /// <summary>Seconds to catch up along the camera's forward axis.</summary>
    public float zDamping = 1f;

    /// <summary>Where the camera must be for the target to show at the screen point.</summary>
    public Vector3 DesiredPosition(Vector3 target, Quaternion rotation, float fieldOfView, float aspect)
    {
        float tan = PortableMath.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float d = cameraDistance;
        var offset = new Vector3((screenX * 2f - 1f) * d * tan * aspect, (1f - screenY * 2f) * d * tan, d);
        return target - Vector3.Transform(offset, rotation);
    }

    public override void PlaceCamera(VirtualCamera camera, Vector3 target, float deltaTime, bool snap, float aspect)
    {
        var placement = camera.Placement;
        var desired = DesiredPosition(target, placement.Rotation, camera.fieldOfView, aspect);
        MoveDamped(placement, desired, new Vector3(xDamping, yDamping, zDamping), deltaTime, snap);
    }
}
