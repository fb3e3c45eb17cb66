using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Throng.Engine.UI;

/// <summary>The layout arithmetic shared by drawing, tap tests and single queries.</summary>
public static class UiLayout
{
    /// <summary>
    /// How many screen pixels one reference unit takes: the shorter fit of the 540 x 960 reference
    /// into the screen, so the whole reference layout is always visible.
    /// </summary>
    public static float ScaleFactor(Vector2 screenSize)
    {
        var r = ScreenMetrics.Reference;
        float s = MathF.Min(screenSize.X / r.X, screenSize.Y / r.Y);
        return float.IsFinite(s) && s > 1e-6f ? s : 1e-6f;
    }

    /// <summary>The size of a screen canvas in reference units: the reference size, widened on the longer side.</summary>
    public static Vector2 CanvasSize(Vector2 screenSize) => screenSize / ScaleFactor(screenSize);

    /// <summary>From canvas units (origin bottom left, y up) to screen pixels (origin top left, y down).</summary>
    public static Matrix3x2 CanvasToScreen(Vector2 screenSize)
    {
        float s = ScaleFactor(screenSize);
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, screenSize.Y);
    }

    /// <summary>Converts screen pixels to canvas units of a screen canvas.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize)
    {
        float s = ScaleFactor(screenSize);
        return new Vector2(screenPoint.X / s, (screenSize.Y - screenPoint.Y) / s);
    }

    public static Vector2 CanvasToScreenPoint(Vector2 canvasPoint, Vector2 screenSize) =>
        Vector2.Transform(canvasPoint, CanvasToScreen(screenSize));

    /// <summary>Places <paramref name="obj"/> in its parent's rectangle; gives its rectangle and its matrix to canvas units.</summary>
    internal static void Place(SceneObject obj, Vector2 parentMin, Vector2 parentMax, Matrix3x2 parentToCanvas,
        out Matrix3x2 toCanvas, out Vector2 min, out Vector2 max)
    {
        var span = parentMax - parentMin;
        Vector2 aMin, aMax, pivot, offset, size;
        if (obj.GetComponent<UiRect>() is { } r)
        {
            aMin = parentMin + span * r.anchorMin;
            aMax = parentMin + span * r.anchorMax;
            pivot = r.pivot;
            offset = r.anchoredPosition;
            size = r.size;
        }
        else
        {
            (aMin, aMax, pivot, offset, size) = (parentMin, parentMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }
        var rectSize = Vector2.Max(Vector2.Zero, aMax - aMin + size);
        var p = obj.Placement;
        var local = p.LocalPosition;
        var at = aMin + (aMax - aMin) * pivot + offset + new Vector2(local.X, local.Y);
        min = -pivot * rectSize;
        max = (Vector2.One - pivot) * rectSize;
        var scale = p.LocalScale;
        var rotation = p.LocalRotation;
        var placeMatrix = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rotation != Quaternion.Identity) placeMatrix *= Matrix3x2.CreateRotation(EulerMath.ToEuler(rotation).Z * EulerMath.Deg2Rad);
        toCanvas = placeMatrix * Matrix3x2.CreateTranslation(at) * parentToCanvas;
    }

    /// <summary>
    /// Places an element of a world canvas: at the screen point of its world position, upright, sized
    /// by how long its own up axis looks there. False when it cannot be seen (no projector, behind the camera).
    /// </summary>
    internal static bool TryPlaceInWorld(SceneObject obj, Canvas canvas, Vector2 screenSize, out UiFrame frame)
    {
        frame = default;
        var projector = obj.Runtime is { } runtime ? ScreenProjection.ProjectorOf(runtime) : null;
        if (projector is null) return false;
        var p = obj.Placement;
        var world = p.Position;
        if (!projector.IsInFront(world)) return false;
        var at = projector.WorldToScreen(world, screenSize);
        var up = p.Up;
        if (up.LengthSquared() < 1e-12f) up = Vector3.UnitY;
        float pixelsPerWorldUnit = Vector2.Distance(projector.WorldToScreen(world + Vector3.Normalize(up), screenSize), at);
        var lossy = p.LossyScale;
        float unit = pixelsPerWorldUnit * canvas.worldUnitsPerUnit;
        if (!float.IsFinite(unit) || !float.IsFinite(at.X) || !float.IsFinite(at.Y)) return false;
        Vector2 min = Vector2.Zero, max = Vector2.Zero;
        if (obj.GetComponent<UiRect>() is { } r)
        {
            min = -r.pivot * r.size;
            max = (Vector2.One - r.pivot) * r.size;
        }
        frame = new UiFrame(Matrix3x2.CreateScale(unit * lossy.X, -unit * lossy.Y) * Matrix3x2.CreateTranslation(at), min, max);
        return true;
    }

    /// <summary>The frame of <paramref name="obj"/> as its canvas draws it; false when it is on no canvas.</summary>
    public static bool TryGetFrame(SceneObject obj, Vector2 screenSize, out UiFrame frame)
    {
        frame = default;
        SceneObject? canvasObject = null;
        Canvas? canvas = null;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) { canvas = c; canvasObject = o; }
        if (canvas is null || canvasObject is null) return false;
        if (canvas.space == CanvasSpace.World) return TryPlaceInWorld(obj, canvas, screenSize, out frame);

        var path = new List<SceneObject>();
        for (var o = obj; !ReferenceEquals(o, canvasObject); o = o!.Parent) path.Add(o!);
        var toCanvas = Matrix3x2.Identity;
        var min = Vector2.Zero;
        var max = CanvasSize(screenSize);
        for (int i = path.Count - 1; i >= 0; i--) Place(path[i], min, max, toCanvas, out toCanvas, out min, out max);
        frame = new UiFrame(toCanvas * CanvasToScreen(screenSize), min, max);
        return true;
    }
}
