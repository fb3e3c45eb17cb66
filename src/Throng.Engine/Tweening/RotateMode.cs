namespace Throng.Engine.Tweening;

/// <summary>How a rotation tween travels from its start rotation to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than half a turn about any axis.</summary>
    Fast = 0,

    /// <summary>The whole difference of Euler angles is turned, so 360 on one axis is one full turn.</summary>
    FastBeyond360 = 1,

    /// <summary>The Euler angles are added about the object's own axes, on top of its start rotation.</summary>
    LocalAxisAdd = 2,
}
