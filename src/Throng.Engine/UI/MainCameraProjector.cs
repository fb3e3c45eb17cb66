/*
 * Asks for the runtime's main camera on every call instead of keeping one, and each method has its
 * own answer for when there is none.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Throng.Engine.UI;

/// <summary>Projects for the UI through the main camera of one runtime: the default projector of each runtime.</summary>
public sealed class MainCameraProjector(Runtime runtime) : IScreenProjector
{
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var camera = Camera.MainOf(runtime);
        // NaN stands for no pixel; ScreenProjection.TryWorldToScreen turns non-finite coordinates
        // into false.
        if (camera is null) return new Vector2(float.NaN, float.NaN);
        var p = camera.WorldToScreenPoint(world, screenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Compares view-space depth, growing forwards, with the near plane: a point exactly on it
    /// fails, as does every point without a camera.
    /// </summary>
    public bool IsInFront(Vector3 world) =>
        Camera.MainOf(runtime) is { } camera && Vector3.Transform(world, camera.ViewMatrix).Z > camera.nearClip;

    public (Vector3 Origin, Vector3 Direction)? ScreenToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        if (Camera.MainOf(runtime) is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screenPoint, screenSize);
        return (ray.Origin, ray.Direction);
    }
}
