using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Rendering;

/// <summary>
/// A perspective view from its object along its forward axis. View space is left-handed: +X right,
/// +Y up, +Z forward. Screen points are pixels from the top left corner, y growing downward. The
/// window draws with exactly these matrices, so what the engine projects is what the player sees.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;

    public float farClip = 1000f;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The first enabled camera tagged "MainCamera" of <paramref name="runtime"/>, or null.</summary>
    public static Camera? MainOf(Runtime runtime) => runtime.GetService<RenderWorld>()?.MainCamera;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);

    /// <summary>World to view space (row vectors: <c>Vector3.Transform(world, ViewMatrix)</c>); the object's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Placement.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Placement.Rotation));

    /// <summary>View to clip space for a screen of that width over height; depth maps to -1 (near) .. 1 (far).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float f = 1f / PortableMath.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float n = nearClip, far = farClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }

    public Matrix4x4 GetProjectionMatrix(Vector2 screenSize) => GetProjectionMatrix(Aspect(screenSize));

    /// <summary>
    /// The screen pixel where <paramref name="world"/> shows, and in z its depth in front of the camera
    /// (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tan = PortableMath.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float depth = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        float ndcX = v.X / (depth * tan * Aspect(screenSize));
        float ndcY = v.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var dir = ViewDirection(screen, screenSize);
        var rot = Placement.Rotation;
        var origin = Placement.Position + Vector3.Transform(dir * nearClip, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>The world point at a screen pixel and a depth (<paramref name="screen"/>.Z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y), screenSize);
        return Placement.Position + Vector3.Transform(dir * screen.Z, Placement.Rotation);
    }

    // The view-space direction through a pixel, scaled so that its z is 1.
    private Vector3 ViewDirection(Vector2 screen, Vector2 screenSize)
    {
        float tan = PortableMath.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float ndcX = screen.X / screenSize.X * 2f - 1f;
        float ndcY = 1f - screen.Y / screenSize.Y * 2f;
        return new Vector3(ndcX * tan * Aspect(screenSize), ndcY * tan, 1f);
    }

    private static float Aspect(Vector2 screenSize) => screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
}
