using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.UI;

/// <summary>
/// World points to the screen and back through the projector of a runtime (its main camera by
/// default), and screen pixels to and from the units of screen canvases. A component passes its own
/// runtime, so two runtimes in one process project through their own cameras.
/// </summary>
public static class ScreenProjection
{
    /// <summary>The projector of world points of <paramref name="runtime"/>; none draws no world-space UI.</summary>
    public static IScreenProjector? ProjectorOf(Runtime runtime) => ProjectorSlot.Of(runtime).Projector;

    public static void SetProjector(Runtime runtime, IScreenProjector? projector) => ProjectorSlot.Of(runtime).Projector = projector;

    private sealed class ProjectorSlot(Runtime runtime)
    {
        public IScreenProjector? Projector = new MainCameraProjector(runtime);

        public static ProjectorSlot Of(Runtime runtime) => runtime.GetOrAddService(static r => new ProjectorSlot(r));
    }

    /// <summary>The screen pixel of <paramref name="world"/>; false without a projector or behind the camera.</summary>
    public static bool TryWorldToScreen(Runtime runtime, Vector3 world, Vector2 screenSize, out Vector2 screenPoint)
    {
        screenPoint = default;
        var p = ProjectorOf(runtime);
        if (p is null || !p.IsInFront(world)) return false;
        screenPoint = p.WorldToScreen(world, screenSize);
        return float.IsFinite(screenPoint.X) && float.IsFinite(screenPoint.Y);
    }

    /// <summary>The point of a screen canvas (reference units, y up) over which <paramref name="world"/> shows.</summary>
    public static bool TryWorldToCanvas(Runtime runtime, Vector3 world, Vector2 screenSize, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (!TryWorldToScreen(runtime, world, screenSize, out var screen)) return false;
        canvasPoint = UiLayout.ScreenToCanvas(screen, screenSize);
        return true;
    }

    /// <summary>Where the ray through a screen pixel meets the level plane y = <paramref name="planeY"/>.</summary>
    public static bool TryScreenToWorldOnPlane(Runtime runtime, Vector2 screenPoint, Vector2 screenSize, float planeY, out Vector3 world)
    {
        world = default;
        if (ProjectorOf(runtime)?.ScreenToRay(screenPoint, screenSize) is not { } ray || MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (planeY - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f) return false;
        world = ray.Origin + ray.Direction * t;
        return true;
    }

    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize) => UiLayout.ScreenToCanvas(screenPoint, screenSize);

    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize) => UiLayout.CanvasToScreenPoint(canvasPoint, screenSize);
}
