using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Physics;
using Throng.Engine.Rendering;
using Throng.Engine.UI;

namespace Throng.Desktop.Autoplay;

/// <summary>Where the bot's finger goes: the middle of a screen button, or the screen point over a spot of ground.</summary>
internal static class ScreenTaps
{
    /// <summary>Taps this close to the screen's edge are not made.</summary>
    private const float EdgeMargin = 0.06f;

    /// <summary>The screen point of the clickable button wired to <paramref name="method"/>, where a tap would click it.</summary>
    public static Vector2? Button(Runtime runtime, string method)
    {
        var ui = UiWorld.Of(runtime);
        var screen = ScreenMetrics.Of(runtime).Size;
        foreach (var button in runtime.FindAll<UiButton>())
        {
            if (!button.CanClick || !Calls(button, method)) continue;
            if (!UiLayout.TryGetFrame(button.SceneObject, screen, out var frame)) continue;
            var middle = frame.ToScreenPoint((frame.Min + frame.Max) * 0.5f);
            if (ReferenceEquals(ui.ButtonAt(middle, screen), button)) return middle;
        }
        return null;
    }

    private static bool Calls(UiButton button, string method)
    {
        foreach (var call in button.onClick.calls)
            if (call.method == method) return true;
        return false;
    }

    /// <summary>
    /// A screen point whose tap lands on the ground near <paramref name="ground"/>, as the tap input
    /// casts it (the main camera's ray against <paramref name="groundMask"/>); null when the spot is
    /// off the screen, under a screen element, or its ray meets no ground there.
    /// </summary>
    public static Vector2? Ground(Runtime runtime, Vector3 ground, int groundMask)
    {
        var camera = Camera.MainOf(runtime);
        if (camera is null) return null;
        var screen = ScreenMetrics.Of(runtime).Size;
        if (GameSetup.WorldToScreen(runtime, ground) is not { } p) return null;
        var margin = screen * EdgeMargin;
        if (p.X < margin.X || p.Y < margin.Y || p.X > screen.X - margin.X || p.Y > screen.Y - margin.Y) return null;
        if (UiWorld.Of(runtime).TryHit(p, screen, out _)) return null;
        var ray = camera.ScreenPointToRay(p, screen);
        if (!PhysicsWorld.Of(runtime).Raycast(ray.Origin, ray.Direction, out var hit, Characters.Handler.TouchHandler.RayLength, groundMask)) return null;
        return Vector2.Distance(new Vector2(hit.Point.X, hit.Point.Z), new Vector2(ground.X, ground.Z)) < 0.5f ? p : null;
    }
}
