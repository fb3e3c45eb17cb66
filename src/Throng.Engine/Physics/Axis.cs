namespace Throng.Engine.Physics;

/// <summary>One of the three local axes of an object.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
