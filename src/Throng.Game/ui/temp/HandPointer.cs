using System.Numerics;
using Characters;
using Characters.Battle;
using Characters.Handler;
using Events;
using Managers.Data;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.UI;

namespace UI._Temp;

/// <summary>
/// The first levels' hint: once a level has started, a drawn hand taps the ground just short of the
/// nearest enemy group, with a ripple where it presses, until the player's first tap on the ground.
/// </summary>
public class HandPointer : Component
{
    /// <summary>The point the hand presses; placed over the ground point each frame.</summary>
    public SceneObject? pointer;

    /// <summary>The drawn hand, its pivot at the fingertip.</summary>
    public SceneObject? hand;

    public UiImage? ripple;

    /// <summary>Fades the whole hint in and out.</summary>
    public AlphaGroup? group;

    /// <summary>The hint shows on levels up to this number.</summary>
    public int untilLevel = 1;

    /// <summary>Seconds of one press of the finger.</summary>
    public float period = 1.1f;

    private const float PressAt = 0.35f;
    private bool _tapped;
    private float _shownFor;
    private PlayerHandler? _crowd, _target;

    protected override void OnEnable() => Listen(LevelEventsState.Of(Runtime).ShowTapPoint, OnGroundTap);

    private void OnGroundTap(Vector3 _) => _tapped = true;

    protected override void OnUpdate()
    {
        bool started = ProgressionState.Of(Runtime).currentProgress == Progress.Started;
        if (!started)
        {
            // A new start (the next level, a retry) teaches again.
            _tapped = false;
            _crowd = _target = null;
        }
        int level = DataManager.Of(Runtime)?.Progress.LevelCount ?? 1;
        Vector3 point = default;
        bool show = started && !_tapped && level <= untilLevel && TryGetPoint(out point);
        if (!show)
        {
            _shownFor = 0f;
            if (group is not null) group.Alpha = MathF.Max(0f, group.Alpha - Runtime.Time.DeltaTime * 6f);
            return;
        }
        _shownFor += Runtime.Time.DeltaTime;
        var screen = ScreenMetrics.Of(Runtime).Size;
        if (!ScreenProjection.TryWorldToScreen(Runtime, point, screen, out var at))
        {
            if (group is not null) group.Alpha = 0f;
            return;
        }
        if (pointer?.GetComponent<UiRect>() is { } rect)
        {
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = UiLayout.ScreenToCanvas(at, screen);
        }
        if (group is not null) group.Alpha = Math.Clamp(_shownFor * 4f, 0f, 1f);
        Animate(_shownFor / MathF.Max(0.2f, period) % 1f);
    }

    // Down to the press, a moment on the ground, then up again; the ripple spreads from the press.
    private void Animate(float p)
    {
        float lift = p < PressAt ? 1f - EaseIn(p / PressAt) : p < 0.5f ? 0f : EaseOut((p - 0.5f) / 0.5f);
        if (hand is not null)
        {
            hand.Placement.LocalPosition = new Vector3(10f * lift, 22f * lift, 0f);
            float s = 1f - 0.1f * (1f - lift);
            hand.Placement.LocalScale = new Vector3(s, s, 1f);
        }
        if (ripple is not null)
        {
            float q = p < PressAt ? 1f : (p - PressAt) / (1f - PressAt);
            float s = 0.3f + 1.5f * q;
            ripple.Placement.LocalScale = new Vector3(s, s, 1f);
            ripple.Alpha = 0.8f * (1f - q);
        }
    }

    private static float EaseIn(float t) => t * t;

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    // Just short of the nearest enemy group, on the side of the player's crowd.
    private bool TryGetPoint(out Vector3 point)
    {
        point = default;
        if (_crowd is null || _crowd.IsDestroyed) _crowd = Runtime.FindFirst<TouchHandler>()?.GetComponent<PlayerHandler>();
        if (_crowd is null) return false;
        var from = _crowd.Placement.Position;
        if (_target is null || _target.IsDestroyed || _target.PlayerCount <= 0)
        {
            _target = null;
            float best = float.MaxValue;
            foreach (var h in Runtime.FindAll<PlayerHandler>())
            {
                if (h.PlayerCount <= 0 || h.GetComponent<Combat>()?.type != CharacterType.Enemy) continue;
                float d = Vector3.DistanceSquared(h.Placement.Position, from);
                if (d < best) (best, _target) = (d, h);
            }
        }
        if (_target is null) return false;
        var to = _target.Placement.Position;
        var back = from - to;
        back.Y = 0f;
        float length = back.Length();
        point = length > 2f ? to + back / length * 1.5f : to;
        point.Y = 0f;
        return true;
    }
}
