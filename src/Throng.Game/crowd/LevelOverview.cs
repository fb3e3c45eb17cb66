using System.Numerics;
using Characters.Battle;
using Events;
using Items.Base;
using Obstacles.Base;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;

namespace Characters.Handler;

/// <summary>
/// On the start screen of a level too big for the crowd's view, shows the whole level from above:
/// every enemy group with its ring, every button, bomb and hazard. When play starts the view settles
/// back onto the crowd, at the crowd's own angle and distance.
/// </summary>
public class LevelOverview : Component
{
    /// <summary>The view's downward tilt over the whole level, in degrees.</summary>
    public float overviewAngle = 52f;

    /// <summary>How long the view takes to settle onto the crowd when play starts.</summary>
    public float settleSeconds = 1.1f;

    /// <summary>Share of the screen kept free at each side of the framed level.</summary>
    public float margin = 0.1f;

    /// <summary>Share of the screen's height kept free above the level (the level's title) and below it (the start button).</summary>
    public float top = 0.1f, bottom = 0.3f;

    private CameraHandler? _camera;
    private TouchHandler? _touch;
    private SceneObject? _spot;
    private float _distance;
    private bool _decided, _needed, _shown;
    private float _settle = -1f;
    private readonly List<Vector3> _points = new();
    private EnvironmentLook? _look;
    private float _fogStart, _fogEnd;

    /// <summary>True while the whole level is shown.</summary>
    public bool IsShowing => _shown && _settle < 0f;

    /// <summary>True from the start of play until the view has settled on the crowd.</summary>
    public bool IsSettling => _settle >= 0f;

    protected override void OnCreate()
    {
        _camera = GetComponent<CameraHandler>();
        _touch = GetComponent<TouchHandler>();
    }

    // A level left while its whole view shows (a reload, say) gives the fog back as it was.
    protected override void OnDisable()
    {
        if (_look is { IsDestroyed: false } look && (_shown || _settle >= 0f)) (look.fogStart, look.fogEnd) = (_fogStart, _fogEnd);
        _look = null;
    }

    protected override void OnLateUpdate()
    {
        if (_camera is not { vCam: { } vCam, camSettings: { } settings } || vCam.Body is not FramingBody framing) return;
        bool onStartScreen = _touch is { GameStarted: false } && ProgressionState.Of(Runtime).currentProgress == Progress.SceneLoaded;
        if (onStartScreen && !_decided && _camera.Followed is { } followed)
        {
            _decided = true;
            _needed = Plan(followed.Placement.Position, settings, vCam.fieldOfView);
        }
        if (!_needed) return;
        bool arriving = false;
        if (onStartScreen && !_shown)
        {
            _shown = true;
            arriving = true;
            vCam.Follow = _spot;
        }
        if (!_shown) return;

        float s = 0f;
        if (!onStartScreen)
        {
            if (_settle < 0f) _settle = 0f;
            _settle += Time.DeltaTime;
            s = Math.Clamp(_settle / MathF.Max(1e-3f, settleSeconds), 0f, 1f);
            s = s * s * (3f - 2f * s);
            vCam.Follow = _camera.Followed ?? vCam.Follow;
        }
        else vCam.Follow = _spot;
        float angle = overviewAngle + (settings.CameraAngleX - overviewAngle) * s;
        vCam.Placement.Rotation = EulerMath.FromEuler(new Vector3(angle, 0f, 0f));
        framing.cameraDistance = _distance + (_camera.WantedDistance - _distance) * s;
        framing.screenX = 0.5f + (settings.ScreenX - 0.5f) * s;
        framing.screenY = Middle + (settings.ScreenY - Middle) * s;
        // The whole level is there as the curtain opens, not swooped out to from the crowd's view.
        if (arriving && _spot is not null) CutTo(vCam, framing, _spot.Placement.Position);
        // The fog keeps its distance from the level, not from the camera, or a far view is all fog.
        if (_look is null && RenderWorld.Of(Runtime).Environment is { } found)
        {
            _look = found;
            (_fogStart, _fogEnd) = (found.fogStart, found.fogEnd);
        }
        if (_look is { IsDestroyed: false } look)
        {
            float further = MathF.Max(0f, framing.cameraDistance - _camera.WantedDistance);
            (look.fogStart, look.fogEnd) = (_fogStart + further, _fogEnd + further);
        }
        if (s >= 1f)
        {
            // Settled: the crowd's view is the camera handler's again.
            if (_look is { IsDestroyed: false } settled) (settled.fogStart, settled.fogEnd) = (_fogStart, _fogEnd);
            _needed = false;
            _settle = -1f;
            _shown = false;
        }
    }

    private void CutTo(VirtualCamera vCam, FramingBody framing, Vector3 target)
    {
        var screen = ScreenMetrics.Of(Runtime).Size;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 0.5625f;
        vCam.Placement.Position = framing.DesiredPosition(target, vCam.Placement.Rotation, vCam.fieldOfView, aspect);
    }

    // Decides whether the crowd's own view misses anything of the level, and if so where the view of
    // the whole level stands.
    private bool Plan(Vector3 followed, Settings.CameraSettings settings, float fieldOfView)
    {
        CollectPoints();
        if (_points.Count == 0) return false;
        var screen = ScreenMetrics.Of(Runtime).Size;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 0.5625f;
        if (Fits(followed, settings.CameraAngleX, _camera!.WantedDistance, settings.ScreenX, settings.ScreenY, fieldOfView, aspect, 0f)) return false;

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        var middle = new Vector3((min.X + max.X) / 2f, Placement.Position.Y, (min.Y + max.Y) / 2f);
        float lo = 5f, hi = 2000f;
        for (int i = 0; i < 40; i++)
        {
            float d = (lo + hi) / 2f;
            if (Fits(middle, overviewAngle, d, 0.5f, Middle, fieldOfView, aspect, margin)) hi = d;
            else lo = d;
        }
        _distance = hi;
        _spot = new SceneObject("OverviewSpot", Runtime);
        _spot.SetParent(SceneObject, keepWorldPlacement: false);
        _spot.Placement.Position = middle;
        return true;
    }

    // What a player must see before playing: every group with its ring, every item and hazard, and the crowd.
    private void CollectPoints()
    {
        _points.Clear();
        foreach (var crowd in Runtime.FindAll<PlayerHandler>())
        {
            if (crowd.SceneObject.Scene != SceneObject.Scene) continue;
            var detector = crowd.GetComponentInChildren<PlayerDetector>(includeInactive: true);
            var c = detector?.Placement.Position ?? crowd.Placement.Position;
            float r = detector is null ? 1f : MathF.Max(1f, detector.Placement.LossyScale.X);
            AddRound(c, r);
        }
        foreach (var item in Runtime.FindAll<ItemBase>())
            if (item.SceneObject.Scene == SceneObject.Scene) AddRound(item.Placement.Position, 1.5f);
        foreach (var hazard in Runtime.FindAll<Obstacle>())
            if (hazard.SceneObject.Scene == SceneObject.Scene) AddRound(hazard.Placement.Position, 1.5f);
    }

    private void AddRound(Vector3 c, float r)
    {
        _points.Add(c + new Vector3(r, 0f, 0f));
        _points.Add(c - new Vector3(r, 0f, 0f));
        _points.Add(c + new Vector3(0f, 0f, r));
        _points.Add(c - new Vector3(0f, 0f, r));
    }

    // The screen height at which the middle of the level is framed: halfway between the title and the button.
    private float Middle => (top + 1f - bottom) / 2f;

    // True when every point shows inside the screen, less the margin, from a framing view of that target, tilt and distance.
    private bool Fits(Vector3 target, float angle, float distance, float screenX, float screenY, float fieldOfView, float aspect, float edge)
    {
        var rotation = EulerMath.FromEuler(new Vector3(angle, 0f, 0f));
        float tan = MathF.Tan(fieldOfView * 0.5f * EulerMath.Deg2Rad);
        var offset = new Vector3((screenX * 2f - 1f) * distance * tan * aspect, (1f - screenY * 2f) * distance * tan, distance);
        var eye = target - Vector3.Transform(offset, rotation);
        var inverse = Quaternion.Inverse(rotation);
        float limit = 1f - 2f * edge;
        // With a margin the title's and the button's bands are kept free too (y up: the top is +1).
        float up = edge > 0f ? 1f - 2f * top : 1f, down = edge > 0f ? -1f + 2f * bottom : -1f;
        foreach (var p in _points)
        {
            var v = Vector3.Transform(p - eye, inverse);
            if (v.Z <= 0.5f) return false;
            float y = v.Y / (v.Z * tan);
            if (MathF.Abs(v.X / (v.Z * tan * aspect)) > limit || y > up || y < down) return false;
        }
        return true;
    }
}
