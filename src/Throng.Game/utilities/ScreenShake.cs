using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Utilities;

/// <summary>
/// A short shake of the main camera for a hit of feedback: shakes add up, each fading out over its
/// time. A lean eases the camera a little sideways or up, then back, so that an effect starting
/// partly off screen shows whole. The offset is put on after the camera rig has placed the camera,
/// and taken off again before the next placement, so the view never drifts.
/// </summary>
public sealed class ScreenShake : IFrameSystem
{
    /// <summary>The strongest shake, in world units, however many add up.</summary>
    public const float MaxAmplitude = 0.6f;

    /// <summary>The furthest a lean moves the camera, in world units: a nudge, never a new view.</summary>
    public const float MaxLean = 2.5f;

    /// <summary>How much of the screen's half width or height a leaned-for effect may reach out to.</summary>
    private const float InViewFraction = 0.92f;

    private float _amplitude, _duration, _left;
    private Vector3 _leanCenter;
    private float _leanRadius, _leanDuration, _leanLeft;
    private Vector3 _applied;
    private Camera? _shaken;

    private ScreenShake() { }

    public static ScreenShake Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var shake = new ScreenShake();
        // After the rig (order 0) has placed the main camera.
        r.AddSystem(FramePhase.CameraRig, shake, order: 10);
        return shake;
    });

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => _left > 0f;

    /// <summary>Shakes the view by up to <paramref name="amplitude"/> world units, fading over <paramref name="seconds"/>.</summary>
    public void Add(float amplitude, float seconds)
    {
        if (!(amplitude > 0f) || !(seconds > 0f)) return;
        float now = _left > 0f && _duration > 0f ? _amplitude * (_left / _duration) : 0f;
        _amplitude = MathF.Min(MaxAmplitude, now + amplitude);
        _duration = _left = MathF.Max(_left, seconds);
    }

    /// <summary>True while a lean is running.</summary>
    public bool IsLeaning => _leanLeft > 0f;

    /// <summary>
    /// Eases the view toward the sphere at <paramref name="center"/> of <paramref name="radius"/> (world units)
    /// where it reaches off screen, and back, over <paramref name="seconds"/>; a newer lean takes the place of an older.
    /// </summary>
    public void Lean(Vector3 center, float radius, float seconds)
    {
        if (!(seconds > 0f) || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return;
        (_leanCenter, _leanRadius, _leanDuration, _leanLeft) = (center, radius, seconds, seconds);
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        var camera = Camera.MainOf(runtime);
        // Take last frame's offset off when the rig has not placed the camera anew.
        if (_shaken is not null && !_shaken.IsDestroyed && _applied != Vector3.Zero)
        {
            var p = _shaken.Placement;
            if (p.Position == _lastPlaced) p.Position -= _applied;
        }
        _applied = Vector3.Zero;
        _shaken = camera;
        if (camera is null || (_left <= 0f && _leanLeft <= 0f)) return;
        var placement = camera.Placement;
        var right = Vector3.Transform(Vector3.UnitX, placement.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, placement.Rotation);
        if (_left > 0f)
        {
            _left = MathF.Max(0f, _left - runtime.Time.UnscaledDeltaTime);
            float k = _amplitude * (_duration > 0f ? _left / _duration : 0f);
            float t = (float)runtime.Time.UnscaledTime;
            _applied = (right * PortableMath.Sin(t * 61f) + up * PortableMath.Sin(t * 47f + 1.3f)) * k;
        }
        if (_leanLeft > 0f)
        {
            _leanLeft = MathF.Max(0f, _leanLeft - runtime.Time.UnscaledDeltaTime);
            // Quickly in, so the effect's first moments show, held, then slowly back.
            float t = 1f - _leanLeft / _leanDuration;
            float envelope = SmoothStep(0f, 0.2f, t) * (1f - SmoothStep(0.55f, 1f, t));
            var size = ScreenMetrics.Of(runtime).Size;
            _applied += LeanOffset(camera, _leanCenter, _leanRadius, size.Y > 0 ? size.X / size.Y : 1f) * envelope;
        }
        placement.Position += _applied;
        _lastPlaced = placement.Position;
    }

    private Vector3 _lastPlaced;

    // How far to move the camera, along its own right and up, for the sphere to reach no further than
    // InViewFraction of the screen's half size; nothing when it already shows or is behind the camera.
    private static Vector3 LeanOffset(Camera camera, Vector3 center, float radius, float aspect)
    {
        var p = camera.Placement;
        var v = Vector3.Transform(center, camera.ViewMatrix);
        if (v.Z <= camera.nearClip) return Vector3.Zero;
        float halfH = v.Z * PortableMath.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad) * InViewFraction;
        float halfW = halfH * aspect;
        float x = Over(v.X, radius, halfW), y = Over(v.Y, radius, halfH);
        var offset = Vector3.Transform(Vector3.UnitX, p.Rotation) * x + Vector3.Transform(Vector3.UnitY, p.Rotation) * y;
        float length = offset.Length();
        return length > MaxLean ? offset * (MaxLean / length) : offset;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float k = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    // How far past the visible half size a span of half width radius about at reaches, signed toward it.
    private static float Over(float at, float radius, float half)
    {
        float over = MathF.Abs(at) + radius - half;
        // A span wider than the screen is centred instead.
        if (radius >= half) over = MathF.Abs(at);
        return over > 0f ? MathF.CopySign(over, at) : 0f;
    }
}
