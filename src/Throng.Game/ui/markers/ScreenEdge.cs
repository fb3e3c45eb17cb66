using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace UI.Markers;

/// <summary>
/// Where a world point shows on the screen, and, for a point off it, where a marker at the screen's
/// edge stands to point at it. Screen pixels, y down, as the main camera draws them.
/// </summary>
public static class ScreenEdge
{
    /// <summary>
    /// The pixel of <paramref name="world"/> on a screen of <paramref name="screen"/> and whether it lies
    /// on it; for a point behind the camera the pixel is far out in the direction it lies in.
    /// False when there is no camera.
    /// </summary>
    public static bool TryLocate(Camera? camera, Vector3 world, Vector2 screen, out Vector2 at, out bool onScreen)
    {
        at = default;
        onScreen = false;
        if (camera is null || screen.X <= 0f || screen.Y <= 0f) return false;
        var view = Vector3.Transform(world, camera.ViewMatrix);
        if (view.Z <= camera.nearClip)
        {
            // Behind the camera: only its side and height say where it is.
            var dir = new Vector2(view.X, -view.Y);
            if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, 1f);
            at = screen / 2f + Vector2.Normalize(dir) * (screen.X + screen.Y) * 4f;
            return true;
        }
        var p = camera.WorldToScreenPoint(world, screen);
        at = new Vector2(p.X, p.Y);
        onScreen = at.X >= 0f && at.Y >= 0f && at.X <= screen.X && at.Y <= screen.Y;
        return true;
    }

    /// <summary>
    /// Where the line from the screen's middle to <paramref name="target"/> leaves the screen shrunk by
    /// <paramref name="inset"/> on each side (a marker's half size and then some).
    /// </summary>
    public static Vector2 EdgePoint(Vector2 screen, Vector2 target, Vector2 inset)
    {
        var mid = screen / 2f;
        var half = Vector2.Max(Vector2.Zero, mid - inset);
        var d = target - mid;
        float sx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        float s = MathF.Min(1f, MathF.Min(sx, sy));
        return mid + d * s;
    }

    /// <summary>The screen turn, in degrees, of an arrow that points up when unturned, for it to point along <paramref name="direction"/> (y down).</summary>
    public static float ArrowTurn(Vector2 direction) => MathF.Atan2(direction.X, -direction.Y) * (180f / MathF.PI);
}
