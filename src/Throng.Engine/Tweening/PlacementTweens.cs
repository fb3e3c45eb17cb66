using System.Numerics;
using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>Tweens of a placement's position, rotation and scale. Each tween's target is the placement.</summary>
public static class PlacementTweens
{
    public static Tweener<Vector3> MoveTo(this Placement p, Vector3 position, float duration) =>
        WorldOf(p).To(() => p.Position, v => p.Position = v, position, duration, p);

    public static Tweener<Vector3> LocalMoveTo(this Placement p, Vector3 localPosition, float duration) =>
        WorldOf(p).To(() => p.LocalPosition, v => p.LocalPosition = v, localPosition, duration, p);

    /// <summary>The local x coordinate alone; y and z stay free for other tweens.</summary>
    public static Tweener<float> LocalMoveXTo(this Placement p, float x, float duration) =>
        WorldOf(p).To(() => p.LocalPosition.X, v => p.LocalPosition = p.LocalPosition with { X = v }, x, duration, p);

    public static Tweener<float> LocalMoveYTo(this Placement p, float y, float duration) =>
        WorldOf(p).To(() => p.LocalPosition.Y, v => p.LocalPosition = p.LocalPosition with { Y = v }, y, duration, p);

    public static Tweener<float> LocalMoveZTo(this Placement p, float z, float duration) =>
        WorldOf(p).To(() => p.LocalPosition.Z, v => p.LocalPosition = p.LocalPosition with { Z = v }, z, duration, p);

    /// <summary>The world rotation to Euler angles in degrees.</summary>
    public static RotationTweener RotateTo(this Placement p, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        WorldOf(p).Rotate(() => p.Rotation, q => p.Rotation = q, eulerAngles, duration, p, mode);

    public static RotationTweener RotateTo(this Placement p, Quaternion rotation, float duration) =>
        WorldOf(p).Rotate(() => p.Rotation, q => p.Rotation = q, rotation, duration, p);

    /// <summary>The local rotation to Euler angles in degrees.</summary>
    public static RotationTweener LocalRotateTo(this Placement p, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        WorldOf(p).Rotate(() => p.LocalRotation, q => p.LocalRotation = q, eulerAngles, duration, p, mode);

    public static RotationTweener LocalRotateTo(this Placement p, Quaternion rotation, float duration) =>
        WorldOf(p).Rotate(() => p.LocalRotation, q => p.LocalRotation = q, rotation, duration, p);

    public static Tweener<Vector3> ScaleTo(this Placement p, Vector3 localScale, float duration) =>
        WorldOf(p).To(() => p.LocalScale, v => p.LocalScale = v, localScale, duration, p);

    /// <summary>The local scale to (<paramref name="scale"/>, <paramref name="scale"/>, <paramref name="scale"/>).</summary>
    public static Tweener<Vector3> ScaleTo(this Placement p, float scale, float duration) => p.ScaleTo(new Vector3(scale), duration);

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back to where it was.</summary>
    public static PunchTweener PunchPosition(this Placement p, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        WorldOf(p).Punch(() => p.LocalPosition, v => p.LocalPosition = v, punch, duration, vibrato, elasticity, p);

    public static PunchTweener PunchScale(this Placement p, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        WorldOf(p).Punch(() => p.LocalScale, v => p.LocalScale = v, punch, duration, vibrato, elasticity, p);

    /// <summary>Kicks the local rotation by <paramref name="punch"/> degrees and springs back.</summary>
    public static PunchTweener PunchRotation(this Placement p, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        WorldOf(p).PunchRotation(() => p.LocalRotation, q => p.LocalRotation = q, punch, duration, vibrato, elasticity, p);

    /// <summary>Stops the tweens of this placement without completing them.</summary>
    public static int KillTweens(this Placement p, bool complete = false) => WorldOf(p).Kill(p, complete);

    public static bool IsTweening(this Placement p) => WorldOf(p).IsTweening(p);

    private static TweenWorld WorldOf(Placement p) =>
        TweenWorld.Of(p.SceneObject.Runtime ?? throw new InvalidOperationException($"'{p.SceneObject.Name}' is a template; only live objects can be tweened."));
}
