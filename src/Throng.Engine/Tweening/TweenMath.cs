/*
 * Supplies the arithmetic for tweening a value type, chosen once per T when the static constructor
 * runs. Float, Vector2, Vector3, Vector4 and Color get both delegates; for another struct both
 * stay null, so callers must check before invoking them.
 */
using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>Interpolation and addition for the value types a tween can change.</summary>
internal static class TweenMath<T> where T : struct
{
    /// <summary>
    /// The share is not clamped: from 0 to 10 at 1.2 gives 12, so a share beyond 1 overshoots.
    /// </summary>
    public static readonly Func<T, T, float, T>? Lerp;
    public static readonly Func<T, T, T>? Add;

    static TweenMath()
    {
        if (typeof(T) == typeof(float))
        {
            // The compiler cannot convert between the two delegate types directly; the cast
            // through object succeeds because T is float in this branch.
            Lerp = (Func<T, T, float, T>)(object)new Func<float, float, float, float>(static (a, b, t) => a + (b - a) * t);
            Add = (Func<T, T, T>)(object)new Func<float, float, float>(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector2))
        {
            Lerp = (Func<T, T, float, T>)(object)new Func<Vector2, Vector2, float, Vector2>(static (a, b, t) => a + (b - a) * t);
            Add = (Func<T, T, T>)(object)new Func<Vector2, Vector2, Vector2>(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            Lerp = (Func<T, T, float, T>)(object)new Func<Vector3, Vector3, float, Vector3>(static (a, b, t) => a + (b - a) * t);
            Add = (Func<T, T, T>)(object)new Func<Vector3, Vector3, Vector3>(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Vector4))
        {
            Lerp = (Func<T, T, float, T>)(object)new Func<Vector4, Vector4, float, Vector4>(static (a, b, t) => a + (b - a) * t);
            Add = (Func<T, T, T>)(object)new Func<Vector4, Vector4, Vector4>(static (a, b) => a + b);
        }
        else if (typeof(T) == typeof(Color))
        {
            // The unclamped version keeps colours in line with the other types for shares outside
            // 0 to 1.
            Lerp = (Func<T, T, float, T>)(object)new Func<Color, Color, float, Color>(static (a, b, t) => Color.LerpUnclamped(a, b, t));
            // Alpha is summed too, so an offset with alpha 0 leaves the alpha as it was.
            Add = (Func<T, T, T>)(object)new Func<Color, Color, Color>(static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
        }
    }
}
