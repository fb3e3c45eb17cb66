using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Rendering;

namespace Utilities;

/// <summary>
/// A short shake of the main camera for a hit of feedback: shakes add up, each fading out over its
/// time. The offset is put on after the camera rig has placed the camera, and taken off again before
/// the next placement, so the view never drifts.
/// </summary>
public sealed class ScreenShake : IFrameSystem
{
    /// <summary>The strongest shake, in world units, however many add up.</summary>
    public const float MaxAmplitude = 0.6f;

    private float _amplitude, _duration, _left;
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
        if (camera is null || _left <= 0f) return;
        _left = MathF.Max(0f, _left - runtime.Time.UnscaledDeltaTime);
        float k = _amplitude * (_duration > 0f ? _left / _duration : 0f);
        float t = (float)runtime.Time.UnscaledTime;
        var placement = camera.Placement;
        var right = Vector3.Transform(Vector3.UnitX, placement.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, placement.Rotation);
        _applied = (right * MathF.Sin(t * 61f) + up * MathF.Sin(t * 47f + 1.3f)) * k;
        placement.Position += _applied;
        _lastPlaced = placement.Position;
    }

    private Vector3 _lastPlaced;
}
