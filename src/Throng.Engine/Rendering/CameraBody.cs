using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>The part of a virtual camera that moves it relative to what it follows.</summary>
public abstract class CameraBody : Component
{
    /// <summary>
    /// Moves <paramref name="camera"/>'s object for a followed point. <paramref name="snap"/> asks for
    /// the final place at once (the camera has just gone live), ignoring damping.
    /// </summary>
    public abstract void PlaceCamera(VirtualCamera camera, Vector3 target, float deltaTime, bool snap, float aspect);

    /// <summary>
    /// The share of the remaining distance covered in <paramref name="deltaTime"/>, so that after
    /// <paramref name="damping"/> seconds only 1% is left; 0 damping covers it all.
    /// </summary>
    public static float DampFactor(float damping, float deltaTime)
    {
        if (!(damping > 0f)) return 1f;
        if (!(deltaTime > 0f)) return 0f;
        return 1f - MathF.Exp(-4.6051702f * deltaTime / damping);
    }

    // Moves the camera toward a place, damped per axis of the camera's own frame.
    private protected static void MoveDamped(Placement camera, Vector3 desired, Vector3 damping, float deltaTime, bool snap)
    {
        if (snap)
        {
            camera.Position = desired;
            return;
        }
        var rot = camera.Rotation;
        var current = camera.Position;
        var local = Vector3.Transform(desired - current, Quaternion.Inverse(rot));
        local.X *= DampFactor(damping.X, deltaTime);
        local.Y *= DampFactor(damping.Y, deltaTime);
        local.Z *= DampFactor(damping.Z, deltaTime);
        camera.Position = current + Vector3.Transform(local, rot);
    }
}
