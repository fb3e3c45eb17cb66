/*
 * Plays a punch tween on one chosen property of its own object, and can shrink that object to
 * nothing. The resting position, rotation and scale are stored at creation, and Play returns the
 * chosen property to its stored value before each kick, so repeated calls don't add up.
 */
using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Tweening;

namespace UI.Animation;

/// <summary>A short springy kick of position, rotation or scale, and a shrink-away to match.</summary>
public class UIPunch : Component
{
    /// <summary>Which property the punch moves.</summary>
    public enum Punch
    {
        Position = 0,
        Rotation = 1,
        Scale = 2,
    }

    public Punch punch = Punch.Position;
    public float punchForce = 0.2f;
    public float duration = 0.2f;
    public float delay;
    public int vibrato = 10;
    public float elasticity = 1f;
    public bool startHidden;
    public float hideDuration = 0.3f;
    public float hideDelay;
    /// <summary>
    /// OutBack runs past its target before settling, so the scale dips briefly below 0 on its way
    /// to 0.
    /// </summary>
    public Ease hideEase = Ease.OutBack;
    private Vector3 _origPosition;
    private Quaternion _origRotation = Quaternion.Identity;
    private Vector3 _origScale;

    protected override void OnCreate()
    {
        _origPosition = Placement.LocalPosition;
        _origRotation = Placement.LocalRotation;
        _origScale = Placement.LocalScale;
    }

    protected override void OnFirstFrame()
    {
        // OnCreate has stored the full scale by now. The object shrinks over hideDelay plus
        // hideDuration, 0.3 seconds by default, rather than vanishing at once.
        if (startHidden) Hide();
    }

    /// <summary>Puts the punched property back and kicks it again; other tweens of the object stop where they are.</summary>
    public void Play()
    {
        ResetTransform();
        // Also ends a shrink begun by Hide; the scale it had reached stays unless punch is Scale.
        Placement.KillTweens();
        // The same force goes to all three axes: 0.2 gives (0.2, 0.2, 0.2).
        var force = new Vector3(punchForce);
        switch (punch)
        {
            case Punch.Position:
                Placement.PunchPosition(force, duration, vibrato, elasticity).SetDelay(delay);
                break;
            case Punch.Rotation:
                Placement.PunchRotation(force, duration, vibrato, elasticity).SetDelay(delay);
                break;
            case Punch.Scale:
                Placement.PunchScale(force, duration, vibrato, elasticity).SetDelay(delay);
                break;
        }
    }

    /// <summary>Shrinks the object away.</summary>
    public void Hide() => Placement.ScaleTo(0f, hideDuration).SetDelay(hideDelay).SetEase(hideEase);

    private void ResetTransform()
    {
        switch (punch)
        {
            case Punch.Position:
                Placement.LocalPosition = _origPosition;
                break;
            case Punch.Rotation:
                Placement.LocalRotation = _origRotation;
                break;
            case Punch.Scale:
                Placement.LocalScale = _origScale;
                break;
        }
    }
}
