using System.Numerics;

namespace Throng.Engine.Core;

/// <summary>
/// Float maths that gives the same bits on every system. The C runtimes' float routines (sinf, cosf,
/// atan2f...) differ in the last bit from one system to another, and a crowd's steps add those bits up
/// into visibly different runs; their double routines, rounded to float, agree. The simulation's
/// angles go through here.
/// </summary>
public static class PortableMath
{
    public static float Sin(float x) => (float)Math.Sin(x);

    public static float Cos(float x) => (float)Math.Cos(x);

    public static float Tan(float x) => (float)Math.Tan(x);

    public static float Asin(float x) => (float)Math.Asin(x);

    public static float Acos(float x) => (float)Math.Acos(x);

    public static float Atan2(float y, float x) => (float)Math.Atan2(y, x);

    public static float Tanh(float x) => (float)Math.Tanh(x);

    /// <summary>As <see cref="Quaternion.CreateFromAxisAngle"/>, with the portable sine and cosine.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        double half = angle * 0.5;
        return new Quaternion(axis * (float)Math.Sin(half), (float)Math.Cos(half));
    }
}
