using System.Numerics;

namespace Throng.Engine.UI;

/// <summary>
/// Where an element is drawn: its rectangle in its own units (the pivot at 0,0; y up) and the
/// matrix from those units to screen pixels (y down).
/// </summary>
public readonly record struct UiFrame(Matrix3x2 ToScreen, Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    /// <summary>The pivot on the screen.</summary>
    public Vector2 Origin => ToScreen.Translation;

    /// <summary>Screen pixels per unit along the element's own x and y axes.</summary>
    public Vector2 PixelScale => new(new Vector2(ToScreen.M11, ToScreen.M12).Length(), new Vector2(ToScreen.M21, ToScreen.M22).Length());

    /// <summary>The element's turn on the screen in degrees, clockwise (the screen's y points down).</summary>
    public float ScreenRotation => MathF.Atan2(ToScreen.M12, ToScreen.M11) * (180f / MathF.PI);

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen);

    /// <summary>Bottom left, bottom right, top right, top left, on the screen.</summary>
    public void Corners(Span<Vector2> corners)
    {
        corners[0] = ToScreenPoint(Min);
        corners[1] = ToScreenPoint(new Vector2(Max.X, Min.Y));
        corners[2] = ToScreenPoint(Max);
        corners[3] = ToScreenPoint(new Vector2(Min.X, Max.Y));
    }

    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var p = Vector2.Transform(screenPoint, inverse);
        return p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    }
}
